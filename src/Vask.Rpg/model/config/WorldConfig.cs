using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>A world the game can start.</summary>
[ContentType]
public sealed class WorldConfig : EntityConfig
{
    /// <summary>Template whose root carries the world's WorldGameObject component.</summary>
    public Template WorldGameObject = null!;
}
