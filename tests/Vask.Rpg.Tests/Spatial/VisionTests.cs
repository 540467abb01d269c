/*
 * Tests the vision lists of a UnitController against objects placed at chosen distances in a
 * sandbox world. The constructor adds a rat at the origin, and most tests read VisibleUnits or
 * VisibleList through its controller. Reading a list is what refreshes it, so the order of adding
 * objects, setting CurrentTime and reading matters. Where distances tie, the expected order is
 * taken from VisionHelper.
 */
using System.Numerics;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Spatial;

/// <summary>What a unit sees, nearest first, cached and refreshed at most once per interval of world time.</summary>
public sealed class VisionTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();
    private readonly UnitState _rat;
    private readonly UnitController _eyes;

    public VisionTests()
    {
        // A rat sees 12 units.
        _rat = _world.AddUnit("Units/Rat", new Vector3(0f, 0f, 0f));
        _eyes = SandboxWorld.ControllerOf(_rat);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_first_request_refreshes_and_later_ones_wait_for_the_interval()
    {
        var near = _world.AddUnit("Units/Rat", new Vector3(3f, 0f, 0f));
        // This read, at the starting time, fills the cache, so the rat added next stays unseen
        // until the interval is over.
        Assert.Equal([near], _eyes.VisibleUnits);
        var late = _world.AddUnit("Units/Rat", new Vector3(2f, 0f, 0f));
        _world.State.CurrentTime = 0.99;
        Assert.Equal([near], _eyes.VisibleUnits);
        // The interval is one unit of world time and its end is included: 0.99 still gives the old
        // list, 1.0 a new one, with the unit at distance 2 ahead of the one at 3.
        _world.State.CurrentTime = 1.0;
        Assert.Equal([late, near], _eyes.VisibleUnits);
    }

    [Fact]
    public void An_object_at_exactly_the_vision_distance_is_not_seen_and_one_just_inside_is()
    {
        var edge = _world.AddItem("Items/Apple", new Vector3(12f, 0f, 0f));
        var inside = _world.AddItem("Items/Apple", new Vector3(0f, 0f, -11.99f));
        Assert.Equal([inside], _eyes.VisibleList);
        Assert.False(_eyes.IsVisible(edge));
        // A unit counts as visible to itself but is left out of its own list.
        Assert.True(_eyes.IsVisible(_rat));
        Assert.DoesNotContain(_rat, _eyes.VisibleList);
    }

    [Fact]
    public void Objects_and_units_are_listed_nearest_first_with_ties_in_walk_order_and_refresh_apart()
    {
        var far = _world.AddItem("Items/Apple", new Vector3(0f, 0f, 9f));
        // Both rats are exactly 4 away, so sorting by distance has to keep them in walk order.
        var tieA = _world.AddUnit("Units/Rat", new Vector3(0f, 0f, 4f));
        var tieB = _world.AddUnit("Units/Rat", new Vector3(0f, 0f, -4f));
        var walk = Logic.VisionHelper.GetVisibleObjects(_rat).ToList();
        Assert.Equal([.. walk.Where(o => o != far)], _eyes.VisibleList.Take(2));
        Assert.Same(far, _eyes.VisibleList[2]);
        Assert.Equal(Logic.VisionHelper.GetVisibleObjectsOrderByDist(_rat), _eyes.VisibleList);

        // The object list is fresh; the unit list has not been asked for yet and refreshes now, on its own timer.
        _world.State.CurrentTime = 0.5;
        var newcomer = _world.AddUnit("Units/Rat", new Vector3(1f, 0f, 0f));
        Assert.Equal(newcomer, _eyes.VisibleUnits[0]);
        Assert.DoesNotContain(newcomer, _eyes.VisibleList);
        Assert.Equal([newcomer, .. Logic.VisionHelper.GetVisibleUnits(_rat).Where(u => u != newcomer)], _eyes.VisibleUnits);
        Assert.Contains(tieA, _eyes.VisibleUnits);
        Assert.Contains(tieB, _eyes.VisibleUnits);
    }

    [Fact]
    public void A_kind_without_a_vision_distance_sees_fifteen_units()
    {
        // The config sets no vision distance. The apples below are 14.99 and 15 units from the
        // unit, one on each side of the limit.
        var blind = new UnitConfig { HitColliders = new HitColliders() };
        var unit = _world.AddUnit(blind, new Vector3(20f, 0f, 20f));
        var seen = _world.AddItem("Items/Apple", new Vector3(20f, 0f, 5.01f));
        var unseen = _world.AddItem("Items/Apple", new Vector3(20f, 0f, 5f));
        var list = SandboxWorld.ControllerOf(unit).VisibleList;
        Assert.Contains(seen, list);
        Assert.DoesNotContain(unseen, list);
    }

    [Fact]
    public void A_unit_that_walked_far_from_where_it_was_added_is_seen_where_it_is_now()
    {
        var wanderer = _world.AddUnit("Units/Rat", new Vector3(-25f, 0f, -25f));
        // Setting Position alone must refile the unit. It ends 5 units from the watcher, within a
        // rat's 12, while the place where it was added is 45 away, so a stale filing would hide
        // it.
        wanderer.Position = new Vector3(-25f, 0f, 15f);
        var watcher = _world.AddUnit("Units/Rat", new Vector3(-25f, 0f, 20f));
        var eyes = SandboxWorld.ControllerOf(watcher);
        Assert.Contains(wanderer, eyes.VisibleUnits);
        Assert.Contains(wanderer, eyes.VisibleList);
    }
}
