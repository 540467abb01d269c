/*
 * Fixes the contract of WorldState as a plain container, without a running world: one id counter,
 * separate maps for units and other objects, events on adding and removing, and one spawn record
 * per region. Each test makes its own WorldState, and the helpers draw the next id from the one
 * they are given. Ids in the assertions therefore follow from the order of the calls, and moving a
 * helper call changes them.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.Model;

public sealed class WorldStateTests
{
    private static readonly UnitConfig Rat = new();
    private static readonly InventoryItemConfig Coin = new() { Weight = 0.1f };

    private static ItemObjectState NewItem(WorldState world) => new(world.NextId, Coin, Vector3.Zero, Quaternion.Identity);

    private static UnitState NewUnit(WorldState world) => new(world.NextId, Rat, Vector3.Zero, Quaternion.Identity);

    [Fact]
    public void Ids_come_from_one_counter_shared_by_units_and_items()
    {
        var world = new WorldState();

        Assert.Equal([0, 1, 2], new[] { world.NextId, world.NextId, world.NextId });

        var unit = NewUnit(world);
        var item = NewItem(world);
        Assert.Equal((3, 4), (unit.Id, item.Id));
        // The counter belongs to the instance: a new world begins at 0 again.
        Assert.Equal(0, new WorldState().NextId);
    }

    [Fact]
    public void Objects_go_to_the_map_of_their_class_and_are_announced_after_the_change()
    {
        var world = new WorldState();
        var unit = NewUnit(world);
        var item = NewItem(world);
        var seen = new List<string>();
        // The handlers read the counts while the event is being raised, so the recorded text shows
        // whether the map had already changed. Two handlers on the same event also show that they
        // run in the order of subscription.
        world.OnAddObject += o => seen.Add($"first add {o.Id}: units {world.AllUnits.Count}, items {world.AllStaticVisible.Count}");
        world.OnAddObject += o => seen.Add($"second add {o.Id}");
        world.OnRemoveObject += o => seen.Add($"remove {o.Id}: units {world.AllUnits.Count}, items {world.AllStaticVisible.Count}");

        world.Add(unit);
        world.Add(item);
        world.Remove(unit);

        // The unit has id 0 and the item id 1. The removal reports 0 units, so the unit was
        // already out of its map when the event came.
        Assert.Equal(
            ["first add 0: units 1, items 0", "second add 0", "first add 1: units 1, items 1", "second add 1", "remove 0: units 0, items 1"],
            seen);
        Assert.Same(item, Assert.Single(world.AllStaticVisible));
    }

    [Fact]
    public void Adding_under_a_taken_id_replaces_the_object_and_is_still_announced()
    {
        var world = new WorldState();
        // The id is set by hand, because NextId would not give the same one twice.
        var first = new ItemObjectState(7, Coin, Vector3.Zero, Quaternion.Identity);
        var second = new ItemObjectState(7, Coin, Vector3.One, Quaternion.Identity);
        var added = 0;
        world.OnAddObject += _ => added++;

        world.Add(first);
        world.Add(second);

        Assert.Equal(2, added);
        // The first object is gone without a call to Remove, so whoever tracks objects by the
        // events must treat a second addition under the same id as a replacement.
        Assert.Same(second, Assert.Single(world.AllStaticVisible));
    }

    [Fact]
    public void Removing_an_absent_object_changes_nothing_but_is_announced_once()
    {
        var world = new WorldState();
        var kept = NewItem(world);
        world.Add(kept);
        var removed = new List<VisibleObjectState>();
        world.OnRemoveObject += removed.Add;

        var stranger = NewUnit(world);
        world.Remove(stranger);

        // Listeners must expect removals of objects that were never added.
        Assert.Same(stranger, Assert.Single(removed));
        Assert.Same(kept, Assert.Single(world.AllStaticVisible));
        Assert.Empty(world.AllUnits);
    }

    [Fact]
    public void Only_items_between_their_addition_and_removal_exist()
    {
        var world = new WorldState();
        var unit = NewUnit(world);
        var item = NewItem(world);

        // Having drawn an id does not make an object exist; only Add does.
        Assert.False(world.CheckObjectExisting(item));
        world.Add(unit);
        world.Add(item);
        Assert.True(world.CheckObjectExisting(item));
        // The unit is in the world, yet the answer is false: the check does not cover units, so it
        // cannot tell whether one is still there.
        Assert.False(world.CheckObjectExisting(unit));

        world.Remove(item);
        Assert.False(world.CheckObjectExisting(item));
    }

    [Fact]
    public void Only_units_count_as_units()
    {
        var world = new WorldState();
        // A container that is not a UnitState, so it is filed with the static objects and found by
        // the existence check.
        var chest = new TestUnit(world.NextId, new ContainerConfig());
        world.Add(chest);

        Assert.Empty(world.AllUnits);
        Assert.True(world.CheckObjectExisting(chest));
    }

    [Fact]
    public void The_object_lists_are_live()
    {
        var world = new WorldState();
        // Fetched before anything is added, yet it shows both units later. A caller that needs a
        // fixed set has to copy it.
        var units = world.AllUnits;
        world.Add(NewUnit(world));
        world.Add(NewUnit(world));

        Assert.Equal(2, units.Count);
    }

    [Fact]
    public void A_region_keeps_only_its_last_spawn_record()
    {
        var world = new WorldState { CurrentTime = 100 };
        var region = new RegionRespawn { Id = 3, RecoveryIntervalSeconds = 50f };
        var built = 0;
        // An iterator: its body, and with it the drawing of ids, runs only when the sequence is
        // walked, so built counts the walks.
        IEnumerable<VisibleObjectState> Build()
        {
            built++;
            yield return NewItem(world);
            yield return NewItem(world);
        }

        var states = Build();
        Assert.Equal(0, built);
        // Create walks the sequence at once and keeps the two objects. Respawning falls due at 100
        // + 50 = 150.
        var record = RegionSpawnState.Create(region, world.CurrentTime, states, 0);
        Assert.Equal(1, built);
        world.SetRegionSpawnState(region.Id, record);
        // Replaces the record under region 3 with one due at 200 + 50 = 250, at level 1 and
        // without objects.
        world.SetRegionSpawnState(region.Id, RegionSpawnState.Create(region, 200, [], 1));

        Assert.True(world.TryGetRegionSpawnState(3, out var last));
        Assert.Equal((250d, 1, 0), (last.RespawnTime, last.Level, last.States.Count));
        // Being replaced leaves the first record itself as it was.
        Assert.Equal((150d, 2), (record.RespawnTime, record.States.Count));
        Assert.False(world.TryGetRegionSpawnState(4, out _));
        Assert.True(world.RemoveRegionSpawnState(3));
        Assert.False(world.TryGetRegionSpawnState(3, out _));
    }
}
