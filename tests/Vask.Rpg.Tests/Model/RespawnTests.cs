/*
 * Exercises the two halves of region respawning directly, with the clock set by hand and no
 * controller running. Respawn replaces what a region spawned last time and stores a new record of
 * it; CheckNeedRespawn then reads that record to decide whether the region is due. A region must
 * have spawned before, its recovery time must be over, enough of its objects must be gone, and the
 * player must not be inside its area. Tests satisfy all but one of these conditions so that the
 * remaining one decides the result.
 */
using System.Numerics;
using Vask.Rpg.Tests.Behaviour;

namespace Vask.Rpg.Tests.Model;

public class RespawnTests
{
    [Fact]
    public void A_respawn_removes_everything_spawned_last_time_and_adds_the_new_objects_in_order()
    {
        using var world = new BehaviourWorld();
        var region = Region(units: 2, items: 1);
        var added = new List<VisibleObjectState>();
        var removed = new List<VisibleObjectState>();
        // The handlers are attached before the first spawn, because the test compares the order of
        // the events with the order of the stored states.
        world.World.OnAddObject += added.Add;
        world.World.OnRemoveObject += removed.Add;
        world.World.CurrentTime = 5.0;

        world.World.Respawn(region.SpawnData!.CreateStates(), region, 0);

        Assert.True(world.World.TryGetRegionSpawnState(region.Id, out var first));
        Assert.Equal(added, first.States);
        // Ids are handed out in spawn order, starting from 0 in a new world.
        Assert.Equal([0, 1, 2], added.Select(s => s.Id));
        Assert.Equal(0, first.Level);
        // The due time is fixed at the moment of spawning: 5 + 18000 = 18005.
        Assert.Equal(5.0 + region.RecoveryIntervalSeconds, first.RespawnTime);
        Assert.Same(region, first.Config);

        // One unit dies, the item is taken; the other unit still lives.
        BehaviourKinds.Kill((UnitState)first.States[0]);
        world.World.Remove(first.States[2]);
        // Empties the lists after the item was taken, so that what follows comes from the second
        // respawn alone.
        removed.Clear();
        added.Clear();
        world.World.CurrentTime = 50.0;

        world.World.Respawn(region.SpawnData.CreateStates(), region, 1);

        // All three old states are reported as removed, including the item that had already left
        // the world, so handlers of this event must cope with an object they have seen go before.
        Assert.Equal(first.States, removed);
        Assert.Empty(world.World.AllUnits.Intersect(first.States));
        Assert.True(world.World.TryGetRegionSpawnState(region.Id, out var second));
        Assert.Equal(1, second.Level);
        Assert.Equal(50.0 + region.RecoveryIntervalSeconds, second.RespawnTime);
        // Numbering continues after the first three objects; ids are not reused after a respawn.
        Assert.Equal([3, 4, 5], added.Select(s => s.Id));
        Assert.Equal(2, world.World.AllUnits.Count);
        Assert.Single(world.World.AllStaticVisible);
    }

