/*
 * Fills a scene with 10,000 objects, each holding one component with trivial callbacks, so that a
 * frame's time is mostly the loop's own dispatch. It runs 120 frames first, then measures time and
 * allocations on the same running host.
 */
using Vask.Engine.Hosting;
using Vask.Engine.Scenes;

namespace Vask.Bench.Scenarios;

/// <summary>Frame-loop overhead: 10,000 components with a per-frame and a fixed-step callback.</summary>
public sealed class LoopScenario : IBenchScenario
{
    private const int ComponentCount = 10_000;

    public string Name => "loop";

    public string Description => "frame loop with 10,000 components (Update + FixedUpdate), 60 Hz frames, 0.03 s fixed step";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        host.Context.Time.FixedDeltaTime = 0.03f;
        for (var i = 0; i < ComponentCount; i++)
        {
            var parent = host.Context.Scene.CreateObject($"Object{i}");
            parent.AddComponent<Ticker>();
        }

        const double frame = 1.0 / 60.0;
        host.Tick(120, frame);
        var samples = Measure.Samples(200, 2000, () => host.Context.Loop.RunFrame(frame));
        var alloc = Measure.AllocatedPerCall(2000, () => host.Context.Loop.RunFrame(frame));
        report.Metric("loop.frame_ms", Measure.Median(samples), "ms");
        report.Metric("loop.frame_ms_p95", Measure.Percentile(samples, 0.95), "ms");
        report.Metric("loop.alloc_bytes_per_frame", alloc, "bytes");
        // Counts 1.5 calls per component and frame: one Update and about half a FixedUpdate, as a
        // 1/60 s frame is 0.56 of a 0.03 s step. A median of 3 ms gives 3e6 / 15,000 = 200 ns.
        report.Metric("loop.component_call_ns", Measure.Median(samples) * 1e6 / (ComponentCount * 1.5), "ns");
    }

    private sealed class Ticker : SceneComponent
    {
        private float _sum;

        protected override void Update() => _sum += 1f;

        protected override void FixedUpdate() => _sum -= 0.5f;
    }
}
