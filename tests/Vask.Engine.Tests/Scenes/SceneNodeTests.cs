/*
 * Checks the transform maths of scene nodes: axis directions, Euler conversion, parenting and
 * look-at. Nodes come from a headless host's scene, and results are read back through world
 * properties and compared within a small tolerance. No frames are ticked, so a changed ancestor
 * has to show in its descendants as soon as they are read.
 */
using System.Numerics;
using Vask.Engine.Hosting;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Tests.Scenes;

public sealed class SceneNodeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Axes_follow_the_left_handed_convention()
    {
        var n = _host.Context.Scene.CreateObject("N").Node;
        n.LocalEulerAngles = new Vector3(0, 90, 0);

        // A yaw of 90 degrees turns forward from +Z to +X and right from +X to -Z.
        AssertClose(Vector3.UnitX, n.Forward);
        AssertClose(-Vector3.UnitZ, n.Right);
        AssertClose(Vector3.UnitY, n.Up);

        n.LocalEulerAngles = new Vector3(30, 0, 0);
        Assert.True(n.Forward.Y < 0, "a positive pitch looks down");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(80, 300, -60)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // near -1. Rotations are compared, not angles, because different angles can describe one
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void Reparenting_keeps_or_drops_the_world_pose()
    {
        var scene = _host.Context.Scene;
        var parent = scene.CreateObject("P").Node;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = MathUtil.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("C").Node;
        child.Position = new Vector3(1, 2, 3);

        // The local position has to absorb the parent's pose. The world offset (-4, 2, 3), turned
        // back by 90 degrees and halved, gives (-1.5, 1, -2).
        child.SetParent(parent, keepWorldPose: true);
        AssertClose(new Vector3(1, 2, 3), child.Position);
        AssertClose(new Vector3(1, 2, 3), parent.TransformPoint(child.LocalPosition));
        AssertClose(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.SetParent(null, keepWorldPose: false);
        var local = child.LocalPosition;
        child.SetParent(parent, keepWorldPose: false);
        AssertClose(local, child.LocalPosition);
        AssertClose(parent.TransformPoint(local), child.Position);

        // The child's world position was read just before, so a result remembered from that read
        // must not survive the parent's move.
        parent.Position += new Vector3(0, 10, 0);
        AssertClose(parent.TransformPoint(local), child.Position);
        // The child already hangs under the parent, so this would close a loop; it must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void A_descendant_counts_every_move_of_its_ancestors_and_follows_them()
    {
        var scene = _host.Context.Scene;
        var root = scene.CreateObject("Root").Node;
        var arm = scene.CreateObject("Arm").Node;
        var hand = scene.CreateObject("Hand").Node;
        var sibling = scene.CreateObject("Sibling").Node;
        arm.SetParent(root, keepWorldPose: false);
        hand.SetParent(arm, keepWorldPose: false);
        sibling.SetParent(root, keepWorldPose: false);
        hand.LocalPosition = new Vector3(0, 0, 1);

        var seen = hand.Version;
        // Reading the version must not change it, or a caller comparing versions would see moves
        // that never happened.
        Assert.Equal(seen, hand.Version);

        // Moved twice, with nothing read between: the hand is out of date after the first move.
        root.LocalPosition = new Vector3(1, 0, 0);
        arm.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        Assert.NotEqual(seen, hand.Version);
        // The arm's yaw turns the hand's offset (0, 0, 1) into (1, 0, 0), and the root adds
        // another (1, 0, 0).
        AssertClose(new Vector3(2, 0, 0), hand.Position);

        // A sibling read in between brings the root up to date, not the hand's branch.
        seen = hand.Version;
        arm.LocalRotation = Quaternion.Identity;
        _ = sibling.Position;
        root.LocalPosition = new Vector3(0, 3, 0);
        Assert.NotEqual(seen, hand.Version);
        AssertClose(new Vector3(0, 3, 1), hand.Position);

        seen = hand.Version;
        sibling.LocalPosition = Vector3.One;
        // Moving a sibling leaves the hand's version alone, since a sibling is not one of its
        // ancestors.
        Assert.Equal(seen, hand.Version);
    }

    [Fact]
    public void Look_at_points_the_forward_axis_at_the_target()
    {
        var n = _host.Context.Scene.CreateObject("N").Node;
        n.Position = new Vector3(1, 1, 1);
        n.LookAt(new Vector3(4, 5, 1));
        AssertClose(Vector3.Normalize(new Vector3(3, 4, 0)), n.Forward);

        // The target is straight above, so the view direction is parallel to the world's up axis,
        // where a look rotation built from a cross product with up would have no sideways axis.
        n.LookAt(new Vector3(1, 9, 1));
        AssertClose(Vector3.UnitY, n.Forward);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
