namespace Vask.Rpg;

/// <summary>The region spawn rules as the world start and the respawn check use them.</summary>
internal interface IRegionRespawner
{
    /// <summary>Whether the region is due; on yes, its last spawn.</summary>
    bool CheckNeedRespawn(WorldState world, RegionRespawn region, out RegionSpawnState regionSpawnState);

    /// <summary>Replaces the region's objects with freshly built ones of <paramref name="region"/> at <paramref name="level"/>.</summary>
    void Respawn(WorldState world, RegionRespawn region, int level);
}
