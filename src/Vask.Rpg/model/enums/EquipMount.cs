namespace Vask.Rpg;

/// <summary>Where a unit's model carries an item of a kind: a hand or back pair (in use, put away), or one place where it is always worn.</summary>
public enum EquipMount
{
    None = 0,
    OneHand = 1,
    TwoHand = 2,
    Shield = 3,
    Bow = 4,
    Crossbow = 5,
    Helmet = 6,
    Ring = 7,
    Bracelet = 8,
    Amulet = 9,
}
