using System.Numerics;

namespace Vask.Rpg;

public sealed partial class UnitSpawnPointData
{
    /// <summary>
    /// A unit of <see cref="UnitConfig"/> at the point, facing world forward, carrying its
    /// inventory stacks and then its equipment, each item of which is put into the inventory and
    /// equipped in list order. A unit that starts in the player state becomes the world's player.
    /// </summary>
    public override VisibleObjectState Spawn()
    {
        if (UnitConfig is null)
        {
            throw new InvalidOperationException($"The unit spawn point at {Position} names no unit kind.");
        }

        var world = CurrentWorldState;
        var unit = new UnitState(world.NextId, UnitConfig, Position, Quaternion.Identity);
        if (UnitConfig.StartAIState == AIStates.Player)
        {
            world.PlayerUnitState = unit;
        }

        foreach (var stack in Inventory)
        {
            if (stack?.ItemConfig is null)
            {
                throw new InvalidOperationException($"The unit spawn point of {UnitConfig.Name} at {Position} lists an inventory stack without an item.");
            }

            unit.AddInventory(stack);
        }

        foreach (var equipment in Equipments)
        {
            if (equipment is null)
            {
                throw new InvalidOperationException($"The unit spawn point of {UnitConfig.Name} at {Position} lists an empty equipment entry.");
            }

            unit.AddInventory(equipment, 1);
            unit.TryEquip(equipment, true);
        }

        return unit;
    }
}
