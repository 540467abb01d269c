/*
 * Checks two reactions of the running sandbox world: an item's wish to respawn once it leaves the
 * world state, and the refiling of moved objects in the controller's position caches. xUnit builds
 * a new instance of the class for each test, so the world made by the field initializer belongs to
 * one test and ends in Dispose.
 */
using System.Numerics;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Model;

public sealed class RunningWorldTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();

    public void Dispose()
    {
        _world.Dispose();
        // Set through a static call, so the boot configuration would otherwise outlast this test.
        BootConfig.Init(null);
    }

    private ItemObjectState AddItem(Vector3 position)
    {
        var item = new ItemObjectState(_world.State.NextId, new InventoryItemConfig(), position, Quaternion.Identity);
        _world.State.Add(item);
        return item;
    }

    [Fact]
    public void An_item_needs_respawning_once_the_running_world_no_longer_holds_it()
    {
        var item = AddItem(Vector3.Zero);
        Assert.False(item.NeedRespawn);

        _world.State.Remove(item);

        Assert.True(item.NeedRespawn);
    }

    [Fact]
    public void Moves_are_filed_at_once_in_the_cache_of_all_objects_and_units_in_the_cache_of_units_too()
    {
        var all = SandboxWorld.Controller.PositionsCash;
        var units = SandboxWorld.Controller.UnitPositionsCash;
        var start = _world.World.Bounds.Center;
        var item = AddItem(start);
        var unit = _world.AddUnit(new UnitConfig { StartAIState = AIStates.RatAIIdleRandomWalk }, start);

        // 25 units lie beyond the 15 unit query radius, so the queries around this point find the
        // objects only under their new positions. No frame runs in between.
        var far = start + new Vector3(25f, 0f, 0f);
        item.Position = far;
        unit.Position = far;

        Assert.True(all.TryGetFiledPosition(item, out var filed));
        Assert.Equal(far, filed);
        Assert.True(units.TryGetFiledPosition(unit, out filed));
        Assert.Equal(far, filed);
        Assert.Equal([unit], units.GetInRadius(far, 15f));
        Assert.Equal(new VisibleObjectState[] { item, unit }.ToHashSet(), all.GetInRadius(far, 15f).ToHashSet());
    }
}
