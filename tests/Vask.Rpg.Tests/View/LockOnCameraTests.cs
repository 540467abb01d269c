/*
 * Locks the player onto a rat that only the test moves, then checks the camera, the player's
 * facing and the release of the lock. The constructor clears the other units away, so the rat is
 * the one target left, and runs 70 frames before a test begins. Lock presses the focus button and
 * gives the game 20 frames to respond. Around and OnGround place the rat, Frame0 measures the
 * camera against the player, and Yaw with Wrap measures its turning from frame to frame.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Rendering;
using Vask.Rpg.Tests.Behaviour;

namespace Vask.Rpg.Tests.View;

/// <summary>
/// Locked onto a creature that runs circles around the player, the camera keeps its usual height
/// and distance and both in the frame, turning smoothly; the player's blows start facing it.
/// </summary>
public sealed class LockOnCameraTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly ShippedWorld _world = new();
    private readonly WorldViewer _viewer;
    private readonly UnitState _rat;

    public LockOnCameraTests()
    {
        // The list is copied first because Remove changes the units being walked through.
        foreach (var unit in _world.State.AllUnits.ToList())
        {
            if (!ReferenceEquals(unit, _world.Player))
            {
                _world.State.Remove(unit);
            }
        }

        _viewer = _world.World.SceneObject.AddComponent<WorldViewer>();
        var player = _world.Player;
        _rat = new UnitState(_world.State.NextId, Assets.Load<UnitConfig>("Units/Rat"), Around(0f), Quaternion.Identity);
        // The rat has to be in the state before its controller can be looked up below.
        _world.State.Add(_rat);

        // The rat is moved by the test alone.
        Logic.WorldController.GetController(_rat)!.AIState = new BaseAIState();
        _world.Host.Tick(70, Frame);
        _ = player;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Circling_target_stays_framed_at_the_usual_height_and_distance_without_spinning()
    {
        // The camera's height and distance before the lock are the usual ones.
        var usual = Frame0();
        // The usual height and distance must be read before this, as they are what the locked
        // camera is held against.
        Lock();
        Assert.Same(_rat, (_world.PlayerController.AIState as PlayerInputAIState)!.LockedTarget);

        var camera = Camera.Main!;
        var lastYaw = Yaw(camera.Node.Forward);
        var angle = 0f;
        for (var frame = 0; frame < 360; frame++)
        {
            // Once around in six seconds, three metres out, sometimes close in.
            angle += MathF.Tau / 360f;
            // For frames 151 to 199 the rat is one metre away. The limits on turn, pitch, height
            // and distance still hold then, but the check that both are on screen is left out.
            var radius = frame is > 150 and < 200 ? 1.0f : 3f;
            _rat.Position = Around(angle, radius);
            _world.Host.Tick(1, Frame);

            var forward = camera.Node.Forward;
            var yaw = Yaw(forward);
            var turn = MathF.Abs(Wrap(yaw - lastYaw));
            lastYaw = yaw;
            Assert.True(turn <= (CameraController.LockOnTurnSpeed * 0.03f * 1.6f) + 1e-3f, $"frame {frame}: the camera turned {turn} rad in a frame");
            // A unit vector with Y at -0.5 points 30 degrees below level, so the camera must stay
            // flatter than that.
            Assert.True(forward.Y > -0.5f, $"frame {frame}: looking down at {forward}");

            var (height, distance) = Frame0();
            Assert.True(MathF.Abs(height - usual.Height) < 0.6f && MathF.Abs(distance - usual.Distance) < 0.6f, $"frame {frame}: the eye {height} over and {distance} back, usually {usual}");

            // After the first half second (while it swings round) both stay in the frame.
            if (frame > 30 && radius > 2f)
            {
                AssertOnScreen(camera, _world.Player.GetFocusPoint(), frame, "the player");
                AssertOnScreen(camera, _rat.GetFocusPoint(), frame, "the target");
            }
        }
    }

    [Fact]
    public void Locked_on_the_player_turns_to_face_the_target_when_a_blow_starts()
    {
        var player = _world.Player;
        // One metre ahead and 1.8 to the right is about 61 degrees off the player's facing, a dot
        // product near 0.49. The 0.95 asked for below allows about 18 degrees, so the player has
        // to turn to pass.
        _rat.Position = OnGround(player.Position + (player.ForwardAxis * 1.0f) + (player.RightAxis * 1.8f));
        Lock();
        player.FightingState = UnitFightingStates.Melee;
        _world.Input.SetButtonPressed(ButtonTypes.SimpleAttack);
        var started = _world.Play(() => ActionKinds.IsMeleeAttack(player.ActionState.Type), 1.0);
        Assert.True(started, "the blow started");
        var to = _rat.Position - player.Position;
        // Height is dropped so that a slope between the two does not count against the facing.
        to.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(to), player.ForwardAxis) > 0.95f, $"facing {player.ForwardAxis}, the target lies along {Vector3.Normalize(to)}");
    }

    [Fact]
    public void The_lock_lets_go_when_the_target_dies_or_runs_out_of_range()
    {
        Lock();
        var state = (PlayerInputAIState)_world.PlayerController.AIState!;
        Assert.Same(_rat, state.LockedTarget);
        _rat.Position = Around(0f, PlayerInputAIState.MeleeAttackListDist + 2f);
        _world.Host.Tick(3, Frame);
        Assert.Null(state.LockedTarget);

        // Coming back into range is followed by a new press, so that death is tested on a lock
        // that holds.
        _rat.Position = Around(0f);
        Lock();
        Assert.Same(_rat, state.LockedTarget);
        _rat.SetParameter(SpecificParameters.CurrentHealth, 0f);
        _world.Host.Tick(3, Frame);
        Assert.Null(state.LockedTarget);

        // Let go, the look comes back level instead of staying on the floor where the rat was.
        var look = _world.PlayerController.Input.LookAxis;
        Assert.True(MathF.Abs(look.Y) < 0.05f, $"the look stayed at {look}");
    }

    /// <summary>
    /// Twenty frames are a third of a second. Whether a target was taken is not checked here, so
    /// callers look at LockedTarget where it matters.
    /// </summary>
    private void Lock()
    {
        _world.Input.SetButtonPressed(ButtonTypes.Focus);
        _world.Host.Tick(20, Frame);
    }

    /// <summary>The eye's height over the player's focus point and its distance across the ground.</summary>
    private (float Height, float Distance) Frame0()
    {
        var eye = _viewer.CameraController.EyePosition;
        var focus = _world.Player.GetFocusPoint();
        return (eye.Y - focus.Y, new Vector2(eye.X - focus.X, eye.Z - focus.Z).Length());
    }

    /// <summary>
    /// Angle 0 lies along +Z and a quarter turn along +X, in world axes around the player's present
    /// position, whichever way the player faces.
    /// </summary>
    private Vector3 Around(float angle, float radius = 3f)
    {
        var p = _world.Player.Position + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
        return OnGround(p);
    }

    /// <summary>
    /// The ray starts 10 above the point and reaches 10 below it; where it meets no ground the
    /// point comes back unchanged.
    /// </summary>
    private static Vector3 OnGround(Vector3 p)
        => Vask.Engine.Physics.Physics.Raycast(p + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, PhysicHelper.GroundLayerMask) ? hit.Point : p;

    private static void AssertOnScreen(Camera camera, Vector3 point, int frame, string what)
    {
        // Z is tested too, because a point behind the camera can still land within the 1280 by 720
        // bounds.
        var s = camera.WorldToScreenPoint(point);
        Assert.True(s.Z > 0f && s.X is > 0f and < 1280f && s.Y is > 0f and < 720f, $"frame {frame}: {what} is off the screen at {s}");
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z);

    /// <summary>
    /// Adds or takes off one full turn, enough for the difference of two yaws. From 3.13 to -3.13
    /// the raw difference is -6.26, which becomes about 0.02 instead of nearly a whole spin.
    /// </summary>
    private static float Wrap(float a) => a > MathF.PI ? a - MathF.Tau : a < -MathF.PI ? a + MathF.Tau : a;
}
