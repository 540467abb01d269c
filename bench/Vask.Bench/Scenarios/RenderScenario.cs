/*
 * Measures what a frame of the showcase scene costs in a desktop window. Run first makes sure
 * there is a display, then opens one DesktopHost and passes it through three stages in a fixed
 * order: the full frame, PriceFeatures, and Crowd. The stages share the host and its scene, so
 * each must leave it fit for the next; PriceFeatures turns every feature back on, while Crowd adds
 * objects it does not remove and so comes last. StartDisplayIfNeeded and its Display own the
 * virtual display server, which must outlive the window.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Vask.Engine.Animation;
using Vask.Engine.Content;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Hosting;
using Vask.Engine.Rendering;
using Vask.Showcase;

namespace Vask.Bench.Scenarios;

/// <summary>
/// Frame time of the showcase scene in a 1280x720 window (on a virtual display when there is no
/// display), with every renderer feature on and then with one feature off at a time.
/// </summary>
public sealed partial class RenderScenario : IBenchScenario
{
    private const int Warmup = 60;
    private const int Frames = 300;
    private const int FeatureFrames = 150;
    /// <summary>
    /// Nine configurations (eight features and the baseline) each get one block per round, so
    /// pricing draws 9 × 6 × 35 = 1890 frames, five of every 35 being warm-up.
    /// </summary>
    private const int Rounds = 6;
    private const int BlockFrames = 30;
    private const int CrowdSize = 24;

    public string Name => "render";

    public string Description => "showcase scene at 1280x720: frame ms (median, p95), triangles and draw calls, cost of each feature";

    public void Run(BenchReport report)
    {
        // Declared before the host, so it is disposed after it: the window closes while its
        // display server still runs. A null display is allowed and disposes nothing.
        using var display = StartDisplayIfNeeded();
        BenchReport.Note($"load average before the run: {LoadAverage()}");
        using (var host = Open(out var renderer))
        {
            var all = Sample(host, Warmup, Frames);
            // Read before PriceFeatures switches anything, so the counts belong to the frame with
            // the full feature set.
            var stats = RenderStats.Of(host.Context);
            report.Metric("render.frame_ms_median", Measure.Median(all), "ms");
            report.Metric("render.frame_ms_p95", Measure.Percentile(all, 0.95), "ms");
            report.Metric("render.triangles", stats.Triangles, "tris");
            report.Metric("render.draw_calls", stats.DrawCalls, "calls");
            report.Metric("render.shadow_draw_calls", stats.ShadowDrawCalls, "calls");
            report.Metric("render.shadow_triangles", stats.ShadowTriangles, "tris");
            report.Metric("render.static_batches", stats.StaticBatches, "batches");
            report.Metric("render.culled_objects", stats.CulledObjects, "objects");
            report.Metric("render.alloc_bytes_per_frame", Measure.AllocatedPerCall(FeatureFrames, () => host.RunFrame()), "bytes");
            PriceFeatures(report, host, renderer);
            Crowd(report, host);
        }

        BenchReport.Note($"load average after the run: {LoadAverage()} (other work on the machine slows software rendering)");
    }

    /// <summary>
    /// Turns one feature off at a time. Configurations take turns in short blocks, and each keeps
    /// its best block, so load from other processes falls on all of them alike.
    /// </summary>
    private static void PriceFeatures(BenchReport report, DesktopHost host, SceneRenderer renderer)
    {
        // Each row pairs a metric name with the setter for one option. The names are also compared
        // as strings further down, for static_batching and for the features that save time, so a
        // renamed row must be renamed there too.
        var o = renderer.Options;
        (string Name, Action<bool> Set)[] features =
        [
            ("shadows", on => o.Shadows = on),
            ("shadow_caching", on => o.ShadowCaching = on),
            ("fog", on => o.Fog = on),
            ("sky", on => o.Sky = on),
            ("antialiasing", on => o.Antialiasing = on),
            ("point_lights", on => o.PointLights = on),
            ("frustum_culling", on => o.FrustumCulling = on),
            ("static_batching", on => o.StaticBatching = on),
        ];
        // One slot per feature, and a last one, at index features.Length, for the baseline with
        // nothing turned off.
        var best = new double[features.Length + 1];
        Array.Fill(best, double.MaxValue);
        var unbatchedCalls = 0;
        for (var round = 0; round < Rounds; round++)
        {
            // The bound is inclusive: the pass with k equal to features.Length switches nothing
            // and measures the baseline.
            for (var k = 0; k <= features.Length; k++)
            {
                if (k < features.Length)
                {
                    features[k].Set(false);
                }

                // The five warm-up frames keep the first frames after a switch out of the median.
                best[k] = Math.Min(best[k], Measure.Median(Sample(host, 5, BlockFrames)));
                if (k < features.Length && features[k].Name == "static_batching")
                {
                    // Must be read before the setter below turns batching on again.
                    unbatchedCalls = RenderStats.Of(host.Context).DrawCalls;
                }

                if (k < features.Length)
                {
                    // Sets true rather than a saved value, so the method counts on each feature
                    // being on when it starts.
                    features[k].Set(true);
                }
            }
        }

        var baseline = best[features.Length];
        report.Metric("render.frame_ms_best_block", baseline, "ms");
        for (var k = 0; k < features.Length; k++)
        {
            // Culling and batching save time: their figure is what turning them off adds.
            var saves = features[k].Name is "frustum_culling" or "static_batching" or "shadow_caching";
            // Both forms give a positive figure in the usual case. With a baseline of 10 ms, 8 ms
            // without shadows gives a shadow cost of 2 ms, and 13 ms without culling gives a
            // cost_without of 3 ms.
            report.Metric(saves ? $"render.cost_without_{features[k].Name}_ms" : $"render.cost_{features[k].Name}_ms",
                saves ? best[k] - baseline : baseline - best[k], "ms");
        }

        report.Metric("render.unbatched_draw_calls", unbatchedCalls, "calls");
    }

    /// <summary>
    /// The game's window (no multisampling). One window per run: opening a second one in the
    /// same process is not reliable under a virtual display.
    /// </summary>
    /// <summary>Many animated humanoids in view: what a busy fight costs.</summary>
    private static void Crowd(BenchReport report, DesktopHost host)
    {
        var template = host.Context.Assets.Load<Template>("Models/Humanoid");
        var forward = Animator.StringToHash("Forward");
        for (var i = 0; i < CrowdSize; i++)
        {
            // Rows of six: i % 6 picks the column and the integer division i / 6 the row. For i =
            // 8 that is column 2, row 1, or (-1.6, 2, 8).
            var position = new Vector3(-6f + i % 6 * 2.2f, 2f, 6f + i / 6 * 2f);
            host.Context.Scene.Instantiate(template, null, position).GetComponent<Animator>()!.SetFloat(forward, 0.45f);
        }

        var samples = Sample(host, 30, FeatureFrames);
        report.Metric($"render.crowd{CrowdSize}.frame_ms_median", Measure.Median(samples), "ms");
        report.Metric($"render.crowd{CrowdSize}.frame_ms_p95", Measure.Percentile(samples, 0.95), "ms");
        report.Metric($"render.crowd{CrowdSize}.draw_calls", RenderStats.Of(host.Context).DrawCalls, "calls");
        report.Metric($"render.crowd{CrowdSize}.triangles", RenderStats.Of(host.Context).Triangles, "tris");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The renderer is handed out as well
    /// because PriceFeatures needs its options.
    /// </summary>
    private static DesktopHost Open(out SceneRenderer renderer)
    {
        var host = new DesktopHost(Options(), new WindowOptions
        {
            Title = "Vask bench",
            Multisample = false,
            Resizable = false,
            FixedFrameSeconds = 1.0 / 60.0,
        });
        renderer = new SceneRenderer();
        host.Context.Loop.AddRenderer(renderer);
        host.LoadScene(ShowcaseProgram.Scene);
        return host;
    }

    /// <summary>
    /// The first three fields are the load over 1, 5 and 15 minutes. Systems without that file
    /// report "unknown".
    /// </summary>
    private static string LoadAverage()
        => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static HostOptions Options()
    {
        var o = ShowcaseProgram.CreateOptions();
        o.ContentAssemblies.Add(Vask.Rpg.RpgContent.Assembly);
        return o;
    }

    private static double[] Sample(DesktopHost host, int warmup, int frames) => Measure.Samples(warmup, frames, () => host.RunFrame());

    /// <summary>
    /// Returns null when DISPLAY is already set or the system is not Linux. Otherwise it starts
    /// Xvfb, points this process at it, and leaves the caller to dispose the result, which stops
    /// the server.
    /// </summary>
    internal static Display? StartDisplayIfNeeded()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux())
        {
            return null;
        }

        for (var n = 140; n < 180; n++)
        {
            var socket = $"/tmp/.X11-unix/X{n}";
            // Either file marks the display number as taken, so the next one is tried.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists(socket))
            {
                continue;
            }

            // With -terminate the server exits once its last client has gone, so Dispose may find
            // it already stopped.
            var server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x720x24 -nolisten tcp -terminate")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            // The socket appearing is the sign that clients can connect. The wait polls every 50
            // ms and ends early if the process exits.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket) && !server.HasExited && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }

            if (server.HasExited || !File.Exists(socket))
            {
                if (!server.HasExited)
                {
                    server.Kill();
                }

                continue;
            }

            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            // On Unix the .NET call above changes only the runtime's own copy of the environment.
            // Native windowing code reads the C one, so it has to be set there too.
            _ = SetEnv("DISPLAY", $":{n}", 1);
            BenchReport.Note($"started Xvfb on :{n}");
            return new Display(server);
        }

        // Reached only when all forty numbers, 140 to 179, were taken or failed. A missing Xvfb
        // program does not get here, because Process.Start throws.
        throw new InvalidOperationException("No display and Xvfb could not be started.");
    }

    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Returns 0 when the signal was sent; Dispose falls back to a hard kill on any other result.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    internal sealed class Display(Process server) : IDisposable
    {
        /// <summary>
        /// Waits up to five seconds for the polite stop before killing. Clearing DISPLAY afterwards
        /// lets a later StartDisplayIfNeeded see that there is no display and start a new server.
        /// </summary>
        public void Dispose()
        {
            // A polite stop lets Xvfb remove its lock file; a killed one leaves the display number blocked.
            if (!server.HasExited && (Kill(server.Id, SigTerm) != 0 || !server.WaitForExit(5000)))
            {
                server.Kill();
                server.WaitForExit(5000);
            }

            server.Dispose();
            Environment.SetEnvironmentVariable("DISPLAY", null);
        }
    }
}
