using System.Numerics;

namespace Vask.Rpg;

public sealed partial class ItemSpawnPointData
{
    /// <summary>An item of <see cref="InventoryItemConfig"/> lying at the point, facing world forward.</summary>
    public override VisibleObjectState Spawn()
    {
        if (InventoryItemConfig is null)
        {
            throw new InvalidOperationException($"The item spawn point at {Position} names no item kind.");
        }

        return new ItemObjectState(CurrentWorldState.NextId, InventoryItemConfig, Position, Quaternion.Identity);
    }
}
