namespace Vask.Rpg;

/// <summary>The rat's wandering, handing over to the spider's attack.</summary>
public class SpiderIdleAIState : RatIdleAIState
{
    protected override AIStates AttackAI => AIStates.SpiderAIAttack;
}
