using System.Numerics;

namespace Vask.Rpg;

/// <summary>An item lying in the world.</summary>
public sealed class ItemObjectState : VisibleObjectState
{
    public ItemObjectState(int id, InventoryItemConfig inventoryItemConfig, Vector3 position, Quaternion rotation)
        : base(id, position, rotation)
    {
        ArgumentNullException.ThrowIfNull(inventoryItemConfig);
        InventoryItemConfig = inventoryItemConfig;
    }

    /// <summary>The item kind this object is.</summary>
    public InventoryItemConfig InventoryItemConfig { get; }

    /// <summary>Gone for its region once the running world no longer holds it (picked up or respawned away).</summary>
    public override bool NeedRespawn => !Logic.CurrentWorldState.CheckObjectExisting(this);

    public override VisibleObjectConfig VisibleObjectConfig => InventoryItemConfig;
}
