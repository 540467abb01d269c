using System.Numerics;
using Vask.Engine.Content;
using Vask.Rpg;
using Vask.Testing.Sandbox;

namespace Vask.Bench.Scenarios;

/// <summary>
/// The shipped valley with the most arrows shown at once in flight, and the lighting applied for
/// a viewer moving in and out of the dark hollow: cost and allocations of a frame and of each part.
/// </summary>
public sealed class EffectsScenario : IBenchScenario
{
    private const int FramesPerSample = 100;
    private const double Frame = 1.0 / 60.0;
    private const int VolleyCalls = 3;

    // The one before measuring, the measure's own warm-up, and the measured ones.
    private const int Volleys = VolleyCalls + 2;

    public string Name => "effects";

    public string Description => $"{ArrowsView.MaxArrows} arrows in flight and the lighting for a viewer crossing the hollow: frame cost, allocations";

    public void Run(BenchReport report)
    {
        using var sandbox = SandboxWorld.Create("Worlds/ValleyWorld");
        var host = sandbox.Host;
        var world = sandbox.World;
        var arrows = world.SceneObject.AddComponent<ArrowsView>();
        var shell = Assets.Load<WeaponEquipConfig>("Items/Arrows");

        // The arrows are made beforehand, as the simulation would hand them over: what a volley
        // allocates is then the view's own work. Every volley shoots fresh arrows.
        var volleys = new ArrowData[Volleys][];
        for (var v = 0; v < Volleys; v++)
        {
            volleys[v] = new ArrowData[ArrowsView.MaxArrows];
            for (var i = 0; i < ArrowsView.MaxArrows; i++)
            {
                var direction = Vector3.Normalize(new Vector3(MathF.Cos(i), 3f, MathF.Sin(i)));
                volleys[v][i] = new ArrowData { Position = new Vector3(0f, 10f, 0f), VelocityVector = direction, Config = shell };
            }
        }

        var volley = 0;
        void Volley()
        {
            foreach (var arrow in volleys[volley++])
            {
                arrows.OnShoot(arrow);
            }
        }

        void Frames() => host.Tick(FramesPerSample, Frame);

        host.Tick(10, Frame);
        var empty = Measure.Median(Measure.Samples(2, 8, Frames)) * 1000.0 / FramesPerSample;
        Volley();
        host.Tick(10, Frame);
        var flying = Measure.Median(Measure.Samples(2, 8, Frames)) * 1000.0 / FramesPerSample;
        var flyingAlloc = Measure.AllocatedPerCall(3, Frames) / FramesPerSample;
        var volleyAlloc = Measure.AllocatedPerCall(VolleyCalls, Volley) / ArrowsView.MaxArrows;

        var lighting = world.LightingController;
        var visuals = lighting.SceneObject.GetComponent<LightingVisuals>()!;
        var step = 0;
        void Light()
        {
            for (var i = 0; i < FramesPerSample; i++)
            {
                // Back and forth through the hollow's mouth.
                var z = 40f + (step++ % 20);
                lighting.UpdateSun();
                visuals.ApplyLighting(new Vector3(-100f, 5f, z));
            }
        }

        var light = Measure.Median(Measure.Samples(3, 10, Light)) * 1e6 / FramesPerSample;
        var lightAlloc = Measure.AllocatedPerCall(3, Light) / FramesPerSample;

        BenchReport.Note($"{arrows.SpawnedArrows.Count} arrows shown; each frame flies and spins them all");
        report.Metric("effects.frame_no_arrows_us", empty, "us");
        report.Metric("effects.frame_31_arrows_us", flying, "us");
        report.Metric("effects.frame_31_arrows_alloc_bytes", flyingAlloc, "bytes");
        report.Metric("effects.shot_alloc_bytes", volleyAlloc, "bytes");
        report.Metric("effects.lighting_update_ns", light, "ns");
        report.Metric("effects.lighting_update_alloc_bytes", lightAlloc, "bytes");
    }
}
