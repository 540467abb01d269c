/*
 * Drives one unit through its controller's input and checks how it turns, walks, acts, dies and
 * enters water. The constructor stands `_unit` on flat ground facing +z, so its heading starts at
 * 0. Tests write to `_controller.Input`, tick the world with a chosen time step, and read the
 * state back. Within a tick a running action moves the unit first, then its behaviour updates, and
 * then the body turns; the last test and `Watcher` pin that order.
 */
using System.Numerics;
using Vask.Engine.Mathematics;
using Vask.Testing.Sandbox;
using A = Vask.Rpg.UnitActionTypes;

namespace Vask.Rpg.Tests.Units;

/// <summary>Look pitch, body turn, walking speed and the surface changes of one unit on the sandbox's flat ground.</summary>
public sealed class LocomotionTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();
    private readonly UnitState _unit;
    private readonly UnitController _controller;

    public LocomotionTests()
    {
        _unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(0f, 0f, -15f));
        _controller = SandboxWorld.ControllerOf(_unit);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// In 0.02 seconds the body covers 4.5 percent of the remaining angle: 90 gives 4.05 and 10
    /// gives 0.45. The 0.8 case is taken whole, which stops an endless creep towards the target.
    /// </summary>
    [Theory]
    [InlineData(90f, 4.05f)]
    [InlineData(10f, 0.45f)]
    [InlineData(-10f, -0.45f)]
    [InlineData(0.8f, 0.8f)]
    public void The_body_turns_by_a_share_of_the_remaining_angle_and_snaps_when_close(float offset, float turned)
    {
        _controller.Input.LookAxis = Direction(offset);
        _world.Tick(1, 0.02f);
        Assert.Equal(turned, Heading(), 3);
    }

    /// <summary>
    /// Against the idle turn of 4.05, the bow doubles it to 8.1 and the one-handed attack halves it
    /// to 2.025. The dodge gives no turn at all.
    /// </summary>
    [Theory]
    [InlineData(A.DodgeLeft, 0f)]
    [InlineData(A.SimpleAttackBow, 8.1f)]
    [InlineData(A.SimpleAttackOneHand, 2.025f)]
    public void Actions_scale_the_turn_rate_and_unlisted_ones_stop_it(A action, float turned)
    {
        _unit.ActionState.InitLocalCord(action, 5f, [], []);
        _controller.Input.LookAxis = Direction(90f);
        _world.Tick(1, 0.02f);
        Assert.Equal(turned, Heading(), 3);
    }

    [Fact]
    public void A_unit_in_the_air_keeps_its_heading()
    {
        // Starts high enough to be still falling after ten ticks, as the surface check confirms.
        var falling = _world.AddUnit("Units/Humanoid", new Vector3(5f, 10f, -15f), 30f);
        SandboxWorld.ControllerOf(falling).Input.LookAxis = Direction(-60f);
        _world.Tick(10);
        Assert.Equal(PhysicSurfaceTypes.InAir, falling.PhysicSurfaceType);
        Assert.Equal(30f, MathUtil.WrapDegrees180(MotionMath.SignedAngle(Vector3.UnitZ, falling.ForwardAxis, Vector3.UnitY)), 3);
    }

    [Fact]
    public void The_look_pitch_follows_at_most_180_degrees_a_second_and_stays_within_a_right_angle()
    {
        // The tiny forward part gives the horizontal direction a value, so nearly vertical looks
        // still have a heading.
        _controller.Input.LookAxis = new Vector3(0f, -1f, 0.0001f);
        _world.Tick(1, 0.1f);
        // 180 degrees a second over 0.1 seconds is 18. Looking down is positive.
        Assert.Equal(18f, _unit.LookXRotation, 3);
        _world.Tick(10, 0.1f);
        Assert.InRange(_unit.LookXRotation, 89.9f, 90f);
        _controller.Input.LookAxis = new Vector3(0f, 1f, 0.0001f);
        // Twenty ticks allow 360 degrees, more than the 180 from one limit to the other, so the
        // range check tests the limit and not the speed.
        _world.Tick(20, 0.1f);
        Assert.InRange(_unit.LookXRotation, -90f, -89.9f);
    }

    [Fact]
    public void The_focus_target_steers_the_look_axis()
    {
        var target = _world.AddStandingUnit("Units/Humanoid", new Vector3(5f, 0f, -15f));
        _controller.Input.FocusTarget = target;
        _world.Tick();
        // The tick overwrites the look axis with the unit direction to the target, 5 units away
        // along +x.
        KinematicPhysicsTests.AssertNear(Vector3.UnitX, _controller.Input.LookAxis);
    }

    /// <summary>
    /// A wish of 3 gives the same 4.5 as a wish of 1, while 0.5 gives half of it.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.5f)]
    [InlineData(3f, 4.5f)]
    [InlineData(-1f, -4.5f)]
    [InlineData(0.5f, 2.25f)]
    public void The_move_wish_is_clamped_and_the_speed_rises_linearly_to_it(float wish, float speed)
    {
        _controller.Input.MoveForwardAxis = wish;
        _world.Tick(5, 0.025f);
        // Five ticks make 0.125 seconds, and at 12 units per second squared that is a speed of
        // 1.5, below the final speed in all four cases.
        Assert.Equal(Math.Min(MathF.Abs(speed), 12f * 0.125f) * MathF.Sign(speed), _unit.Velocity.Z, 3);
        _world.Tick(20, 0.025f);
        Assert.Equal(speed, _unit.Velocity.Z, 3);
        Assert.Equal(0f, _unit.Position.Y, 3);
    }

    [Fact]
    public void A_request_that_is_not_available_is_dropped()
    {
        _controller.Input.TargetAction = A.Punch;
        _world.Tick();
        // The request is cleared instead of waiting for a later tick, and the full energy shows
        // that nothing was spent.
        Assert.Equal(A.None, _controller.Input.TargetAction);
        Assert.False(_unit.ActionState.InProcess);
        Assert.Equal(5f, _unit.GetParameter(SpecificParameters.SimpleAttackEnergy));
    }

    [Fact]
    public void While_an_action_runs_on_the_ground_only_its_path_moves_the_unit()
    {
        _unit.FightingState = UnitFightingStates.Melee;
        _controller.Input.MoveForwardAxis = 1f;
        _controller.Input.TargetAction = A.DodgeLeft;
        _world.Tick();
        Assert.Equal(A.DodgeLeft, _unit.ActionState.Type);
        Assert.Equal(Vector3.Zero, _unit.Velocity);
        // Withdrawn before the dodge ends, so that walking cannot start afterwards and shift the
        // final position.
        _controller.Input.MoveForwardAxis = 0f;
        _world.TickUntil(() => !_unit.ActionState.InProcess, 2f);
        KinematicPhysicsTests.AssertNear(new Vector3(-2f, 0f, -15f), _unit.Position, 0.02f);
        Assert.Equal(Vector3.Zero, _unit.Velocity);
    }

    [Fact]
    public void A_dead_unit_plays_out_its_fatal_hit_and_then_lies_still()
    {
        _controller.Input.MoveForwardAxis = 1f;
        _unit.ApplyHit(new Hit { DamageCutting = 100f });
        Assert.Equal(A.FatalHit, _unit.ActionState.Type);
        _world.TickUntil(() => !_unit.ActionState.InProcess, 3f);
        // The fatal hit's own path carries the unit 0.4 backwards. The walking wish, still at 1,
        // adds nothing.
        KinematicPhysicsTests.AssertNear(new Vector3(0f, 0f, -15.4f), _unit.Position, 0.02f);
        var rest = _unit.Position;
        _controller.Input.LookAxis = Direction(90f);
        _world.Tick(30);
        // Compared exactly over 30 ticks: a finished fatal hit leaves no drift, and the new look
        // axis does not turn the body.
        Assert.Equal(rest, _unit.Position);
        Assert.Equal(0f, Heading(), 3);
    }

    [Fact]
    public void A_water_balance_point_exactly_at_the_surface_stays_on_the_ground()
    {
        // With the feet at 0, a level of 1.3 meets the balance point exactly and does not count as
        // water; 1.31 does.
        _world.World.WaterConfig.GlobalSeeLevel = 1.3f;
        _world.Tick();
        Assert.Equal(PhysicSurfaceTypes.OnGround, _unit.PhysicSurfaceType);
        _world.World.WaterConfig.GlobalSeeLevel = 1.31f;
        _controller.Input.MoveForwardAxis = 1f;
        _controller.Input.SelectedTarget = _unit;
        _world.Tick();
        Assert.Equal(PhysicSurfaceTypes.OnWater, _unit.PhysicSurfaceType);
        // Entering water clears the movement wish but keeps the selected target.
        Assert.Equal(0f, _controller.Input.MoveForwardAxis);
        Assert.Same(_unit, _controller.Input.SelectedTarget);
    }

    [Fact]
    public void The_behaviour_sees_the_unit_after_its_action_moved_it_and_before_it_turns()
    {
        var seen = new Watcher();
        _controller.AIState = seen.Init(_controller);
        _controller.Input.LookAxis = Direction(90f);

        // A turn-listed action with a path: it moves the unit first, the turn comes after the behaviour.
        _unit.ActionState.InitLocalCord(A.PickUp, 1f, [], [new MoveTargetPoint(SandboxWorld.TickSeconds, new Vector3(1f, 0f, 0f))]);
        _world.Tick();
        // `Assert.Single` also checks that the behaviour runs once per tick.
        var (position, heading) = Assert.Single(seen.Seen);
        KinematicPhysicsTests.AssertNear(new Vector3(1f, 0f, -15f), position);
        Assert.Equal(0f, heading, 4);
        Assert.True(Heading() > 0f);
    }

    /// <summary>
    /// Yaw is in degrees from +z, matching `Heading`, so an offset and the resulting turn compare
    /// directly.
    /// </summary>
    private static Vector3 Direction(float yawDegrees) => Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, yawDegrees, 0f));

    private float Heading() => MotionMath.SignedAngle(Vector3.UnitZ, _unit.ForwardAxis, Vector3.UnitY);

    private sealed class Watcher : BaseAIState
    {
        public List<(Vector3 Position, float Heading)> Seen { get; } = [];

        /// <summary>
        /// Records the pose as it is when the behaviour runs, since by the end of the tick the turn
        /// has changed it.
        /// </summary>
        public override void Update(float deltaTime)
        {
            var unit = unitController.UnitState;
            Seen.Add((unit.Position, MotionMath.SignedAngle(Vector3.UnitZ, unit.ForwardAxis, Vector3.UnitY)));
        }
    }
}
