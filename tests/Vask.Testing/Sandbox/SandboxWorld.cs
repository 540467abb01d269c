using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Hosting;
using Vask.Engine.Mathematics;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;
using Vask.Rpg;

namespace Vask.Testing.Sandbox;

/// <summary>
/// A ready world in one call, for tests and benchmarks: a headless host with the game's content,
/// the root record, a world from a template (by default the small sandbox with a pond and two
/// ledges), its registry and the world controller attached to it. Units are added with
/// <see cref="AddUnit"/> and the world advances tick by tick with <see cref="Tick"/>.
/// </summary>
public sealed class SandboxWorld : IDisposable
{
    public const float TickSeconds = 0.03f;

    private SandboxWorld(HeadlessHost host, WorldGameObject world, WorldState state)
    {
        Host = host;
        World = world;
        State = state;
    }

    public HeadlessHost Host { get; }

    public WorldGameObject World { get; }

    public WorldState State { get; }

    public static WorldController Controller => Logic.WorldController;

    public Scene Scene => Host.Context.Scene;

    /// <summary>
    /// Starts a host, registers a root record with the authored simulation constants and an
    /// empty impact-effect roster, builds the world and attaches the world controller.
    /// </summary>
    public static SandboxWorld Create(string worldTemplate = "Sandbox/World", Action<Scene>? addGeometry = null)
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        var host = new HeadlessHost(options);
        try
        {
            host.Context.Time.FixedDeltaTime = TickSeconds;
            BootConfig.Init(new BootConfig
            {
                Simulation = Assets.Load<SimulationConfig>("Simulation/Simulation"),
                PrefabsRoster = new PrefabsRoster { EffectsByTagRoster = new EffectsByTagRoster() },
            });
            var root = host.Context.Scene.Instantiate(Assets.Load<Template>(worldTemplate));
            var world = root.GetComponent<WorldGameObject>()
                ?? throw new InvalidOperationException($"{worldTemplate} has no WorldGameObject on its root.");
            addGeometry?.Invoke(host.Context.Scene);

            // One frame runs the first-frame callbacks (lighting areas hide their markers).
            host.Tick();
            PhysicsScene.Of(host.Context).SyncTransforms();
            var state = world.CreateNewWorld();
            Logic.SetCurrentWorld(world, state);
            Logic.WorldController.Init(world.Bounds);
            return new SandboxWorld(host, world, state);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A unit of an authored kind, added to the world (so it has a controller and is in both
    /// caches). Unless <paramref name="withBehaviour"/>, it gets a behaviour state that does
    /// nothing, so the caller steers it by writing its input.
    /// </summary>
    public UnitState AddUnit(string unitConfig, Vector3 position, float yawDegrees = 0f, bool withBehaviour = false)
        => AddUnit(Assets.Load<UnitConfig>(unitConfig), position, yawDegrees, withBehaviour);

    public UnitState AddUnit(UnitConfig config, Vector3 position, float yawDegrees = 0f, bool withBehaviour = false)
    {
        var unit = new UnitState(State.NextId, config, position, MathUtil.FromEuler(0f, yawDegrees, 0f));
        if (config.StartAIState == AIStates.Player && State.PlayerUnitState is null)
        {
            State.PlayerUnitState = unit;
        }

        State.Add(unit);
        if (!withBehaviour)
        {
            ControllerOf(unit).AIState = new BaseAIState();
        }

        return unit;
    }

    /// <summary>A unit standing on the ground under <paramref name="position"/> (found with a ray), on its feet and not falling.</summary>
    public UnitState AddStandingUnit(string unitConfig, Vector3 position, float yawDegrees = 0f, bool withBehaviour = false)
    {
        if (Vask.Engine.Physics.Physics.Raycast(position + new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var hit, 100f, PhysicHelper.GroundLayerMask))
        {
            position = hit.Point;
        }

        var unit = AddUnit(unitConfig, position, yawDegrees, withBehaviour);
        unit.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
        return unit;
    }

    public ItemObjectState AddItem(string itemConfig, Vector3 position)
    {
        var item = new ItemObjectState(State.NextId, Assets.Load<InventoryItemConfig>(itemConfig), position, Quaternion.Identity);
        State.Add(item);
        return item;
    }

    public static UnitController ControllerOf(UnitState unit)
        => Logic.WorldController.GetController(unit) ?? throw new InvalidOperationException($"{unit} is not in the world.");

    /// <summary>Advances the world by <paramref name="ticks"/> ticks.</summary>
    public void Tick(int ticks = 1, float deltaTime = TickSeconds)
    {
        for (var i = 0; i < ticks; i++)
        {
            Logic.WorldController.Update(deltaTime);
        }
    }

    /// <summary>Ticks until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool TickUntil(Func<bool> condition, float maxSeconds, float deltaTime = TickSeconds)
    {
        var ticks = (int)MathF.Ceiling(maxSeconds / deltaTime);
        for (var i = 0; i < ticks; i++)
        {
            if (condition())
            {
                return true;
            }

            Tick(1, deltaTime);
        }

        return condition();
    }

    /// <summary>A lighting controller of its own, with no areas and no sun, for lighting rules.</summary>
    public static LightingController CreateLighting()
        => Scene.Active.CreateObject("Lighting").AddComponent<LightingController>();

    public void Dispose()
    {
        Logic.WorldController.Dispose();
        Host.Dispose();
    }
}
