/*
 * Drives a humanoid through climbs and a jump in a sandbox world that is new for each test. The
 * climbing tests first call WalkToWall, which leaves the unit standing at a ledge. A test then
 * writes TargetAction into the controller's input and ticks the world so the request is taken up.
 * It waits for the action or the flight to end and reads the outcome from the unit's position,
 * action and surface type.
 */
using System.Numerics;
using Vask.Testing.Sandbox;
using A = Vask.Rpg.UnitActionTypes;

namespace Vask.Rpg.Tests.Units;

/// <summary>Climbing the sandbox's 1.5 m and 4 m ledges, and jumping.</summary>
public sealed class ClimbAndJumpSceneTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_unit_at_the_low_ledge_climbs_onto_it()
    {
        var (unit, controller) = WalkToWall(new Vector3(5f, 0f, 0f), Vector3.UnitX);
        Assert.True(unit.IsActionAvailable(A.Climb));
        // Subscribed after the walk, so the list holds just the triggers raised by the climb.
        var triggers = new List<string>();
        unit.OnAnimation += triggers.Add;
        controller.Input.TargetAction = A.Climb;
        _world.Tick();
        Assert.Equal(A.Climb, unit.ActionState.Type);
        Assert.Equal(["Climb"], triggers);
        // The peak is sampled during the wait because the body rises above the ledge and then
        // settles: the peak must pass 1.5 while the final height equals it.
        var highest = 0f;
        _world.TickUntil(() =>
        {
            highest = MathF.Max(highest, unit.Position.Y);
            return !unit.ActionState.InProcess;
        }, 3f);
        Assert.True(highest > 1.5f);
        Assert.Equal(1.5f, unit.Position.Y, 3);
        Assert.InRange(unit.Position.X, 8.3f, 9f);

        // On top it walks on.
        controller.Input.MoveForwardAxis = 1f;
        _world.Tick(20);
        Assert.Equal(1.5f, unit.Position.Y, 3);
        Assert.True(unit.Position.X > 9.5f);
    }

    [Fact]
    public void The_high_ledge_needs_the_big_climb()
    {
        var (unit, controller) = WalkToWall(new Vector3(-5f, 0f, 0f), -Vector3.UnitX);
        Assert.False(unit.IsActionAvailable(A.Climb));
        Assert.True(unit.IsActionAvailable(A.ClimbBig));
        controller.Input.TargetAction = A.ClimbBig;
        _world.Tick();
        Assert.True(_world.TickUntil(() => !unit.ActionState.InProcess, 4f));
        Assert.Equal(4f, unit.Position.Y, 3);
        Assert.InRange(unit.Position.X, -9f, -8.3f);
    }

    [Fact]
    public void In_the_open_there_is_nothing_to_climb()
    {
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -15f));
        Assert.False(unit.IsActionAvailable(A.Climb));
        Assert.False(unit.IsActionAvailable(A.ClimbBig));
    }

    [Fact]
    public void A_jump_takes_off_early_flies_and_lands_ahead()
    {
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -15f));
        var controller = SandboxWorld.ControllerOf(unit);
        controller.Input.TargetAction = A.Jump;
        _world.Tick();
        Assert.Equal(A.Jump, unit.ActionState.Type);
        Assert.True(_world.TickUntil(() => unit.PhysicSurfaceType == PhysicSurfaceTypes.InAir, 0.2f));
        var highest = 0f;
        Assert.True(_world.TickUntil(() =>
        {
            highest = MathF.Max(highest, unit.Position.Y);
            return unit.PhysicSurfaceType == PhysicSurfaceTypes.OnGround;
        }, 3f));
        Assert.InRange(highest, 0.3f, 1f);
        Assert.Equal(0f, unit.Position.Y, 3);
        // From z = -15 this means a jump of 2.5 to 4 m along +Z.
        Assert.InRange(unit.Position.Z, -12.5f, -11f);
        Assert.Equal(A.Landing, unit.ActionState.Type);
    }

    /// <summary>
    /// Walks for 60 ticks, then clears the forward axis and ticks 10 more so the unit stands still
    /// before an action is asked for. Atan2(X, Z) yields a yaw in degrees with +Z as zero: +X
    /// becomes 90 and -X becomes -90.
    /// </summary>
    private (UnitState Unit, UnitController Controller) WalkToWall(Vector3 start, Vector3 direction)
    {
        var unit = _world.AddStandingUnit("Units/Humanoid", start, MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI);
        var controller = SandboxWorld.ControllerOf(unit);
        controller.Input.LookAxis = direction;
        controller.Input.MoveForwardAxis = 1f;
        _world.Tick(60);
        controller.Input.MoveForwardAxis = 0f;
        _world.Tick(10);
        return (unit, controller);
    }
}
