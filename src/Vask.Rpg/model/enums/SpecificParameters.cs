namespace Vask.Rpg;

/// <summary>The changing values kept per unit in its parameter map.</summary>
public enum SpecificParameters
{
    CurrentHealth = 0,
    Experience = 10,
    SimpleAttackEnergy = 30,
    PowerAttackEnergy = 31,
    KickAttackEnergy = 32,
}
