/*
 * Checks the camera rig in two layers. ShoulderPose and RotateTowards are pure functions tested on
 * plain vectors with worked results; the other tests place a rig in a ViewWorld and compare its
 * node with them or with a fixed offset. Init chooses the view to follow and InnerUpdate does one
 * step, called by hand except where the host's own loop is under test.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.View;

/// <summary>The rig's place over the player's shoulder, its fixed place behind anything else, and its look smoothing.</summary>
public sealed class CameraControllerTests : IDisposable
{
    private readonly ViewWorld _world = new();

    public void Dispose() => _world.Dispose();

    private CameraController Rig => _world.Viewer.CameraController;

    [Fact]
    public void Over_the_right_shoulder_behind_the_focus_aimed_five_ahead()
    {
        // The rig sits one unit back along the look and 0.5 to its right: (0, 2, 0) - (0, 0, 1) +
        // (0.5, 0, 0). The aim starts from the view's position instead of the focus: (3, 0, 4)
        // plus 5 along the look and 1 up gives (3, 1, 9).
        var (position, aim) = CameraController.ShoulderPose(new Vector3(0f, 2f, 0f), Vector3.UnitY, Vector3.UnitZ, new Vector3(3f, 0f, 4f));
        AssertClose(new Vector3(0.5f, 2f, -1f), position);
        AssertClose(new Vector3(3f, 1f, 9f), aim);
    }

    [Fact]
    public void Looking_straight_along_up_leaves_no_shoulder_offset()
    {
        // With look and up parallel there is no sideways direction, so only the step back along
        // the look is left.
        var (position, _) = CameraController.ShoulderPose(new Vector3(0f, 2f, 0f), Vector3.UnitY, Vector3.UnitY, Vector3.Zero);
        AssertClose(new Vector3(0f, 1f, 0f), position);
    }

    [Fact]
    public void Each_step_the_rig_follows_the_player_and_faces_its_aim()
    {
        var player = _world.Player;
        var input = Logic.WorldController.PlayerUnitController!.Input;
        player.Position = new Vector3(2f, 0.5f, -3f);
        input.LookAxis = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        _world.Tick(1);
        Rig.InnerUpdate(0.03f);

        var view = _world.ViewOf(player)!;
        var (position, aim) = CameraController.ShoulderPose(player.GetFocusPoint(), player.UpAxis, input.LookAxis, view.Node.Position);
        AssertClose(position, Rig.Node.Position);
        AssertClose(Vector3.Normalize(aim - position), Rig.Node.Forward);
        AssertClose(input.LookAxis, Rig.LookAxis);
    }

    [Fact]
    public void The_rig_moves_on_the_fixed_step_after_the_world_tick()
    {
        var player = _world.Player;
        player.Position = new Vector3(-4f, 0f, 6f);
        _world.RunFor(0.2);
        // The rig's own look is used, not the input's, so the check holds however far the
        // smoothing has come.
        var expected = CameraController.ShoulderPose(player.GetFocusPoint(), player.UpAxis, Rig.LookAxis, _world.ViewOf(player)!.Node.Position).Position;
        AssertClose(expected, Rig.Node.Position);
    }

    [Fact]
    public void A_view_that_is_not_the_players_gets_the_fixed_rig()
    {
        // The turn of 0.7 radians sets the node's axes apart from the world's, so mixing them up
        // would show.
        var rat = _world.AddUnit("Units/Rat", new Vector3(3f, 0f, 1f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        var view = ViewWorld.Show(rat);
        Rig.Init(view);
        Rig.InnerUpdate(0.03f);

        var node = view.Node;
        AssertClose(node.Position + (1.5f * Vector3.UnitY) - node.Forward + (0.5f * node.Right), Rig.Node.Position);
        var aim = node.Position + (2f * node.Forward) + Vector3.UnitY;
        AssertClose(Vector3.Normalize(aim - Rig.Node.Position), Rig.Node.Forward);
    }

    [Fact]
    public void When_the_followed_view_is_gone_the_rig_stays_where_it_was()
    {
        var rat = _world.AddUnit("Units/Rat", new Vector3(3f, 0f, 1f));
        var view = ViewWorld.Show(rat);
        Rig.Init(view);
        Rig.InnerUpdate(0.03f);
        var where = Rig.Node.Position;
        _world.Host.Context.Scene.DestroyImmediate(view.SceneObject);
        // A rig still following the unit would jump here.
        rat.Position = new Vector3(20f, 0f, 20f);
        Rig.InnerUpdate(0.03f);
        Assert.Equal(where, Rig.Node.Position);
    }

    /// <summary>
    /// The third case allows 5.4 radians for a quarter turn, so the result must stop at the target,
    /// pi / 2, without overshooting.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(5.4f, 1.5707964f)]
    public void The_look_turns_towards_its_target_by_at_most_the_step(float maxRadians, float expectedAngle)
    {
        var turned = CameraController.RotateTowards(Vector3.UnitZ, Vector3.UnitX, maxRadians, 10f);
        // Rounding can push the dot product past 1, where Acos gives NaN, hence the clamp.
        Assert.Equal(expectedAngle, MathF.Acos(Math.Clamp(Vector3.Dot(turned, Vector3.UnitZ), -1f, 1f)), 4);
        Assert.True(turned.X >= 0f && MathF.Abs(turned.Y) < 1e-5f);
        Assert.Equal(1f, turned.Length(), 4);
    }

    [Fact]
    public void Opposite_looks_still_turn()
    {
        // Opposite vectors define no single turning plane, so only the angle from the start is
        // checked.
        var turned = CameraController.RotateTowards(Vector3.UnitZ, -Vector3.UnitZ, 0.5f, 1f);
        Assert.Equal(MathF.Cos(0.5f), turned.Z, 4);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
