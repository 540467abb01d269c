/*
 * Measures frame times and drawing counts of the game in its window and prints them as metric
 * lines. Run points ReplaySession at the route, opens the host, waits until WorldRunning holds,
 * discards the warm-up frames and then samples each measured frame. Percentile and Metric reduce
 * and print the samples afterwards, outside the timed loop. The exit code is 1 when the window
 * closes early or the world does not start.
 */
using System.Diagnostics;
using System.Globalization;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Diagnostics;
using Vask.Engine.Rendering;
using Vask.Engine.Timing;
using Vask.Rpg;

namespace Vask.App;

/// <summary>
/// <c>--bench-frames N</c>: the shipped valley in the window, along the fixed route of the
/// recording that ships in content, measured over N frames after a warm-up; prints the same
/// <c>metric</c> lines as the benchmarks, so a player can measure their own machine.
/// </summary>
internal static class FrameBench
{
    public const string Route = "Replays/BenchRoute" + ReplayFormat.Extension;
    private const int WarmupFrames = 90;
    /// <summary>
    /// The metric name play.frames_over_50ms spells this number out, so change both together.
    /// </summary>
    private const double HitchMs = 50.0;

    public static int Run(int frames)
    {
        Log.AddSink(new ConsoleLogSink());
        var route = Path.Combine(Engine.Hosting.HostOptions.DefaultContentRoot(), Route);
        // Set before the host is created; null selects the branch below that starts a new world
        // without a route.
        ReplaySession.PlaybackPath = File.Exists(route) ? route : null;
        try
        {
            // Frames count as 1/60 s whatever they take, so every machine walks the same route.
            using var host = GameProgram.CreateHost(new WindowOptions { Title = "Vask (measuring)", FixedFrameSeconds = 1.0 / 60.0 });
            if (ReplaySession.PlaybackPath is null)
            {
                Console.WriteLine($"# {route} is missing: measuring the start of a world without a route");
                _ = Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
            }

            // Waits at most 600 frames, about 10 s of game time at the fixed 1/60 s.
            for (var i = 0; i < 600 && !WorldRunning(); i++)
            {
                if (!host.RunFrame())
                {
                    return 1;
                }
            }

            if (!WorldRunning())
            {
                Console.Error.WriteLine("the world did not start; see the log above");
                return 1;
            }

            for (var i = 0; i < WarmupFrames; i++)
            {
                host.RunFrame();
            }

            // Allocated before the loop so the arrays do not grow while frames are timed. Frames
            // must be at least 1, since Percentile fails on an empty array.
            var frameMs = new double[frames];
            var workMs = new double[frames];
            var drawCalls = new double[frames];
            var triangles = new double[frames];
            var shadowCalls = new double[frames];
            var tickMs = new List<double>();
            var timings = FrameTimings.Of(host.Context);
            var stats = RenderStats.Of(host.Context);
            for (var i = 0; i < frames; i++)
            {
                // The stopwatch spans the whole of RunFrame, including the presentation of the
                // frame.
                var start = Stopwatch.GetTimestamp();
                if (!host.RunFrame())
                {
                    return 1;
                }

                frameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                workMs[i] = timings.LastFrameMs;
                drawCalls[i] = stats.DrawCalls;
                triangles[i] = stats.Triangles;
                shadowCalls[i] = stats.ShadowDrawCalls;
                // Frames that ran no fixed step add no sample, so tickMs can be shorter than the
                // other series or empty.
                if (host.Context.Loop.LastFixedSteps > 0)
                {
                    tickMs.Add(timings.LastStepMs);
                }
            }

            Metric("play.frame_ms_median", Percentile(frameMs, 0.5), "ms");
            Metric("play.frame_ms_p95", Percentile(frameMs, 0.95), "ms");
            Metric("play.frame_ms_max", frameMs.Max(), "ms");
            // A frame over 50 ms (three at 60 a second) is a stall a player sees.
            Metric("play.frames_over_50ms", frameMs.Count(ms => ms > HitchMs), "frames");
            Metric("play.work_ms_median", Percentile(workMs, 0.5), "ms");
            Metric("play.draw_calls", Percentile(drawCalls, 0.5), "calls");
            Metric("play.shadow_draw_calls", Percentile(shadowCalls, 0.5), "calls");
            Metric("play.triangles", Percentile(triangles, 0.5), "triangles");
            // Percentile would throw on an empty list, so no ticks is reported as 0.
            Metric("play.tick_ms_median", tickMs.Count == 0 ? 0 : Percentile([.. tickMs], 0.5), "ms");
            // Passing false forces no collection, so garbage not yet collected is counted too.
            Metric("play.managed_mb", GC.GetTotalMemory(false) / (1024.0 * 1024.0), "MB");
            return 0;
        }
        finally
        {
            ReplaySession.CloseWorld();
            // The path is static; clearing it keeps a later world in this process from playing the
            // route.
            ReplaySession.PlaybackPath = null;
        }
    }

    /// <summary>
    /// A missing screen manager compares as null == false, which is false, so it counts as not
    /// running.
    /// </summary>
    private static bool WorldRunning() => Logic.WorldController.TickCount > 0 && UIScreenManager.I?.IsLoadingShown == false;

    /// <summary>
    /// The invariant culture keeps the decimal point the same on each machine; G6 prints 16.666667
    /// as 16.6667.
    /// </summary>
    private static void Metric(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"metric {name} {value:G6} {unit}"));

    /// <summary>
    /// Nearest rank, without interpolation: for 10 values, 0.5 gives index 4 and 0.95 gives
    /// ceil(9.5) - 1 = 9. It sorts a clone, so the caller's samples keep their frame order.
    /// </summary>
    private static double Percentile(double[] values, double share)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
