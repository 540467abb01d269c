namespace Vask.Rpg;

/// <summary>The kind of an equipment item.</summary>
public enum EquipType
{
    None = 0,
    OneHand = 1,
    TwoHand = 2,
    Spear = 3,
    Daggers = 4,
    Shield = 5,
    Bow = 6,
    CrossBow = 7,
    Helmet = 8,
    Cloth = 9,
    Shells = 10,
    Ring = 11,
    Bracelet = 12,
    Amulet = 13,
}
