using System.Numerics;
using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Behaviour;

/// <summary>
/// A running world with no template: a headless host, the root record's simulation constants,
/// an empty world state made current, and the world controller attached to it. Units come from
/// records built in code so that the numbers a test depends on stand in the test.
/// </summary>
internal sealed class BehaviourWorld : IDisposable
{
    public BehaviourWorld()
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        Host = new HeadlessHost(options);
        BootConfig.Init(new BootConfig { Simulation = new SimulationConfig() });
        var root = Host.Context.Scene.CreateObject("World");
        WorldGameObject = root.AddComponent<WorldGameObject>();

        // Dry land everywhere, lit by nothing in particular.
        WorldGameObject.WaterConfig = root.AddComponent<WaterConfig>();
        WorldGameObject.WaterConfig.GlobalSeeLevel = -100f;
        WorldGameObject.LightingController = root.AddComponent<LightingController>();
        World = new WorldState();
        Logic.SetCurrentWorld(WorldGameObject, World);
        Logic.WorldController.Init(new Bounds(Vector3.Zero, new Vector3(200f, 50f, 200f)));
    }

    public HeadlessHost Host { get; }

    public WorldGameObject WorldGameObject { get; }

    public WorldState World { get; }

    /// <summary>Adds a unit of <paramref name="config"/> at <paramref name="position"/>, standing on the ground.</summary>
    public UnitState AddUnit(UnitConfig config, Vector3 position)
    {
        var unit = new UnitState(World.NextId, config, position, Quaternion.Identity)
        {
            PhysicSurfaceType = PhysicSurfaceTypes.OnGround,
        };
        World.Add(unit);
        return unit;
    }

    /// <summary>A controller of its own for a unit of the world, for driving its behaviour state by hand.</summary>
    public static UnitController ControllerFor(UnitState unit) => new(unit);

    /// <summary>An input hub in play mode, made the game's one.</summary>
    public UserInput AddUserInput()
    {
        var userInput = Host.Context.Scene.CreateObject("Input").AddComponent<UserInput>();
        Logic.SetUserInput(userInput);
        userInput.GameControllerEnable = true;
        return userInput;
    }

    /// <summary>Advances world time, so that vision refreshes when next asked.</summary>
    public void AdvanceTime(double seconds) => World.CurrentTime += seconds;

    public void Dispose()
    {
        Logic.WorldController.Dispose();

        // A hub left behind would keep steering the player units of later tests.
        Logic.SetUserInput(null!);
        BootConfig.Init(null);
        Host.Dispose();
    }
}
