namespace Vask.Engine.Animation;

public enum AnimatorConditionMode
{
    Greater = 0,
    Less = 1,

    /// <summary>Within 0.001 of the threshold (floats set from whole numbers, such as a move state).</summary>
    Equals = 2,
    NotEqual = 3,
}
