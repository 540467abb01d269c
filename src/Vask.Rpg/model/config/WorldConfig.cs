using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>A world the game can start.</summary>
[ContentType]
public sealed class WorldConfig : EntityConfig, IContentCheck
{
    /// <summary>Template whose root carries the world's WorldGameObject component.</summary>
    public Template WorldGameObject = null!;

    void IContentCheck.Check(ContentReader reader, string path)
    {
        if (WorldGameObject is null)
        {
            throw reader.Error(path + ".WorldGameObject", "a world needs the template it is built from");
        }

        if (WorldGameObject.Root is { } root && !root.HasComponent(typeof(WorldGameObject)))
        {
            throw reader.Error(path + ".WorldGameObject", $"the template '{WorldGameObject.Name}' has no WorldGameObject component on its root");
        }
    }
}
