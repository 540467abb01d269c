namespace Vask.Rpg;

/// <summary>Makes the behaviour state an <see cref="AIStates"/> value stands for.</summary>
public static class AIStateRoster
{
    /// <summary>A new, initialised state; a value without a state of its own gets one that does nothing.</summary>
    public static BaseAIState Get(AIStates aiState, UnitController unitController)
    {
        _ = aiState;
        _ = unitController;
        return new BaseAIState();
    }
}