    /// <summary>
    /// The share is gone / spawned, and reaching the limit is enough: 3 of 10 meets 0.3 and 2 of 10
    /// does not, while 2 of 3 passes 0.5 and 1 of 3 does not. The first row also guards precision,
    /// since 0.3 computed in double is slightly below 0.3f and would miss the limit. A limit of 0
    /// needs no losses at all.
    /// </summary>
    public static TheoryData<int, float, int, bool> Shares => new()
    {
        // spawned, limit, gone, due
        { 10, 0.3f, 3, true },
        { 10, 0.3f, 2, false },
        { 10, 0f, 0, true },
        { 10, 1f, 9, false },
        { 10, 1f, 10, true },
        { 3, 0.5f, 2, true },
        { 3, 0.5f, 1, false },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void A_region_is_due_once_its_share_of_gone_objects_reaches_its_limit(int spawned, float limit, int gone, bool due)
    {
        using var world = new BehaviourWorld();
        var region = Region(units: spawned, items: 0, limit: limit);
        world.World.Respawn(region.SpawnData!.CreateStates(), region, 0);
        world.World.TryGetRegionSpawnState(region.Id, out var record);
        // Killed units stay in the record's states; being dead is enough to count as gone.
        foreach (var unit in record!.States.Take(gone))
        {
            BehaviourKinds.Kill((UnitState)unit);
        }

        // Sets the clock to exactly the due time, which already counts as over, so only the share
        // decides.
        world.World.CurrentTime = record.RespawnTime;

        Assert.Equal(due, world.World.CheckNeedRespawn(region, out var state));
        // The out value is the stored record when the region is due and null when it is not.
        Assert.Same(due ? record : null, state);
    }

    [Fact]
    public void Items_count_as_gone_once_taken_from_the_world()
    {
        using var world = new BehaviourWorld();
        var region = Region(units: 0, items: 2, limit: 0.5f);
        world.World.Respawn(region.SpawnData!.CreateStates(), region, 0);
        world.World.TryGetRegionSpawnState(region.Id, out var record);
        world.World.CurrentTime = record!.RespawnTime;
        // None of the two items is gone, so the share is 0. Taking one below makes it 1 / 2, which
        // equals the limit of 0.5.
        Assert.False(world.World.CheckNeedRespawn(region, out _));

        world.World.Remove(record.States[1]);

        Assert.True(world.World.CheckNeedRespawn(region, out _));
    }

    [Fact]
    public void A_region_waits_out_its_recovery_interval()
    {
        using var world = new BehaviourWorld();
        var region = Region(units: 1, items: 0, limit: 0f, interval: 30f);
        // Spawning at 10 with an interval of 30 makes the region due at 40, that instant included.
        // The limit of 0 keeps the share out of the decision.
        world.World.CurrentTime = 10.0;
        world.World.Respawn(region.SpawnData!.CreateStates(), region, 0);

        world.World.CurrentTime = 39.99;
        Assert.False(world.World.CheckNeedRespawn(region, out _));
        world.World.CurrentTime = 40.0;
        Assert.True(world.World.CheckNeedRespawn(region, out _));
    }

    [Fact]
    public void A_region_never_spawned_is_never_due()
    {
        using var world = new BehaviourWorld();

        // The limit of 0 would be met at once, so the missing record is what makes the answer
        // false.
        Assert.False(world.World.CheckNeedRespawn(Region(units: 1, items: 0, limit: 0f), out var state));
        Assert.Null(state);
    }

    /// <summary>
    /// The area reaches 10 along x and z and 5 along y. A player on a face, or on the corner (10,
    /// 5, -10), still blocks the respawn, and a hundredth beyond a face no longer does.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(10f, 0f, 0f, false)]
    [InlineData(10f, 5f, -10f, false)]
    [InlineData(10.01f, 0f, 0f, true)]
    [InlineData(0f, 5.01f, 0f, true)]
    public void A_region_does_not_respawn_while_the_player_is_inside_its_area_faces_included(float x, float y, float z, bool due)
    {
        using var world = new BehaviourWorld();
        var player = world.AddUnit(new BehaviourKinds().Humanoid(), new Vector3(x, y, z));
        world.World.PlayerUnitState = player;
        var region = Region(units: 1, items: 0, limit: 0f);
        region.RegionArea = new Bounds(Vector3.Zero, new Vector3(10f, 5f, 10f));
        world.World.Respawn(region.SpawnData!.CreateStates(), region, 0);
        // Far past the default interval of 18000 seconds, so time cannot be what holds the region
        // back.
        world.World.CurrentTime = 1e6;

        Assert.Equal(due, world.World.CheckNeedRespawn(region, out _));
    }

    [Fact]
    public void The_area_tested_is_that_of_the_level_record_last_spawned()
    {
        using var world = new BehaviourWorld();
        var player = world.AddUnit(new BehaviourKinds().Humanoid(), new Vector3(50f, 0f, 0f));
        world.World.PlayerUnitState = player;
        var level0 = Region(units: 1, items: 0, limit: 0f);
        var level1 = Region(units: 1, items: 0, limit: 0f);
        level1.Level = 1;
        // Only the level 1 area contains the player at x = 50; the area of level 0 lies far away
        // from it.
        level1.RegionArea = new Bounds(new Vector3(50f, 0f, 0f), new Vector3(5f, 5f, 5f));
        world.World.Respawn(level1.SpawnData!.CreateStates(), level1, 1);
        world.World.CurrentTime = 1e6;

        // Level 0 is passed in, yet the region is not due: the area comes from the config kept in
        // the stored record, not from the argument.
        Assert.False(world.World.CheckNeedRespawn(level0, out _));
    }

    [Fact]
    public void A_spawn_that_made_nothing_is_due_once_its_interval_is_over()
    {
        using var world = new BehaviourWorld();
        var region = Region(units: 0, items: 0);
        world.World.Respawn(region.SpawnData!.CreateStates(), region, 0);

        Assert.False(world.World.CheckNeedRespawn(region, out _));
        // With no objects there is no share to compare with the limit of 0.3, so an empty spawn
        // becomes due by time alone.
        world.World.CurrentTime = region.RecoveryIntervalSeconds;
        Assert.True(world.World.CheckNeedRespawn(region, out _));
    }

    [Fact]
    public void The_player_s_own_region_replaces_a_dead_player_with_a_new_one_once_the_body_is_outside()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var region = new RegionRespawn
        {
            Id = 1,
            RecoveryIntervalSeconds = 60f,
            RegionArea = new Bounds(Vector3.Zero, new Vector3(5f, 5f, 5f)),
            SpawnData = new SpawnData { Units = [new UnitSpawnPointData { UnitConfig = kinds.Humanoid() }] },
        };
        world.World.Respawn(region.SpawnData.CreateStates(), region, 0);
        // Spawning the humanoid kind also registers it as the world's player.
        var player = Assert.IsType<UnitState>(world.World.PlayerUnitState);
        world.World.CurrentTime = 100.0;

        // A living player anywhere keeps the region as it is.
        player.Position = new Vector3(40f, 0f, 0f);
        Assert.False(world.World.CheckNeedRespawn(region, out _));

        BehaviourKinds.Kill(player);
        player.Position = new Vector3(2f, 0f, 0f);
        // The player is dead and the time is over, but the body at x = 2 lies within the area, so
        // a dead player blocks the respawn as a living one does.
        Assert.False(world.World.CheckNeedRespawn(region, out _));
        player.Position = new Vector3(40f, 0f, 0f);
        Assert.True(world.World.CheckNeedRespawn(region, out var record));

        world.World.Respawn(region.SpawnData.CreateStates(), region, record.Level + 1);

        var newPlayer = Assert.IsType<UnitState>(world.World.PlayerUnitState);
        Assert.NotSame(player, newPlayer);
        // The old body is gone from the world, so the new player is its only unit.
        Assert.Equal([newPlayer], world.World.AllUnits);
        Assert.False(newPlayer.IsDead);
    }

