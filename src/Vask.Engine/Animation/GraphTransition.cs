namespace Vask.Engine.Animation;

/// <summary>A transition with its names resolved to indices.</summary>
internal sealed class GraphTransition(AnimatorTransition source, int to, int trigger, (int Parameter, AnimatorCondition Condition)[] conditions)
{
    public AnimatorTransition Source { get; } = source;

    public int To { get; } = to;

    /// <summary>Parameter index of the trigger, or -1.</summary>
    public int Trigger { get; } = trigger;

    public (int Parameter, AnimatorCondition Condition)[] Conditions { get; } = conditions;
}
