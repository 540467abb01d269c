using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>The root of a world's scene: its lighting, water, spawn set-up and bounds.</summary>
[ContentType]
public sealed class WorldGameObject : SceneComponent
{
    public LightingController LightingController = null!;

    public WaterConfig WaterConfig = null!;

    public SpawnConfig? SpawnConfig;

    /// <summary>The extent of the world; sizes the sector caches.</summary>
    public Bounds Bounds;

    /// <summary>A new, empty registry for this world.</summary>
    public WorldState CreateNewWorld() => new();
}
