/*
 * Tests one float value against a threshold in the chosen mode, with a small tolerance for the two
 * equality modes.
 */
using Vask.Engine.Content;

namespace Vask.Engine.Animation;

/// <summary>A test of a float parameter against a threshold.</summary>
[ContentType]
public sealed class AnimatorCondition
{
    public const float EqualityTolerance = 0.001f;

    public string Parameter = "";

    public AnimatorConditionMode Mode = AnimatorConditionMode.Greater;

    public float Threshold;

    /// <summary>
    /// With Threshold 2, a value of 2.0005 passes Equals and fails NotEqual; NaN fails all four
    /// modes.
    /// </summary>
    public bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => MathF.Abs(value - Threshold) <= EqualityTolerance,
        AnimatorConditionMode.NotEqual => MathF.Abs(value - Threshold) > EqualityTolerance,
        _ => false,
    };
}
