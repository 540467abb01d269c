/*
 * Measures the game in a fixed order on one booted host: menu frames, then a world start, then the
 * running world. Each stage leaves behind the state the next one measures, so the stages cannot be
 * reordered. Frame figures go through the host's loop, while tick figures call the world
 * controller directly in 0.03 s steps.
 */
using System.Diagnostics;
using Vask.Engine.Input;
using Vask.Rpg;

namespace Vask.Bench.Scenarios;

/// <summary>The shipped game without a window: the main menu, a world start, and the running world's frames and ticks.</summary>
public sealed class WorldScenario : IBenchScenario
{
    private const double Frame = 1.0 / 60.0;
    private const int TicksPerSample = 1000;

    public string Name => "world";

    public string Description => "shipped first scene headless: menu frames, world start, running-world frames and ticks";

    public void Run(BenchReport report)
    {
        using var host = ShippedGame.Boot(new ScriptedInputSource());
        host.Tick(60, Frame);

        var menu = Measure.Samples(100, 1000, () => host.Context.Loop.RunFrame(Frame));
        report.Metric("world.menu_frame_ms", Measure.Median(menu), "ms");
        report.Metric("world.menu_alloc_bytes_per_frame", Measure.AllocatedPerCall(600, () => host.Context.Loop.RunFrame(Frame)), "bytes");

        // The clock covers both the start call and the frames run until the player's screen is
        // current.
        var clock = Stopwatch.StartNew();
        _ = Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
        var frames = 0;
        // The cap ends the wait after 600 frames, so a start_frames of 600 can mean the screen
        // never came up.
        while (UIScreenManager.I.CurrentScreen?.Name != "PlayerController" && frames < 600)
        {
            host.Context.Loop.RunFrame(Frame);
            frames++;
        }

        report.Metric("world.start_ms", clock.Elapsed.TotalMilliseconds, "ms");
        report.Metric("world.start_frames", frames, "frames");

        host.Tick(120, Frame);
        var running = Measure.Samples(100, 1000, () => host.Context.Loop.RunFrame(Frame));
        report.Metric("world.running_frame_ms", Measure.Median(running), "ms");
        report.Metric("world.running_frame_ms_p95", Measure.Percentile(running, 0.95), "ms");
        report.Metric("world.running_alloc_bytes_per_frame", Measure.AllocatedPerCall(600, () => host.Context.Loop.RunFrame(Frame)), "bytes");
        report.Metric("world.tick_alloc_bytes", Measure.AllocatedPerCall(10_000, () => Logic.WorldController.Update(0.03f)), "bytes");
        var ticks = Measure.Samples(20, 200, () =>
        {
            for (var i = 0; i < TicksPerSample; i++)
            {
                Logic.WorldController.Update(0.03f);
            }
        });
        // A sample holds 1000 ticks in milliseconds, so a median of 0.5 ms gives 0.5 * 1e6 / 1000
        // = 500 ns per tick.
        report.Metric("world.tick_ns", Measure.Median(ticks) * 1e6 / TicksPerSample, "ns");
    }
}