    [Fact]
    public void A_region_respawn_keeps_the_living_player_s_unit_in_place_of_a_new_one()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var region = new RegionRespawn
        {
            Id = 1,
            NeedRespawnPercentLimit = 0.5f,
            RecoveryIntervalSeconds = 60f,
            RegionArea = new Bounds(Vector3.Zero, new Vector3(5f, 5f, 5f)),
            SpawnData = new SpawnData
            {
                Units = [new UnitSpawnPointData { UnitConfig = kinds.Humanoid() }, new UnitSpawnPointData { UnitConfig = kinds.Rat(), Position = new Vector3(1f, 0f, 0f) }],
            },
        };
        world.World.Respawn(region.SpawnData.CreateStates(), region, 0);
        var player = Assert.IsType<UnitState>(world.World.PlayerUnitState);
        var rat = world.World.AllUnits.Single(u => !ReferenceEquals(u, player));
        var removed = new List<VisibleObjectState>();
        world.World.OnRemoveObject += removed.Add;

        // Half of the region is gone and the player has walked out: the region is due, the player alive.
        BehaviourKinds.Kill(rat);
        player.Position = new Vector3(40f, 0f, 0f);
        world.World.CurrentTime = 100.0;
        Assert.True(world.World.CheckNeedRespawn(region, out var record));
        // The created states include a fresh player unit, which the respawn must discard in favour
        // of the living one.
        world.World.Respawn(region.SpawnData.CreateStates(), region, record.Level + 1);

        Assert.Same(player, world.World.PlayerUnitState);
        // Only the dead rat is reported as removed, so handlers do not tear down the living
        // player.
        Assert.Equal([rat], removed);
        Assert.Equal(2, world.World.AllUnits.Count);
        Assert.Contains(player, world.World.AllUnits);
        Assert.True(world.World.TryGetRegionSpawnState(region.Id, out var respawned));
        // The living player takes the first slot of the new record, where the fresh unit would
        // have been, so later shares still count it.
        Assert.Same(player, respawned.States[0]);
        // The player stays where it walked to and is not moved back to its spawn point.
        Assert.Equal(new Vector3(40f, 0f, 0f), player.Position);
    }

    [Fact]
    public void A_world_without_a_player_respawns_regions_by_time_and_share_alone()
    {
        using var world = new BehaviourWorld();
        var region = Region(units: 1, items: 0, limit: 0f);
        world.World.Respawn(region.SpawnData!.CreateStates(), region, 0);
        world.World.CurrentTime = region.RecoveryIntervalSeconds;

        Assert.Null(world.World.PlayerUnitState);
        // With no player there is nobody to be inside the area, so that condition drops out
        // instead of blocking.
        Assert.True(world.World.CheckNeedRespawn(region, out _));
    }

    /// <summary>
    /// Builds a region whose area lies around (-100, 0, -100), away from its own spawn points near
    /// the origin, so a player does not block it unless a test moves the area. The Id is the same
    /// on each call, so two regions made here count as levels of one region. The defaults repeat
    /// those of a new record: a limit of 0.3 and an interval of 18000 seconds.
    /// </summary>
    private static RegionRespawn Region(int units, int items, float limit = 0.3f, float interval = 18000f)
    {
        var kinds = new BehaviourKinds();
        var rat = kinds.Rat();
        var apple = new InventoryItemConfig();
        return new RegionRespawn
        {
            Id = 7,
            NeedRespawnPercentLimit = limit,
            RecoveryIntervalSeconds = interval,
            RegionArea = new Bounds(new Vector3(-100f, 0f, -100f), new Vector3(1f, 1f, 1f)),
            SpawnData = new SpawnData
            {
                Units = [.. Enumerable.Range(0, units).Select(i => new UnitSpawnPointData { UnitConfig = rat, Position = new Vector3(i, 0f, 0f) })],
                Items = [.. Enumerable.Range(0, items).Select(i => new ItemSpawnPointData { InventoryItemConfig = apple, Position = new Vector3(i, 0f, 3f) })],
            },
        };
    }
}
