namespace Vask.Rpg;

/// <summary>An item a humanoid can equip.</summary>
public abstract partial class HumanoidEquipConfig : InventoryItemConfig
{
    /// <summary>Added to the unit's derived parameters while the item is active.</summary>
    public UnitParameterModifier[] Modifiers = [];

    /// <summary>Ammunition this item uses, equipped with it when the unit holds it.</summary>
    public HumanoidEquipConfig[] CompatibleShells = [];

    public abstract EquipType EquipType { get; }
}
