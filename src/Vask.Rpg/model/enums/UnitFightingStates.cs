namespace Vask.Rpg;

/// <summary>A unit's combat stance.</summary>
public enum UnitFightingStates
{
    Idle = 0,
    Melee = 1,
    Range = 2,
}
