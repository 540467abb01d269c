using System.Diagnostics;

namespace Vask.Engine.Timing;

/// <summary>
/// How long the last frames took to work out and draw (the main loop's own time, without waiting
/// for the display), and how long their fixed steps took, kept over the last few seconds for a
/// performance readout.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Frames kept: three seconds at 60 frames per second.</summary>
    public const int Window = 180;

    private readonly double[] _frameMs = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _next;
    private int _count;

    /// <summary>The last frame's work, in milliseconds.</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>The last frame's fixed steps together, in milliseconds (0 when it had none).</summary>
    public double LastFixedStepsMs { get; private set; }

    /// <summary>The fixed steps of the last frame that had any.</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>The time of one fixed step in the last frame that had any, in milliseconds.</summary>
    public double LastStepMs { get; private set; }

    public int Count => _count;

    public static FrameTimings Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var timings = context.GetService<FrameTimings>();
        if (timings is null)
        {
            timings = new FrameTimings();
            context.SetService(timings);
        }

        return timings;
    }

    public static double Milliseconds(long startTimestamp) => Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;

    public void AddFrame(double milliseconds)
    {
        LastFrameMs = milliseconds;
        _frameMs[_next] = milliseconds;
        _next = (_next + 1) % Window;
        _count = Math.Min(_count + 1, Window);
    }

    public void AddFixedSteps(int steps, double milliseconds)
    {
        LastFixedStepsMs = milliseconds;
        if (steps > 0)
        {
            LastFixedSteps = steps;
            LastStepMs = milliseconds / steps;
        }
    }

    /// <summary>The given share (0..1) of the kept frames took at most this long; 0 before the first frame.</summary>
    public double Percentile(double share)
    {
        if (_count == 0)
        {
            return 0;
        }

        Array.Copy(_frameMs, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        var index = (int)Math.Ceiling(share * _count) - 1;
        return _sorted[Math.Clamp(index, 0, _count - 1)];
    }
}
