namespace Vask.Rpg;

/// <summary>When an equipped item is in use: never, always (worn), or in one fighting stance.</summary>
public enum EquipStance
{
    Never = 0,
    Always = 1,
    Melee = 2,
    Range = 3,
}
