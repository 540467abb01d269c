/*
 * Pins down how spawn data turns into object states: the order of building, the ids drawn, the
 * equipment put on and the errors for incomplete points. Each test opens its own behaviour world
 * first, and the spawned states draw their ids from that world's counter and register the player
 * there. The spawn calls find the world without being handed it, so it has to exist before they
 * run.
 */
using System.Numerics;
using Vask.Rpg.Tests.Behaviour;

namespace Vask.Rpg.Tests.Model;

public class SpawnTests
{
    [Fact]
    public void Spawn_points_build_units_first_then_items_with_ids_drawn_as_the_sequence_is_walked()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var rat = kinds.Rat();
        var apple = new InventoryItemConfig();
        var spawnData = new SpawnData
        {
            Items = [new ItemSpawnPointData { InventoryItemConfig = apple, Position = new Vector3(5f, 0f, 5f) }],
            Units =
            [
                new UnitSpawnPointData { UnitConfig = rat, Position = new Vector3(1f, 0f, 1f) },
                new UnitSpawnPointData { UnitConfig = rat, Position = new Vector3(2f, 0f, 2f) },
            ],
        };
        // Uses up ids 0 to 9, so the first state built must get 10.
        for (var i = 0; i < 10; i++)
        {
            _ = world.World.NextId;
        }

        var built = spawnData.CreateStates().ToList();

        // The data names its item first, yet the units take 10 and 11 and the item 12: the order
        // comes from CreateStates, not from the initializer.
        Assert.Equal([10, 11, 12], built.Select(s => s.Id));
        Assert.IsType<UnitState>(built[0]);
        Assert.IsType<UnitState>(built[1]);
        var item = Assert.IsType<ItemObjectState>(built[2]);
        Assert.Same(apple, item.InventoryItemConfig);
        Assert.Equal([new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 2f), new Vector3(5f, 0f, 5f)], built.Select(s => s.Position));
        Assert.All(built, s => Assert.Equal(Quaternion.Identity, s.Rotation));
        // Building a state does not add it to the world; that is left to the caller.
        Assert.Empty(world.World.AllUnits);

        // Nothing is built before the walk, and every walk builds anew.
        var states = spawnData.CreateStates();
        // The call above drew no id, so 13 goes to this line. The two walks then draw 14 to 16 and
        // 17 to 19, which means a caller that needs the same objects twice must keep them in a
        // list.
        Assert.Equal(13, world.World.NextId);
        Assert.Equal([14, 15, 16], states.Select(s => s.Id));
        Assert.Equal([17, 18, 19], states.Select(s => s.Id));
    }

    [Fact]
    public void A_unit_carries_its_inventory_and_its_equipment_equipped()
    {
        using var world = new BehaviourWorld();
        var sword = BehaviourKinds.Weapon(EquipType.OneHand);
        var axe = BehaviourKinds.Weapon(EquipType.TwoHand);
        var bow = BehaviourKinds.Weapon(EquipType.Bow);
        var point = new UnitSpawnPointData
        {
            UnitConfig = new BehaviourKinds().Humanoid(AIStates.RatAIIdleRandomWalk),
            Inventory = [new InventoryItemStack(sword, 2)],
            Equipments = [sword, axe, bow],
        };
        var equipmentEvents = 0;

        var unit = Assert.IsType<UnitState>(point.Spawn());
        unit.OnEquipmentChanged += () => equipmentEvents++;

        // Two swords come from the inventory stack and one from the equipment list, which also
        // adds its entries to the inventory; the axe comes from that list alone.
        Assert.Equal(3, unit.GetCount(sword));
        Assert.Equal(1, unit.GetCount(axe));
        // Equipment is put on in list order: the two-handed axe displaces the sword equipped
        // before it, while the bow stays beside the axe.
        Assert.Equal([axe, bow], unit.CurrentEquipment);
        Assert.Equal(0, equipmentEvents);
        Assert.Null(world.World.PlayerUnitState);
        Assert.Equal(point.Position, unit.UnitAIData.HomePosition);
    }

    [Fact]
    public void A_unit_that_starts_in_the_player_state_becomes_the_world_s_player()
    {
        using var world = new BehaviourWorld();
        var point = new UnitSpawnPointData { UnitConfig = new BehaviourKinds().Humanoid(), Position = new Vector3(3f, 1f, 4f) };

        var unit = point.Spawn();

        // Spawning alone sets the player; the unit was never added to the world state.
        Assert.Same(unit, world.World.PlayerUnitState);
    }

    [Fact]
    public void A_spawn_point_without_its_kind_fails_with_a_clear_error()
    {
        using var world = new BehaviourWorld();

        var unitError = Assert.Throws<InvalidOperationException>(() => new UnitSpawnPointData().Spawn());
        var itemError = Assert.Throws<InvalidOperationException>(() => new ItemSpawnPointData().Spawn());

        Assert.Contains("no unit kind", unitError.Message, StringComparison.Ordinal);
        Assert.Contains("no item kind", itemError.Message, StringComparison.Ordinal);
    }
}
