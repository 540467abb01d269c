namespace Vask.Rpg;

/// <summary>Which equipped items a new one displaces, and which types are weapons.</summary>
public static class EquipTypeExtension
{
    /// <summary>Whether an equipped item of type <paramref name="my"/> is displaced by a new item of type <paramref name="other"/>.</summary>
    public static bool IsConflict(this EquipType my, EquipType other) => Array.IndexOf(EquipKinds.Of(my).DisplacedBy, other) >= 0;

    public static bool IsWeapon(this EquipType my) => EquipKinds.Of(my).IsWeapon;
}
