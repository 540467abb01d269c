namespace Vask.Rpg;

public sealed partial class WorldState
{
    /// <summary>
    /// Replaces what the region spawned last time with <paramref name="states"/>: the old
    /// objects leave the world (each announced, also those already gone), the new ones are built
    /// now, in spawn-point order, recorded as the region's spawn at <paramref name="level"/>, and
    /// added to the world in that order. The player's unit is never taken from under the player:
    /// while it lives it stays, and takes the place of the player's unit the new spawn made.
    /// </summary>
    public void Respawn(IEnumerable<VisibleObjectState> states, RegionRespawn region, int level)
    {
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(region);
        UnitState? livingPlayer = null;
        if (TryGetRegionSpawnState(region.Id, out var previous))
        {
            foreach (var state in previous.States)
            {
                if (ReferenceEquals(state, PlayerUnitState) && state is UnitState { IsDead: false } player)
                {
                    livingPlayer = player;
                    continue;
                }

                Remove(state);
            }

            RemoveRegionSpawnState(region.Id);
        }

        var record = RegionSpawnState.Create(region, CurrentTime, states, level);
        if (livingPlayer is not null)
        {
            KeepPlayer(record.States, livingPlayer);
        }

        SetRegionSpawnState(region.Id, record);
        foreach (var state in record.States)
        {
            if (!ReferenceEquals(state, livingPlayer))
            {
                Add(state);
            }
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

    // The unit the spawn made for the player gives way to the living one, which stays the region's.
    private void KeepPlayer(List<VisibleObjectState> spawned, UnitState livingPlayer)
    {
        var index = PlayerUnitState is { } fresh && !ReferenceEquals(fresh, livingPlayer) ? spawned.IndexOf(fresh) : -1;
        if (index >= 0)
        {
            spawned[index] = livingPlayer;
        }
        else
        {
            spawned.Add(livingPlayer);
        }

        PlayerUnitState = livingPlayer;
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
