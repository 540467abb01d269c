namespace Vask.Rpg.Tests.Core;

/// <summary>
/// Stands in for the region spawn rules: answers every check from <see cref="Due"/>, remembers
/// what was checked and respawned, and keeps a spawn record per region as the real rules do.
/// </summary>
internal sealed class RecordingRespawner : IRegionRespawner
{
    private readonly Dictionary<int, RegionSpawnState> _spawns = [];

    public List<(RegionRespawn Region, double Time)> Checks { get; } = [];

    public List<(RegionRespawn Region, int Level, double Time)> Respawns { get; } = [];

    /// <summary>Whether a checked region that was spawned is due.</summary>
    public Func<RegionRespawn, bool> Due { get; set; } = _ => false;

    public bool CheckNeedRespawn(WorldState world, RegionRespawn region, out RegionSpawnState regionSpawnState)
    {
        Checks.Add((region, world.CurrentTime));
        return _spawns.TryGetValue(region.Id, out regionSpawnState!) && Due(region);
    }

    public void Respawn(WorldState world, RegionRespawn region, int level)
    {
        Respawns.Add((region, level, world.CurrentTime));
        _spawns[region.Id] = new RegionSpawnState(region, world.CurrentTime, [], level);
    }

    /// <summary>Pretends the region was last spawned with <paramref name="region"/> at <paramref name="level"/>.</summary>
    public void Spawned(RegionRespawn region, int level) => _spawns[region.Id] = new RegionSpawnState(region, 0, [], level);
}
