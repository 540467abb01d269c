using Vask.Engine.Content;

namespace Vask.Engine.Animation;

/// <summary>
/// A way from one state to another (from any state when <see cref="From"/> is "Any"). It fires
/// when its trigger is set (if it names one, which it then consumes), every condition holds, and
/// (with an exit time) the state has played that share of its length; it then cross-fades over
/// <see cref="Duration"/> seconds.
/// </summary>
[ContentType]
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    public string From = AnyState;

    public string To = "";

    public string Trigger = "";

    public List<AnimatorCondition> Conditions = [];

    public bool HasExitTime;

    /// <summary>Share of the source state's length (1 is its end) from which the transition may fire.</summary>
    [ValueRange(0)]
    public float ExitTime = 1f;

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    [ValueRange(0)]
    public float Duration = 0.15f;

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf;
}
