/*
 * Checks that RepeatBatch bakes many copies of one mesh into a single mesh, and that RepeatGroups
 * drops a kind that stops being added. The batch tests rely on the layout: with n vertices in the
 * source, copy k starts at vertex k * n, so each copied vertex can be compared with its source
 * vertex put through that copy's matrix. In the first test one batch is placed again and again, so
 * each step depends on the room left by the step before.
 */
using System.Numerics;
using Vask.Engine.Rendering;

namespace Vask.Engine.Tests.Rendering;

public sealed class RepeatBatchTests
{
    private static readonly int Corners = DiscShadow.Mesh.VertexCount;

    [Fact]
    public void Discs_are_placed_in_one_mesh_that_grows_only_when_more_come_and_folds_the_room_left_over()
    {
        var batch = new RepeatBatch(DiscShadow.Mesh, turnNormals: false);
        var three = Enumerable.Range(0, 3).Select(i => Matrix4x4.CreateTranslation(i * 10f, 0f, 0f)).ToArray();
        var mesh = batch.Place(three);
        Assert.Equal(Vector3.Transform(DiscShadow.Mesh.Vertices[Corners - 1], three[2]), mesh.Vertices[(3 * Corners) - 1]);

        // Fewer discs: the same mesh, the rest folded onto the first disc's centre, so those triangles have no area.
        var version = mesh.Version;
        Assert.Same(mesh, batch.Place(three.AsSpan(0, 1)));
        // The instance stays the same, so a raised version is what tells a holder that the
        // vertices changed.
        Assert.True(mesh.Version > version);
        Assert.All(mesh.Vertices.Skip(Corners), v => Assert.Equal(three[0].Translation, v));

        // More than it has room for: a bigger mesh, every disc in it.
        var forty = Enumerable.Range(0, 40).Select(i => Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 0f, i)).ToArray();
        var bigger = batch.Place(forty);
        Assert.NotSame(mesh, bigger);
        Assert.True(bigger.VertexCount >= 40 * Corners);
        Assert.Equal(Vector3.Transform(DiscShadow.Mesh.Vertices[7], forty[39]), bigger.Vertices[(39 * Corners) + 7]);
        Assert.Equal(DiscShadow.Mesh.Colors[7], bigger.Colors[(39 * Corners) + 7]);

        // None: nothing is left with an area.
        Assert.All(batch.Place([]).Vertices, v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void A_kind_of_small_thing_not_seen_for_a_while_is_let_go_and_one_seen_every_frame_is_kept()
    {
        var groups = new RepeatGroups();
        var (spark, ember) = (ProceduralMesh.Box(Vector3.One), ProceduralMesh.Box(Vector3.One * 2f));
        var material = new Material();
        var opaque = new List<DrawItem>();
        // Running twice the limit leaves ember, added in frame 0 only, unused for longer than
        // UnusedFrames, while spark is renewed every frame.
        for (var frame = 0; frame < RepeatGroups.UnusedFrames * 2; frame++)
        {
            groups.Add(spark, material, true, false, 1f, Matrix4x4.Identity, 1f);
            if (frame == 0)
            {
                groups.Add(ember, material, true, false, 1f, Matrix4x4.Identity, 1f);
                Assert.Equal(2, groups.Count);
            }

            opaque.Clear();
            groups.Emit(opaque);
        }

        Assert.Equal(1, groups.Count);
        Assert.Same(spark, Assert.Single(opaque).Mesh);
    }

    [Fact]
    public void Copies_turn_their_normals_with_them_unless_told_not_to()
    {
        var box = ProceduralMesh.Box(Vector3.One);
        var up = Enumerable.Range(0, box.VertexCount).First(i => box.Normals[i] == Vector3.UnitY);
        // A quarter turn about Z takes +Y to -X. The shift by 5 must move the vertices but leave
        // the normals alone.
        var turned = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var mesh = new RepeatBatch(box).Place([Matrix4x4.Identity, turned]);
        Assert.Equal(Vector3.UnitY, mesh.Normals[up]);
        Assert.Equal(-Vector3.UnitX.X, mesh.Normals[box.VertexCount + up].X, 4);
        Assert.Equal(Vector3.Transform(box.Vertices[up], turned), mesh.Vertices[box.VertexCount + up]);
        Assert.Equal(Vector3.UnitY, new RepeatBatch(box, turnNormals: false).Place([turned]).Normals[up]);
    }
}
