namespace Vask.Rpg;

public sealed partial class WorldState
{
    /// <summary>
    /// Replaces what the region spawned last time with <paramref name="states"/>: the old
    /// objects leave the world (each announced, also those already gone), the new ones are built
    /// now, in spawn-point order, recorded as the region's spawn at <paramref name="level"/>, and
    /// added to the world in that order.
    /// </summary>
    public void Respawn(IEnumerable<VisibleObjectState> states, RegionRespawn region, int level)
    {
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(region);
        if (TryGetRegionSpawnState(region.Id, out var previous))
        {
            foreach (var state in previous.States)
            {
                Remove(state);
            }

            RemoveRegionSpawnState(region.Id);
        }

        var record = RegionSpawnState.Create(region, CurrentTime, states, level);
        SetRegionSpawnState(region.Id, record);
        foreach (var state in record.States)
        {
            Add(state);
        }
    }

    /// <summary>
    /// Whether the region is due: it was spawned, its recovery interval is over, the player's
    /// unit is outside the area of the level record last used, and at least that record's share
    /// of what it spawned is gone. On yes, the region's spawn record comes back; on no, nothing.
    /// </summary>
    public bool CheckNeedRespawn(RegionRespawn region, out RegionSpawnState regionSpawnState)
    {
        ArgumentNullException.ThrowIfNull(region);
        // Empty on no; callers read it only on yes.
        regionSpawnState = null!;
        if (!TryGetRegionSpawnState(region.Id, out var record) || CurrentTime < record.RespawnTime)
        {
            return false;
        }

        // Without a player's unit there is nobody to keep out of the area.
        if (PlayerUnitState is { } player && record.Config.RegionArea.Contains(player.Position))
        {
            return false;
        }

        if (GoneShare(record.States) < record.Config.NeedRespawnPercentLimit)
        {
            return false;
        }

        regionSpawnState = record;
        return true;
    }

    // A spawn that made nothing has nothing left to wait for: it counts as all gone.
    private static float GoneShare(List<VisibleObjectState> states)
    {
        if (states.Count == 0)
        {
            return 1f;
        }

        var gone = 0;
        foreach (var state in states)
        {
            if (state.NeedRespawn)
            {
                gone++;
            }
        }

        return (float)gone / states.Count;
    }
}
