namespace Vask.Rpg;

/// <summary>The last spawn of one region: the level record used, when it may respawn and what it made.</summary>
public sealed class RegionSpawnState
{
    public RegionSpawnState(RegionRespawn config, double respawnTime, List<VisibleObjectState> states, int level)
    {
        Config = config;
        RespawnTime = respawnTime;
        States = states;
        Level = level;
    }

    /// <summary>The level record used for the last spawn.</summary>
    public RegionRespawn Config { get; }

    /// <summary>Earliest world time of the next respawn.</summary>
    public double RespawnTime { get; }

    /// <summary>Everything the last spawn created, in spawn order.</summary>
    public List<VisibleObjectState> States { get; }

    public int Level { get; }

    /// <summary>
    /// A record for a spawn at <paramref name="time"/>. Walking <paramref name="states"/> to its
    /// end here is what builds the objects.
    /// </summary>
    public static RegionSpawnState Create(RegionRespawn config, double time, IEnumerable<VisibleObjectState> states, int level)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(states);
        return new RegionSpawnState(config, time + config.RecoveryIntervalSeconds, [.. states], level);
    }
}
