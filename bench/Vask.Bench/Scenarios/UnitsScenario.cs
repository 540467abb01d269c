using System.Numerics;
using Vask.Engine.Mathematics;
using Vask.Engine.Physics;
using Vask.Rpg;
using Vask.Testing.Sandbox;

namespace Vask.Bench.Scenarios;

/// <summary>
/// A world of 1,000 units walking and turning over hilly ground among box obstacles, each
/// asking for what it sees every tick (refreshed once a world second), on 0.03 s ticks.
/// </summary>
public sealed class UnitsScenario : IBenchScenario
{
    private const int UnitCount = 1000;
    private const int ObstacleCount = 300;
    private const float Tick = 0.03f;

    private readonly List<UnitController> _controllers = [];
    private readonly List<float> _turnRates = [];
    private int _ticks;

    public string Name => "units";

    public string Description => "1,000 units walking and turning on a 320 m terrain with 300 obstacles, vision once a second, 0.03 s ticks";

    public void Run(BenchReport report)
    {
        using var world = SandboxWorld.Create("Sandbox/Field", AddObstacles);
        var rng = new Random(17);
        string[] kinds = ["Units/Humanoid", "Units/Rat"];
        for (var i = 0; i < UnitCount; i++)
        {
            var position = new Vector3(rng.NextSingle() * 300f - 150f, 0f, rng.NextSingle() * 300f - 150f);
            var unit = world.AddStandingUnit(kinds[i % kinds.Length], position, rng.NextSingle() * 360f);
            _controllers.Add(SandboxWorld.ControllerOf(unit));
            _turnRates.Add((rng.NextSingle() - 0.5f) * 60f);
        }

        // Warm up two world minutes: the vision refreshes spread over the second, and the lists
        // (sector lists of both caches, visible sets) grow to the sizes the crowd keeps needing.
        for (var i = 0; i < 4000; i++)
        {
            Step(world);
        }

        var samples = Measure.Samples(100, 1000, () => Step(world));
        var alloc = Measure.AllocatedPerCall(2000, () => Step(world));
        var median = Measure.Median(samples);
        report.Metric("units.tick_ms_1000", median, "ms");
        report.Metric("units.tick_ms_1000_p95", Measure.Percentile(samples, 0.95), "ms");
        report.Metric("units.realtime_ratio_1000", Tick * 1000.0 / median, "x");
        report.Metric("units.unit_step_us", median * 1000.0 / UnitCount, "us");
        report.Metric("units.alloc_bytes_per_tick", alloc, "bytes");
        var moving = _controllers.Count(c => c.UnitState.Velocity.LengthSquared() > 0.01f);
        BenchReport.Note($"{moving} of {UnitCount} units moving at the end; {_ticks} ticks run");
    }

    private static void AddObstacles(Vask.Engine.Scenes.Scene scene)
    {
        var rng = new Random(5);
        for (var i = 0; i < ObstacleCount; i++)
        {
            var box = scene.CreateObject($"Obstacle{i}");
            box.Node.Position = new Vector3(rng.NextSingle() * 300f - 150f, 1f, rng.NextSingle() * 300f - 150f);
            box.Node.Rotation = MathUtil.FromEuler(0f, rng.NextSingle() * 90f, 0f);
            var collider = box.AddComponent<BoxCollider>();
            collider.Size = new Vector3(1f + rng.NextSingle() * 4f, 4f, 1f + rng.NextSingle() * 4f);
        }
    }

    /// <summary>What the behaviour of each unit would write, then one world tick.</summary>
    private void Step(SandboxWorld world)
    {
        var time = (float)world.State.CurrentTime;
        for (var i = 0; i < _controllers.Count; i++)
        {
            var controller = _controllers[i];
            var input = controller.Input;
            input.MoveForwardAxis = 1f;
            var yaw = (i * 7.3f + time * _turnRates[i]) * MathF.PI / 180f;
            input.LookAxis = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            if (_ticks >= i % 34)
            {
                _ = controller.VisibleUnits;
                _ = controller.VisibleList;
            }
        }

        world.Tick(1, Tick);
        _ticks++;
    }
}
