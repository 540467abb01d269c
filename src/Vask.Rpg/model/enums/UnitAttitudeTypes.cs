namespace Vask.Rpg;

/// <summary>Declared attitude kinds; nothing acts on them yet.</summary>
public enum UnitAttitudeTypes
{
    AttackIfVisible = 0,
    Attak = 1,
}
