using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>One region of the world at one level; the records of one region share their Id.</summary>
[ContentType]
public sealed class RegionRespawn : EntityConfig
{
    public int Level;

    /// <summary>World seconds after a spawn before the region may respawn.</summary>
    [ValueRange(0)]
    public float RecoveryIntervalSeconds = 18000f;

    /// <summary>Share (0 to 1) of the spawned objects that must be gone before a respawn.</summary>
    [ValueRange(0, 1)]
    public float NeedRespawnPercentLimit = 0.3f;

    /// <summary>The region does not respawn while the player's unit is inside this box.</summary>
    public Bounds RegionArea;

    public SpawnData? SpawnData;
}
