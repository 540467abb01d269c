namespace Vask.Rpg;

/// <summary>Makes the behaviour state that an <see cref="AIStates"/> value names.</summary>
public static class AIStateRoster
{
    /// <summary>
    /// A state bound to <paramref name="unitController"/>, as new. A value without a state of its
    /// own gets a plain, unbound state that never touches the unit's input.
    /// </summary>
    /// <remarks>
    /// Creatures hand over between wandering and attacking whenever an enemy comes and goes, so
    /// their states are kept per unit and made ready again by their Init instead of allocated.
    /// </remarks>
    public static BaseAIState Get(AIStates aiState, UnitController unitController)
    {
        ArgumentNullException.ThrowIfNull(unitController);
        if (aiState is AIStates.RatAIIdleRandomWalk or AIStates.SpiderAIIdleRandomWalk or AIStates.RatAIAttack or AIStates.SpiderAIAttack)
        {
            var kept = unitController.KeptAIStates;
            if (!kept.TryGetValue(aiState, out var state))
            {
                state = Make(aiState)!;
                kept.Add(aiState, state);
            }

            return state.Init(unitController);
        }

        var made = Make(aiState);
        return made is null ? new BaseAIState() : made.Init(unitController);
    }

    private static BaseAIState? Make(AIStates aiState) => aiState switch
    {
        AIStates.Player => new PlayerInputAIState(),
        AIStates.RatAIIdleRandomWalk => new RatIdleAIState(),
        AIStates.SpiderAIIdleRandomWalk => new SpiderIdleAIState(),
        AIStates.RatAIAttack => new RatAttackAIState(),
        AIStates.SpiderAIAttack => new SpiderAttackAIState(),
        _ => null,
    };
}
