using System.Numerics;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Physics;

namespace Vask.Rpg.Tests.Behaviour;

/// <summary>
/// The shipped world as the start button makes it, without screens: the root record from
/// content, the world template instantiated, the initial spawn, the world controller attached
/// and the world ticker running on the fixed step. An input hub in play mode stands in for the
/// player's devices; <see cref="Play"/> runs frames with a script that works the controls.
/// </summary>
internal sealed class ShippedWorld : IDisposable
{
    public const double FrameSeconds = 1.0 / 30.0;

    public ShippedWorld()
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        Host = new HeadlessHost(options);
        BootConfig.Init(null);
        Host.Context.Time.FixedDeltaTime = 0.03f;
        var root = Host.Context.Scene.Instantiate(BootConfig.I.World.WorldGameObject);
        World = root.GetComponent<WorldGameObject>()!;
        Host.Tick();
        PhysicsScene.Of(Host.Context).SyncTransforms();

        State = World.CreateNewWorld();

        // The world controller's respawn timer carries over from the worlds that ran before in
        // this process; starting the clock there keeps every recovery interval as authored.
        State.CurrentTime = Logic.WorldController.NextCheckRespawnTime;
        Logic.SetCurrentWorld(World, State);
        World.InitialSpawn();
        Logic.WorldController.Init(World.Bounds);
        World.Run();

        Input = Host.Context.Scene.CreateObject("Input").AddComponent<UserInput>();
        Logic.SetUserInput(Input);
        Input.GameControllerEnable = true;
    }

    public HeadlessHost Host { get; }

    public WorldGameObject World { get; }

    public WorldState State { get; }

    public UserInput Input { get; }

    public UnitState Player => State.PlayerUnitState!;

    public UnitController PlayerController => Logic.WorldController.GetController(Player)!;

    public IEnumerable<UnitState> Units(AIStates startState)
        => State.AllUnits.Where(u => u.UnitConfig.StartAIState == startState);

    public UnitState Nearest(AIStates startState, Vector3 position)
        => Units(startState).MinBy(u => Vector3.Distance(u.Position, position))!;

    public RegionSpawnState Region(int id)
    {
        Assert.True(State.TryGetRegionSpawnState(id, out var record), $"region {id} was spawned");
        return record;
    }

    /// <summary>
    /// Runs frames, calling <paramref name="step"/> before each, until it returns true or
    /// <paramref name="maxSeconds"/> have passed; false on the time-out.
    /// </summary>
    public bool Play(Func<bool> step, double maxSeconds)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (step())
            {
                return true;
            }

            Host.Tick(1, FrameSeconds);
            AssertNoErrors();
        }

        return step();
    }

    /// <summary>A failing component or the world ticker reports through the log; a scenario must run clean.</summary>
    public void AssertNoErrors()
    {
        var errors = Host.LogSink.Messages(LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
    }

    /// <summary>Walks the player towards <paramref name="target"/> with the movement axes, turning with the sideways axis.</summary>
    public void SteerPlayerTo(Vector3 target, float forward)
    {
        var look = PlayerController.Input.LookAxis;
        var to = target - Player.Position;
        var yaw = SignedYawDegrees(look, to);
        Input.SetMoveAxis(new Vector2(Math.Clamp(yaw / 20f, -1f, 1f), Math.Abs(yaw) < 45f ? forward : 0f));
    }

    /// <summary>Puts the player somewhere else, as if it had walked there.</summary>
    public void MovePlayer(Vector3 position) => Player.Position = position;

    public void Dispose()
    {
        Logic.WorldController.Dispose();

        // A hub left behind would keep steering the player units of later tests.
        Logic.SetUserInput(null!);
        BootConfig.Init(null);
        Host.Dispose();
    }

    // Positive when the target lies to the right of the look, as the yaw of the controls.
    private static float SignedYawDegrees(Vector3 look, Vector3 to)
    {
        var a = MathF.Atan2(look.X, look.Z);
        var b = MathF.Atan2(to.X, to.Z);
        var d = (b - a) * 180f / MathF.PI;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
