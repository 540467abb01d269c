/*
 * Times the world simulation by calling the world controller's Update directly, without running
 * the host's frame loop during the measurements. It builds the valley world, measures its ticks,
 * adds a crowd around the player and measures again, then times the AI states' own Update apart
 * from the rest of the tick. The phases work on the same WorldState, so each starts from where the
 * one before left it.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Hosting;
using Vask.Engine.Physics;
using Vask.Rpg;

namespace Vask.Bench.Scenarios;

/// <summary>
/// The shipped valley after its initial spawn, then crowded with extra rats and spiders around
/// the player: the cost of a world tick, of the behaviour states alone, and what a tick allocates.
/// </summary>
public sealed class BehaviourScenario : IBenchScenario
{
    private const int CrowdSize = 300;
    private const float CrowdRadius = 60f;
    private const int TicksPerSample = 100;
    private const float Tick = 0.03f;

    public string Name => "behaviour";

    public string Description => $"the valley's own spawn, then {CrowdSize} more creatures within {CrowdRadius} m of the player: world tick, behaviour states, allocations";

    public void Run(BenchReport report)
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        using var host = new HeadlessHost(options);
        host.Context.Time.FixedDeltaTime = Tick;
        var world = host.Context.Scene.Instantiate(BootConfig.I.World.WorldGameObject).GetComponent<WorldGameObject>()!;
        host.Tick();
        PhysicsScene.Of(host.Context).SyncTransforms();
        var state = world.CreateNewWorld();
        Logic.SetCurrentWorld(world, state);
        world.InitialSpawn();
        Logic.WorldController.Init(world.Bounds);
        var input = host.Context.Scene.CreateObject("Input").AddComponent<UserInput>();
        Logic.SetUserInput(input);
        input.GameControllerEnable = true;

        // The player holds out, so that the crowd keeps attacking.
        var player = state.PlayerUnitState!;
        player.SetParameter(SpecificParameters.CurrentHealth, 1e9f);

        void Ticks()
        {
            for (var i = 0; i < TicksPerSample; i++)
            {
                Logic.WorldController.Update(Tick);
            }
        }

        var valleyUnits = state.AllUnits.Count;
        // 13 samples of 100 ticks advance the world by 39 s before the crowd arrives. A sample of
        // 50 ms comes to 50 * 1000 / 100 = 500 us per tick.
        var valleyTick = Measure.Median(Measure.Samples(3, 10, Ticks)) * 1000.0 / TicksPerSample;

        AddCrowd(state, player.Position);
        var crowdTick = Measure.Median(Measure.Samples(3, 10, Ticks)) * 1000.0 / TicksPerSample;
        var tickAlloc = Measure.AllocatedPerCall(3, Ticks) / TicksPerSample;

        // Units without an AI state are left out, and the list is fixed here so that its count can
        // divide both state figures below. AIState is read anew at each call, so a state change
        // between updates is followed.
        var controllers = state.AllUnits.Select(u => Logic.WorldController.GetController(u)!).Where(c => c.AIState is not null).ToList();
        void Think()
        {
            for (var i = 0; i < TicksPerSample; i++)
            {
                foreach (var controller in controllers)
                {
                    controller.AIState!.Update(Tick);
                }
            }
        }

        // Milliseconds to nanoseconds per single state update: with 300 controllers, 6 ms is 6e6 /
        // (100 * 300) = 200 ns.
        var think = Measure.Median(Measure.Samples(3, 10, Think)) * 1e6 / (TicksPerSample * controllers.Count);
        var thinkAlloc = Measure.AllocatedPerCall(3, Think) / (TicksPerSample * controllers.Count);
        var attacking = controllers.Count(c => c.AIState is RatAttackAIState or SpiderAttackAIState);

        BenchReport.Note($"{valleyUnits} units after the initial spawn, {state.AllUnits.Count} with the crowd, {attacking} attacking");
        report.Metric("behaviour.valley_tick_us", valleyTick, "us");
        report.Metric("behaviour.crowd_tick_us", crowdTick, "us");
        report.Metric("behaviour.crowd_tick_alloc_bytes", tickAlloc, "bytes");
        report.Metric("behaviour.state_update_ns", think, "ns");
        report.Metric("behaviour.state_update_alloc_bytes", thinkAlloc, "bytes");
        Logic.WorldController.Dispose();
    }

    private static void AddCrowd(WorldState state, Vector3 centre)
    {
        var kinds = new[] { Assets.Load<UnitConfig>("Units/Rat"), Assets.Load<UnitConfig>("Units/Spider") };
        // The fixed seed gives the same angles and distances in each run, which keeps crowds
        // comparable.
        var random = new Random(5);
        for (var i = 0; i < CrowdSize; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            // The square root spreads units evenly over the disc's area: a draw of 0.25 gives 30
            // m, so about a quarter of them fall within half the radius, which holds a quarter of
            // the area.
            var distance = MathF.Sqrt(random.NextSingle()) * CrowdRadius;
            var top = centre + new Vector3(MathF.Cos(angle) * distance, 60f, MathF.Sin(angle) * distance);
            // The ray starts 60 m above the player's height and ends 60 m below it; where it hits
            // nothing, the unit is put at the player's height.
            var position = Physics.Raycast(top, -Vector3.UnitY, out var hit, 120f, 1) ? hit.Point : top with { Y = centre.Y };
            var unit = new UnitState(state.NextId, kinds[i % kinds.Length], position, Quaternion.Identity)
            {
                PhysicSurfaceType = PhysicSurfaceTypes.OnGround,
            };
            state.Add(unit);
        }
    }
}
