namespace Vask.Rpg;

/// <summary>A point that builds one unit with its start equipment and inventory.</summary>
public sealed partial class UnitSpawnPointData : SpawnPointData
{
    public UnitConfig UnitConfig = null!;

    /// <summary>Put into the inventory and equipped, in order.</summary>
    public List<HumanoidEquipConfig> Equipments = [];

    public List<InventoryItemStack> Inventory = [];
}
