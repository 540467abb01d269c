using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>A variant's timing and path.</summary>
public sealed partial class UnitActionData
{
    /// <summary>Animation trigger raised when the variant starts.</summary>
    public string AnimatorTrigger = "";

    /// <summary>Length of the action in seconds.</summary>
    [ValueRange(0)]
    public float Duration;

    /// <summary>Moments of the action's game logic, in firing order.</summary>
    public UnitAnimationEvent[] Events = [];

    /// <summary>The path in the unit's frame at the start of the action (x right, y up, z forward).</summary>
    public MoveTargetPoint[] MoveTargetPoints = [];
}
