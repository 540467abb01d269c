using Vask.Engine.Diagnostics;

namespace Vask.Engine.Timing;

/// <summary>
/// One frame, in order: advance the clock; <see cref="FrameStarted"/> (devices are sampled);
/// Start of new components; as many fixed steps as the scaled time calls for (FixedUpdate, then
/// routines waiting for the end of the fixed step); Start of components made during them; Update;
/// routines and async continuations; repeating timers; LateUpdate; destroys that are due; the
/// renderers (scene, then UI).
/// </summary>
public sealed class MainLoop
{
    private readonly EngineContext _context;
    private readonly List<IFrameRenderer> _renderers = [];
    private double _accumulator;

    internal MainLoop(EngineContext context) => _context = context;

    /// <summary>Frames longer than this are treated as this long, so a stall does not snowball.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>At most this many fixed steps run in one frame; time beyond them is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    /// <summary>Fixed steps run in the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    public event Action? FrameStarted;

    /// <summary>Awaitable that resumes an async routine in the next frame.</summary>
    public static NextFrameAwaitable Yield() => new(EngineContext.Current.Scheduler);

    public void AddRenderer(IFrameRenderer renderer)
    {
        _renderers.Add(renderer);
        _renderers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveRenderer(IFrameRenderer renderer) => _renderers.Remove(renderer);

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void RunFrame(double unscaledDelta)
    {
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var time = _context.Time;
        var scene = _context.Scene;
        var scheduler = _context.Scheduler;

        var dt = (float)Math.Clamp(unscaledDelta, 0.0, MaximumDeltaTime);
        time.FrameCount++;
        time.UnscaledDeltaTime = dt;
        time.UnscaledTime += dt;
        var scaled = dt * time.TimeScale;
        time.FrameDeltaTime = scaled;
        time.FrameTime += scaled;
        scheduler.BeginFrame();

        FrameStarted?.Invoke();
        scene.RunStarts();

        _accumulator += scaled;
        var step = time.FixedDeltaTime;
        var steps = 0;
        var stepsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_accumulator >= step - 1e-9)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _accumulator %= step;
                break;
            }

            _accumulator -= step;
            steps++;
            time.InFixedStep = true;
            time.FixedTime += step;
            try
            {
                scene.RunFixedUpdate();
                scheduler.RunFixedStepEnd();
            }
            finally
            {
                time.InFixedStep = false;
            }
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        LastFixedSteps = steps;
        var timings = FrameTimings.Of(_context);
        timings.AddFixedSteps(steps, FrameTimings.Milliseconds(stepsStart));
        time.FixedStepFraction = (float)Math.Clamp(_accumulator / step, 0.0, 1.0);
        scene.RunStarts();
        scene.RunUpdate();
        scheduler.RunFrame();
        scheduler.RunTimers();
        scene.RunLateUpdate();
        scene.ProcessDestroys(time.FrameTime);
        scene.CompactRunLists();

        foreach (var r in _renderers)
        {
            try
            {
                r.Render(_context);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Renderer {r.GetType().Name} failed");
            }
        }

        Log.FlushRepeats();
        timings.AddFrame(FrameTimings.Milliseconds(frameStart));
    }
}
