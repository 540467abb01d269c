using Vask.Engine.Content;

namespace Vask.Engine.Input;

/// <summary>The named axes of the game and their device inputs, authored in content/Input/Bindings.json.</summary>
[ContentType]
public sealed class InputBindings : Asset
{
    public const string DefaultName = "Input/Bindings";

    public List<InputAxis> Axes = [];

    /// <summary>How far (screen pixels) a pointer must move after a press before it counts as a drag.</summary>
    public float DragThreshold = 10f;

    public InputAxis? Find(string name)
    {
        foreach (var a in Axes)
        {
            if (a.Name == name)
            {
                return a;
            }
        }

        return null;
    }
}
