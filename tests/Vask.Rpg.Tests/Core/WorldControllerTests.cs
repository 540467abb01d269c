/*
 * Checks the world controller against a hand-attached world: its clock, the timing and cycle of
 * respawn checks, the record a respawn picks, and the filing of objects in its two position
 * caches. AttachedWorld sets up the world, and its RecordingRespawner answers the checks and
 * records them, so the tests steer respawns through Spawned and Due and then read the lists. The
 * controller is reached through the static Logic, so state such as the timer and the caches
 * outlives a world until Init sets it up again.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.Core;

public sealed class WorldControllerTests
{
    private static WorldController Controller => Logic.WorldController;

    /// <summary>
    /// Searches around the object's present position, so it also fails when the cache still files
    /// the object at a place it has left.
    /// </summary>
    private static bool InAllObjects(VisibleObjectState obj)
        => Controller.PositionsCash.GetInRadius(obj.Position, 15f).Contains(obj);

    private static bool InUnits(UnitState unit)
        => Controller.UnitPositionsCash.GetInRadius(unit.Position, 15f).Contains(unit);

    [Fact]
    public void A_tick_advances_world_time_by_its_length()
    {
        using var world = AttachedWorld.Create();
        Controller.Update(0.03f);
        Controller.Update(0.03f);

        Assert.Equal(0.06, world.State.CurrentTime, 6);
    }

    [Fact]
    public void Without_respawns_the_checks_come_one_world_second_apart_and_cycle_through_the_list()
    {
        var records = new[] { AttachedWorld.Region(1, 0), AttachedWorld.Region(2, 0), AttachedWorld.Region(3, 0) };
        using var world = AttachedWorld.Create(records);
        // Moves the clock straight to the due time, so no test time is spent waiting for the first
        // check.
        world.State.CurrentTime = Controller.NextCheckRespawnTime;

        for (var i = 0; i < 5; i++)
        {
            world.TickToNextCheck();
        }

        // The cycle's starting point is read, not assumed: if the first check hit index 2, the
        // expected order is 2, 0, 1, 2, 0.
        var first = Array.IndexOf(records, world.Respawner.Checks[0].Region);
        for (var i = 0; i < 5; i++)
        {
            Assert.Same(records[(first + i) % 3], world.Respawner.Checks[i].Region);
            if (i > 0)
            {
                Assert.Equal(1.0, world.Respawner.Checks[i].Time - world.Respawner.Checks[i - 1].Time, 6);
            }
        }
    }

    [Fact]
    public void A_check_due_exactly_now_runs_and_one_in_the_future_waits()
    {
        using var world = AttachedWorld.Create(AttachedWorld.Region(1, 0));
        // Starting 0.5 early, the first 0.25 step ends 0.25 short and the second lands on the due
        // time itself. Both steps are exact in binary, so rounding doesn't blur the "exactly now"
        // case.
        world.State.CurrentTime = Controller.NextCheckRespawnTime - 0.5;
        Controller.Update(0.25f);
        Assert.Empty(world.Respawner.Checks);

        Controller.Update(0.25f);
        Assert.Single(world.Respawner.Checks);
        Assert.Equal(world.State.CurrentTime + 1.0, Controller.NextCheckRespawnTime, 6);
    }

    [Fact]
    public void Each_world_starts_its_own_respawn_timer_and_cycle()
    {
        var records = new[] { AttachedWorld.Region(1, 0), AttachedWorld.Region(2, 0) };
        using var world = AttachedWorld.Create(records);

        // A long first world leaves the timer far ahead and the cycle part way through the list.
        world.State.CurrentTime = 50_000.0;
        world.TickToNextCheck();
        Assert.True(Controller.NextCheckRespawnTime > 50_000.0);

        // Init runs here without a Dispose before it, and must still put both timer and index back
        // to 0. A timer left above 50,000 would keep a new world from checking for hours of world
        // time.
        Logic.SetCurrentWorld(world.World, world.World.CreateNewWorld());
        Controller.Init(world.World.Bounds);
        Assert.Equal((0.0, 0), (Controller.NextCheckRespawnTime, Controller.NextCheckRespawnIndex));

        // The new world's first tick already checks, starting from the first record.
        var before = world.Respawner.Checks.Count;
        Controller.Update(0.03f);
        Assert.Equal(before + 1, world.Respawner.Checks.Count);
        Assert.Same(records[0], world.Respawner.Checks[^1].Region);
    }

    [Fact]
    public void After_a_respawn_the_next_check_comes_eleven_world_seconds_later()
    {
        var region = AttachedWorld.Region(1, 0);
        using var world = AttachedWorld.Create(region, AttachedWorld.Region(2, 0));
        // The recording respawner reports a region as due only if it has a spawn record and Due
        // agrees, so both are set.
        world.Respawner.Spawned(region, 0);
        world.Respawner.Due = r => r == region;
        world.State.CurrentTime = Controller.NextCheckRespawnTime;

        // The cycle may reach region 2 first; that one has no spawn record, so its check passes
        // without a respawn and the loop goes on.
        while (world.Respawner.Respawns.Count == 0)
        {
            world.TickToNextCheck();
        }

        var respawnedAt = world.Respawner.Respawns[0].Time;
        // Stops further respawns, so the next recorded check shows the pause left by this one: a
        // respawn at 3 puts it at 14, where a plain check would put it at 4.
        world.Respawner.Due = _ => false;
        world.TickToNextCheck();

        Assert.Equal(respawnedAt + 11.0, world.Respawner.Checks[^1].Time, 6);
    }

    /// <summary>
    /// In the row with level 5, no record has level 6, so record 2 is used again, yet the region's
    /// level still rises to 6. In the last row two records have level 1 and the earlier one, index
    /// 1, wins.
    /// </summary>
    public static TheoryData<int, int, int[], int, int> LevelChoices => new()
    {
        // level now, index of the record last used, levels of the region's records in list
        // order, index of the record the respawn uses, level after it
        { 0, 0, [0, 1, 2], 1, 1 },
        { 1, 1, [0, 1, 2], 2, 2 },
        { 2, 2, [0, 1, 2], 2, 3 },
        { 5, 2, [0, 1, 2], 2, 6 },
        { 0, 0, [0], 0, 1 },
        { 0, 0, [0, 1, 1], 1, 1 },
    };

    [Theory]
    [MemberData(nameof(LevelChoices))]
    public void A_respawn_uses_the_first_record_of_the_next_level_or_else_the_one_last_used(int level, int lastUsed, int[] levels, int used, int newLevel)
    {
        // The records share id 7, which makes them levels of one region and not separate regions.
        var records = levels.Select(l => AttachedWorld.Region(7, l)).ToArray();
        // Region 8 stands first with level 1 as a decoy: a search by level that ignored the id
        // would pick it for a region going from 0 to 1.
        using var world = AttachedWorld.Create([AttachedWorld.Region(8, 1), .. records]);
        world.Respawner.Spawned(records[lastUsed], level);
        world.Respawner.Due = r => r.Id == 7;
        world.State.CurrentTime = Controller.NextCheckRespawnTime;

        while (world.Respawner.Respawns.Count == 0)
        {
            world.TickToNextCheck();
        }

        Assert.Same(records[used], world.Respawner.Respawns[0].Region);
        Assert.Equal(newLevel, world.Respawner.Respawns[0].Level);
    }

    [Fact]
    public void Units_added_after_start_get_a_controller_and_both_caches_and_lose_them_on_removal()
    {
        using var world = AttachedWorld.Create();
        var player = world.AddUnit(new Vector3(5f, 0f, 5f), player: true);
        var rat = world.AddUnit(new Vector3(-12f, 0f, 33f));
        var item = world.AddItem(new Vector3(20f, 0f, -20f));

        Assert.NotNull(Controller.GetController(rat));
        Assert.Same(Controller.GetController(player), Controller.PlayerUnitController);
        Assert.True(InAllObjects(rat) && InUnits(rat));
        Assert.True(InAllObjects(item));
        // The player and the rat make two; the item belongs in the cache of all objects but not in
        // the unit cache.
        Assert.Equal(2, Controller.UnitPositionsCash.Count);

        world.State.Remove(rat);
        world.State.Remove(item);
        Assert.Null(Controller.GetController(rat));
        Assert.False(InAllObjects(rat) || InUnits(rat));
        Assert.False(InAllObjects(item));

        world.State.Remove(player);
        // Removing the player's unit doesn't clear the player controller, unlike the rat's, which
        // can no longer be looked up.
        Assert.NotNull(Controller.PlayerUnitController);
    }

    [Fact]
    public void Objects_already_in_the_world_are_registered_by_the_start_and_moves_are_refiled()
    {
        using var world = AttachedWorld.Create();
        // Detaches the controller so that the two objects below are added unseen; the null check
        // proves it before Init has to pick them up from the world's existing contents.
        Controller.Dispose();
        var rat = world.AddUnit(new Vector3(1f, 0f, 1f));
        var item = world.AddItem(new Vector3(2f, 0f, 2f));
        Assert.Null(Controller.GetController(rat));

        Controller.Init(world.World.Bounds);

        Assert.NotNull(Controller.GetController(rat));
        Assert.True(InUnits(rat) && InAllObjects(item));
        // The move covers about 57 units, far beyond the 15 unit search radius, so the lookups
        // succeed only if both caches refiled the rat.
        rat.Position = new Vector3(40f, 0f, -40f);
        Assert.True(InUnits(rat) && InAllObjects(rat));
    }

    [Fact]
    public void After_dispose_the_old_world_reaches_neither_cache_and_a_new_start_gets_fresh_caches()
    {
        using var world = AttachedWorld.Create();
        // Keeps the old cache objects for the identity checks below, since Init replaces the ones
        // the properties return.
        var caches = (Controller.PositionsCash, Controller.UnitPositionsCash);
        Controller.Dispose();

        var rat = world.AddUnit(Vector3.Zero);
        var item = world.AddItem(Vector3.One);
        Assert.Null(Controller.GetController(rat));
        Assert.Equal(0, Controller.PositionsCash.Count);
        Assert.Equal(0, Controller.UnitPositionsCash.Count);
        Assert.False(InAllObjects(item));

        var next = new WorldState();
        Logic.SetCurrentWorld(world.World, next);
        Controller.Init(world.World.Bounds);
        Assert.NotSame(caches.PositionsCash, Controller.PositionsCash);
        Assert.NotSame(caches.UnitPositionsCash, Controller.UnitPositionsCash);
        Assert.Equal(0, Controller.PositionsCash.Count);

        // Adds to the old state while the controller is attached to the new one; a leftover
        // subscription would show up as a count of 1.
        world.State.Add(new ItemObjectState(world.State.NextId, item.InventoryItemConfig, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, Controller.PositionsCash.Count);
    }
}
