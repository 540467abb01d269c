namespace Vask.Rpg;

/// <summary>The kind of behaviour state that drives a unit.</summary>
public enum AIStates
{
    Player = 0,
    RatAIIdleRandomWalk = 10,
    SpiderAIIdleRandomWalk = 20,
    RatAIAttack = 110,
    SpiderAIAttack = 120,
}
