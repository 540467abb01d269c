namespace Vask.Rpg;

/// <summary>Which equipped items a new one displaces, and which types are weapons.</summary>
public static class EquipTypeExtension
{
    /// <summary>Whether an equipped item of type <paramref name="my"/> is displaced by a new item of type <paramref name="other"/>.</summary>
    public static bool IsConflict(this EquipType my, EquipType other) => my switch
    {
        EquipType.None => other == EquipType.None,
        EquipType.OneHand => other is EquipType.TwoHand or EquipType.Spear or EquipType.Daggers,
        EquipType.TwoHand => other is EquipType.OneHand or EquipType.Spear or EquipType.Daggers or EquipType.Shield,
        EquipType.Spear => other is EquipType.OneHand or EquipType.TwoHand or EquipType.Daggers,
        EquipType.Daggers => other is EquipType.OneHand or EquipType.TwoHand or EquipType.Spear or EquipType.Shield,
        EquipType.Shield => other is EquipType.TwoHand or EquipType.Spear,
        EquipType.Bow => other == EquipType.CrossBow,
        EquipType.CrossBow => other == EquipType.Bow,
        EquipType.Helmet => other == EquipType.Helmet,
        EquipType.Cloth => other == EquipType.Cloth,
        EquipType.Ring => other == EquipType.Ring,
        EquipType.Bracelet => other == EquipType.Bracelet,
        EquipType.Amulet => other == EquipType.Amulet,
        _ => false,
    };

    public static bool IsWeapon(this EquipType my)
        => my is EquipType.OneHand or EquipType.TwoHand or EquipType.Spear or EquipType.Daggers or EquipType.Bow or EquipType.CrossBow;
}
