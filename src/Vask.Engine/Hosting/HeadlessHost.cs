using Vask.Engine.Diagnostics;
using Vask.Engine.Randomness;
using Vask.Engine.Timing;

namespace Vask.Engine.Hosting;

/// <summary>
/// Runs the frame loop on a fake clock with no window: tests and benchmarks drive it frame by
/// frame. It owns a fresh engine context, logs to memory, and installs the main-loop
/// synchronisation context while it lives.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Context = new EngineContext(options.ContentRoot);
        foreach (var a in options.ContentAssemblies)
        {
            Context.Types.RegisterAssembly(a);
        }

        Context.MakeCurrent();
        SharedRandom.Seed(options.RandomSeed);
        Log.ForgetRepeats();
        Log.AddSink(LogSink);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context.Scheduler.SynchronizationContext);
    }

    public EngineContext Context { get; }

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Tick(int frames = 1, double frameSeconds = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            Context.Loop.RunFrame(frameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        var frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        Tick(frames, frameSeconds);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double frameSeconds = 1.0 / 60.0)
    {
        var frames = (int)Math.Ceiling(maxSeconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Context.Loop.RunFrame(frameSeconds);
        }

        return condition();
    }

    public void Dispose()
    {
        Context.Dispose();
        Log.RemoveSink(LogSink);
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
