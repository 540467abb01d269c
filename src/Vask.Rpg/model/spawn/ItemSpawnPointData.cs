namespace Vask.Rpg;

/// <summary>A point where one item lies.</summary>
public sealed partial class ItemSpawnPointData : SpawnPointData
{
    public InventoryItemConfig InventoryItemConfig = null!;
}
