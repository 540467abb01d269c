namespace Vask.Rpg;

/// <summary>The logical buttons of the input hub.</summary>
public enum ButtonTypes
{
    Jump = 0,
    SimpleAttack = 1,
    PowerAttack = 2,
    KickAttack = 3,
    SwitchToIdle = 4,
    SwitchToMelee = 5,
    SwitchToRange = 6,
    Tab = 7,
    Accept = 8,
    Cancel = 9,

    /// <summary>Lock onto the nearest target in front, or let go of it.</summary>
    Focus = 10,
}
