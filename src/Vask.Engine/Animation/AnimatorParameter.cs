using Vask.Engine.Content;

namespace Vask.Engine.Animation;

[ContentType]
public sealed class AnimatorParameter
{
    public string Name = "";

    public AnimatorParameterType Type = AnimatorParameterType.Float;

    /// <summary>Starting value of a float parameter.</summary>
    public float Default;
}
