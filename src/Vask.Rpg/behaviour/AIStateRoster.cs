namespace Vask.Rpg;

/// <summary>Makes the behaviour state that an <see cref="AIStates"/> value names.</summary>
public static class AIStateRoster
{
    /// <summary>
    /// A new state bound to <paramref name="unitController"/>. A value without a state of its own
    /// gets a plain, unbound state that never touches the unit's input.
    /// </summary>
    public static BaseAIState Get(AIStates aiState, UnitController unitController)
    {
        BaseAIState? state = aiState switch
        {
            AIStates.Player => new PlayerInputAIState(),
            AIStates.RatAIIdleRandomWalk => new RatIdleAIState(),
            AIStates.SpiderAIIdleRandomWalk => new SpiderIdleAIState(),
            AIStates.RatAIAttack => new RatAttackAIState(),
            AIStates.SpiderAIAttack => new SpiderAttackAIState(),
            _ => null,
        };

        return state is null ? new BaseAIState() : state.Init(unitController);
    }
}
