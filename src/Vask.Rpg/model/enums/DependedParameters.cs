namespace Vask.Rpg;

/// <summary>Derived unit parameters, computed on demand from base values and active modifiers. Values are stored in authored files, gaps included.</summary>
public enum DependedParameters
{
    MaxHealth = 0,

    KickAttackStopping = 20,
    MeleeAttackCutting = 21,
    MeleeAttackCrushing = 22,
    MeleeAttackStabbing = 23,
    MeleeAttackStopping = 24,
    MeleeAttackPoison = 25,

    MeleeAttackAngle = 29,
    MeleeAttackDist = 30,

    RangeAttackCutting = 31,
    RangeAttackCrushing = 32,
    RangeAttackStabbing = 33,
    RangeAttackStopping = 34,
    RangeAttackPoison = 35,

    RangeAttackDist = 50,

    ProtectionCutting = 60,
    ProtectionCrushing = 61,
    ProtectionStabbing = 62,
    ProtectionStopping = 63,
    ProtectionPoison = 64,

    InventoryMaxWeight = 70,

    VisionLightDist = 80,
    VisionDarkDist = 81,

    Level = 90,

    SimpleAttackEnergyMax = 110,
    PowerAttackEnergyMax = 111,
    KickAttackEnergyMax = 112,

    SimpleAttackEnergyCoolDown = 120,
    PowerAttackEnergyCoolDown = 121,
    KickAttackEnergyCoolDown = 122,
}
