using Vask.Engine;

namespace VaskTimeScale;

/// <summary>
/// The one place that sets the time scale: it is the smallest registered limit, never above 1,
/// and the fixed step shrinks with it so slowed physics still steps smoothly in real time.
/// The list lives for the whole program, across worlds.
/// </summary>
public static class TimeScaleManager
{
    /// <summary>The fixed step at normal speed.</summary>
    public const float NormalFixedDeltaTime = 0.03f;

    public const float MinFixedDeltaTime = 0.001f;

    private static readonly List<TimeScaleLimit> _limits = [];
    private static readonly Action _recalc = RecalcCurrentTimeScale;

    /// <summary>The registered limits, in order of registration.</summary>
    public static IReadOnlyList<TimeScaleLimit> Limits => _limits;

    /// <summary>The time scale of the last recalculation (1 before the first).</summary>
    public static float CurrentTimeScale { get; private set; } = 1f;

    public static void Add(TimeScaleLimit limit)
    {
        ArgumentNullException.ThrowIfNull(limit);
        if (_limits.Contains(limit))
        {
            return;
        }

        _limits.Add(limit);
        limit.OnValueChanged += _recalc;
        RecalcCurrentTimeScale();
    }

    /// <summary>Removes the limit when it is registered; recalculates either way.</summary>
    public static void Remove(TimeScaleLimit limit)
    {
        ArgumentNullException.ThrowIfNull(limit);
        _limits.Remove(limit);
        limit.OnValueChanged -= _recalc;
        RecalcCurrentTimeScale();
    }

    private static void RecalcCurrentTimeScale()
    {
        var scale = 1f;
        for (var i = 0; i < _limits.Count; i++)
        {
            if (_limits[i].MaxTimeScale < scale)
            {
                scale = _limits[i].MaxTimeScale;
            }
        }

        // A negative limit means "stopped": the engine refuses a negative scale.
        scale = Math.Max(0f, scale);
        CurrentTimeScale = scale;
        if (!EngineContext.HasCurrent)
        {
            return;
        }

        var time = EngineContext.Current.Time;
        time.TimeScale = scale;
        time.FixedDeltaTime = Math.Clamp(scale * NormalFixedDeltaTime, MinFixedDeltaTime, NormalFixedDeltaTime);
    }
}
