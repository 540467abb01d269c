namespace Vask.Rpg;

/// <summary>A moment of an action, in seconds from its start, with an authored value.</summary>
public struct UnitAnimationEvent
{
    public float Time;
    public float Value;

    public UnitAnimationEvent(float time, float value)
    {
        Time = time;
        Value = value;
    }

    public override readonly string ToString() => $"{Time}s ({Value})";
}
