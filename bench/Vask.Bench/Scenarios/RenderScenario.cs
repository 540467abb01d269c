using System.Diagnostics;
using System.Runtime.InteropServices;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Hosting;
using Vask.Engine.Rendering;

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

    public string Name => "render";

    public string Description => "showcase scene at 1280x720: frame ms (median, p95), triangles and draw calls, cost of each feature";

    public void Run(BenchReport report)
    {
        using var display = StartDisplayIfNeeded();
        foreach (var msaa in new[] { true, false })
        {
            using var host = new DesktopHost(Options(), new WindowOptions { Title = "Vask bench", Multisample = msaa, Resizable = false, FixedFrameSeconds = 1.0 / 60.0 });
            var renderer = new SceneRenderer();
            host.Context.Loop.AddRenderer(renderer);
            host.LoadScene("Scenes/Showcase");
            var prefix = msaa ? "render" : "render.no_msaa";
            var all = Sample(host, Warmup, Frames);
            var stats = RenderStats.Of(host.Context);
            report.Metric($"{prefix}.frame_ms_median", Measure.Median(all), "ms");
            report.Metric($"{prefix}.frame_ms_p95", Measure.Percentile(all, 0.95), "ms");
            if (!msaa)
            {
                continue;
            }

            report.Metric("render.triangles", stats.Triangles, "tris");
            report.Metric("render.draw_calls", stats.DrawCalls, "calls");
            report.Metric("render.shadow_draw_calls", stats.ShadowDrawCalls, "calls");
            report.Metric("render.shadow_triangles", stats.ShadowTriangles, "tris");
            report.Metric("render.static_batches", stats.StaticBatches, "batches");
            report.Metric("render.culled_objects", stats.CulledObjects, "objects");
            var baseline = Measure.Median(Sample(host, 10, FeatureFrames));
            Price(report, host, baseline, "shadows", o => o.Shadows = false, o => o.Shadows = true);
            Price(report, host, baseline, "fog", o => o.Fog = false, o => o.Fog = true);
            Price(report, host, baseline, "point_lights", o => o.PointLights = false, o => o.PointLights = true);
            Price(report, host, baseline, "frustum_culling", o => o.FrustumCulling = false, o => o.FrustumCulling = true, inverse: true);
            Price(report, host, baseline, "static_batching", o => o.StaticBatching = false, o => o.StaticBatching = true, inverse: true);
            var alloc = Measure.AllocatedPerCall(FeatureFrames, () => host.RunFrame());
            report.Metric("render.alloc_bytes_per_frame", alloc, "bytes");

            void Price(BenchReport r, DesktopHost h, double on, string feature, Action<RendererOptions> off, Action<RendererOptions> back, bool inverse = false)
            {
                off(renderer.Options);
                var without = Measure.Median(Sample(h, 10, FeatureFrames));
                if (feature == "static_batching")
                {
                    // Read before switching back, to report the draw calls without merging.
                    r.Metric("render.unbatched_draw_calls", RenderStats.Of(h.Context).DrawCalls, "calls");
                }

                back(renderer.Options);
                // Culling and batching save time: their figure is what turning them off adds.
                r.Metric(inverse ? $"render.cost_without_{feature}_ms" : $"render.cost_{feature}_ms", inverse ? without - on : on - without, "ms");
            }
        }
    }

    private static HostOptions Options()
    {
        var o = new HostOptions();
        o.ContentAssemblies.Add(Vask.Rpg.RpgContent.Assembly);
        return o;
    }

    private static double[] Sample(DesktopHost host, int warmup, int frames) => Measure.Samples(warmup, frames, () => host.RunFrame());

    private static Display? StartDisplayIfNeeded()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux())
        {
            return null;
        }

        for (var n = 140; n < 180; n++)
        {
            var socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists(socket))
            {
                continue;
            }

            var server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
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
            _ = SetEnv("DISPLAY", $":{n}", 1);
            BenchReport.Note($"started Xvfb on :{n}");
            return new Display(server);
        }

        throw new InvalidOperationException("No display and Xvfb could not be started.");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private sealed class Display(Process server) : IDisposable
    {
        public void Dispose()
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }

            server.Dispose();
            Environment.SetEnvironmentVariable("DISPLAY", null);
        }
    }
}
