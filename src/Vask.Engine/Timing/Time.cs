namespace Vask.Engine.Timing;

/// <summary>The clock of the current engine context.</summary>
public static class Time
{
    private static TimeState State => EngineContext.Current.Time;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static double UnscaledTime => State.UnscaledTime;

    public static double TimeSinceStart => State.Time;

    public static long FrameCount => State.FrameCount;

    public static bool InFixedStep => State.InFixedStep;

    /// <summary>How far the frame has run into the next fixed step, 0 to 1.</summary>
    public static float FixedStepFraction => State.FixedStepFraction;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}
