/*
 * Checks how SkinnedModel merges the mesh parts beneath it into a few pieces, and how RenderQueue
 * draws the result: merged or part by part, with a disc shadow, and in less detail with distance.
 * Most tests build a small tree of boxes with Part, then either call Refresh and look at the
 * pieces or let Collect bring the model up to date. Absorbed links the two sides, since an
 * absorbed part is no longer drawn on its own. The tests of detail also look at the shapes
 * themselves, whose triangle counts show what each MeshDetail leaves out.
 */
using System.Numerics;
using Vask.Engine.Hosting;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Engine.Tests.Rendering;

public sealed class SkinnedModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's scene, and
    /// Dispose closes the host after each one.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Parts_merge_into_one_mesh_per_kind_of_material_with_their_colours_and_nodes()
    {
        var root = _host.Context.Scene.CreateObject("Model");
        var model = root.AddComponent<SkinnedModel>();
        var red = new Material { BaseColor = new Color(1f, 0f, 0f) };
        var blue = new Material { BaseColor = new Color(0f, 0f, 1f) };
        var glass = new Material { Opacity = 0.5f };
        var body = Part(root.Node, "Body", red);
        var arm = Part(body.Node, "Arm", blue);
        // A different glossiness needs a piece of its own. Red and blue can share one, because
        // their base colours move into the vertex colours.
        var shiny = Part(root.Node, "Badge", new Material { Glossiness = 0.8f });
        var window = Part(root.Node, "Window", glass);

        model.Refresh();

        Assert.Equal(2, model.Pieces.Count);
        var plain = model.Pieces[0].Mesh;
        Assert.Equal(body.Mesh!.VertexCount + arm.Mesh!.VertexCount, plain.VertexCount);
        Assert.Equal(new Color(1f, 0f, 0f), plain.Colors[0]);
        Assert.Equal(new Color(0f, 0f, 1f), plain.Colors[plain.VertexCount - 1]);
        // The bone numbers are indices into model.Bones: vertices of the body carry 0 and those of
        // the arm carry 1, so each part still follows its own node.
        Assert.Equal(0, plain.BoneSpan[0]);
        Assert.Equal(1, plain.BoneSpan[plain.VertexCount - 1]);
        Assert.Same(arm.Node, model.Bones[1]);
        Assert.Equal(0.8f, model.Pieces[1].Material.Glossiness);
        Assert.True(body.Absorbed && arm.Absorbed && shiny.Absorbed);
        Assert.False(window.Absorbed, "see-through parts are drawn on their own, sorted");
        // The shadow mesh takes in the absorbed parts whatever their material, so body, arm and
        // badge are in it and the window is not. The badge comes last, as bone 2.
        Assert.Equal(plain.VertexCount + shiny.Mesh!.VertexCount, model.ShadowMesh!.VertexCount);
        Assert.Equal(2, model.ShadowMesh.BoneSpan[model.ShadowMesh.VertexCount - 1]);

        var visible = Visible();
        Assert.Equal([window], visible);

        // A part turned off leaves the merge; turned back on it returns.
        arm.SceneObject.SetActive(false);
        model.Refresh();
        Assert.Equal(body.Mesh.VertexCount, model.Pieces[0].Mesh.VertexCount);
        arm.SceneObject.SetActive(true);
        model.Refresh();
        Assert.Equal(body.Mesh.VertexCount + arm.Mesh.VertexCount, model.Pieces[0].Mesh.VertexCount);

        // Something put in a hand later is drawn on its own until the parts are taken again.
        var sword = Part(arm.Node, "Sword", red);
        model.Refresh();
        Assert.False(sword.Absorbed);
        Assert.Contains(sword, Visible());
        model.Rescan();
        model.Refresh();
        Assert.True(sword.Absorbed);
        // Turned off so that it does not count among the parts that draw themselves at the end.
        sword.SceneObject.SetActive(false);
        model.Refresh();

        // Without the model the parts draw themselves again.
        model.Enabled = false;
        // No Refresh comes between, so disabling the model must release its parts at once. Body,
        // arm, badge and window make the four.
        Assert.False(body.Absorbed);
        Assert.Equal(4, Visible().Count);
    }

    [Fact]
    public void Unmerged_the_parts_are_drawn_one_by_one_and_merged_again_as_pieces()
    {
        var root = _host.Context.Scene.CreateObject("Model");
        var model = root.AddComponent<SkinnedModel>();
        var body = Part(root.Node, "Body", new Material { BaseColor = new Color(1f, 0f, 0f) });
        _ = Part(body.Node, "Arm", new Material { BaseColor = new Color(0f, 0f, 1f) });
        var camera = _host.Context.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Node.Position = new Vector3(0f, 0f, -10f);
        var queue = new RenderQueue();
        var world = RenderWorld.Of(_host.Context);
        var stats = RenderStats.Of(_host.Context);

        int Drawn(bool merge)
        {
            queue.Collect(world, camera.Frustum, camera.Node.Position, cull: true, stats, merge);
            queue.CollectCasters(world, camera.Frustum);
            // CollectCasters is not told whether to merge, so equal counts show that it follows
            // the choice made by the Collect before it. The order of the two calls therefore
            // matters.
            Assert.Equal(queue.Opaque.Length, queue.Casters.Length);
            return queue.Opaque.Length;
        }

        Assert.Equal(1, Drawn(merge: true));
        Assert.Equal(2, Drawn(merge: false));
        // Drawing unmerged empties the pieces, and the next merged Collect has to build them again
        // without a Rescan.
        Assert.Empty(model.Pieces);
        Assert.Equal(1, Drawn(merge: true));
    }

    [Fact]
    public void A_casting_model_gets_one_disc_beneath_it_merged_or_not_stretched_away_from_a_low_sun()
    {
        var root = _host.Context.Scene.CreateObject("Model");
        var model = root.AddComponent<SkinnedModel>();
        var body = Part(root.Node, "Body", new Material());
        _ = Part(body.Node, "Arm", new Material());
        var camera = _host.Context.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Node.Position = new Vector3(0f, 0f, -10f);
        var queue = new RenderQueue();
        var world = RenderWorld.Of(_host.Context);
        var stats = RenderStats.Of(_host.Context);
        // The body stands at x = 0.5 and the arm, its child, at 1.0. With boxes 0.2 wide that
        // spans 0.4 to 1.1 in x and -0.1 to 0.1 in y and z.
        var bounds = model.CasterBounds;
        Assert.True(Vector3.Distance(new Vector3(0.4f, -0.1f, -0.1f), bounds.Min) < 1e-4f && Vector3.Distance(new Vector3(1.1f, 0.1f, 0.1f), bounds.Max) < 1e-4f);

        // Collects one frame, checks that it holds exactly one disc, and returns that disc's
        // matrix. The direction points towards the sun, opposite to the way the light travels.
        Matrix4x4 Disc(bool merge, Vector3? toSun)
        {
            queue.Collect(world, camera.Frustum, camera.Node.Position, cull: true, stats, merge, discShadowsToSun: toSun);
            var drawn = Assert.Single(queue.Transparent.ToArray(), i => i.Material == DiscShadow.Material);
            Assert.False(drawn.CastShadows);
            var disc = Assert.Single(queue.Discs.ToArray());
            // The batch holds the disc placed by its matrix.
            Assert.Equal(Vector3.Transform(DiscShadow.Mesh.Vertices[5], disc), drawn.Mesh.Vertices[5]);
            return disc;
        }

        // Overhead: a round disc at the feet, a little towards the eye, as wide as the model.
        var overhead = Disc(merge: true, Vector3.UnitY);
        // Merging must not change the disc, so it cannot depend on the pieces, which are there
        // only when merged.
        Assert.Equal(overhead, Disc(merge: false, Vector3.UnitY));
        // Halfway between 0.4 and 1.1 is 0.75, and the y is 0.02 above the bounds' bottom at -0.1.
        // The disc's centre lies DiscShadow.Lift away from this point.
        var feet = new Vector3(0.75f, -0.08f, 0f);
        Assert.Equal(DiscShadow.Lift, Vector3.Distance(feet, overhead.Translation), 3);
        Assert.Equal(overhead.M11, overhead.M33, 4);
        // The model is 0.7 wide and 0.2 deep, so the radius is 0.9 * 0.3 = 0.27, above the least
        // radius of 0.15.
        Assert.Equal(MathF.Max(0.15f, (0.7f + 0.2f) * 0.3f), overhead.M11, 4);

        // The sun 45 degrees up in +x: the shadow falls towards -x, as long as the model is tall.
        var low = Disc(merge: true, Vector3.Normalize(new Vector3(1f, 1f, 0f)));
        // At 45 degrees a model 0.2 tall throws a shadow 0.2 long. Half of that, 0.1, moves the
        // centre and is also added to the half-length, giving 0.37.
        Assert.True(low.Translation.X < overhead.Translation.X - 0.09f);
        // Vectors are rows here, so the third row is where the disc's own Z axis ends up: its
        // length is the stretched radius and its direction the way the shadow falls.
        var along = new Vector3(low.M31, low.M32, low.M33);
        Assert.Equal(overhead.M11 + 0.1f, along.Length(), 3);
        Assert.Equal(-1f, Vector3.Normalize(along).X, 3);

        // None asked for, none wanted (a swimmer), or nothing that casts: no disc.
        queue.Collect(world, camera.Frustum, camera.Node.Position, cull: true, stats);
        Assert.DoesNotContain(queue.Transparent.ToArray(), i => i.Material == DiscShadow.Material);
        model.CastsDiscShadow = false;
        queue.Collect(world, camera.Frustum, camera.Node.Position, cull: true, stats, discShadowsToSun: Vector3.UnitY);
        Assert.DoesNotContain(queue.Transparent.ToArray(), i => i.Material == DiscShadow.Material);
        // Put back on, so that in the last case only the parts' own CastShadows can keep the disc
        // away.
        model.CastsDiscShadow = true;
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts);
        foreach (var r in parts)
        {
            r.CastShadows = false;
        }

        queue.Collect(world, camera.Frustum, camera.Node.Position, cull: true, stats, discShadowsToSun: Vector3.UnitY);
        Assert.DoesNotContain(queue.Transparent.ToArray(), i => i.Material == DiscShadow.Material);
    }

    [Fact]
    public void A_disc_lies_at_the_feet_of_legs_that_cast_no_shadow()
    {
        var root = _host.Context.Scene.CreateObject("Spider");
        var model = root.AddComponent<SkinnedModel>();
        var body = Part(root.Node, "Body", new Material());
        var leg = Part(body.Node, "Leg", new Material());
        leg.CastShadows = false;
        // This replaces the offset set by Part. The leg is then centred at (0.8, -0.5, 0) and
        // reaches down to -0.6.
        leg.Node.LocalPosition = new Vector3(0.3f, -0.5f, 0f);
        var bounds = model.CasterBounds;
        Assert.Equal(-0.6f, bounds.Min.Y, 4);
        // Across, it spans the body only: a leg that casts no shadow does not widen the disc.
        Assert.Equal(0.4f, bounds.Min.X, 4);
        // Had the leg counted sideways, this would be 0.9. Height comes from every part here,
        // width only from those that cast.
        Assert.Equal(0.6f, bounds.Max.X, 4);
    }

    [Fact]
    public void Seen_small_far_and_tiny_a_merged_model_is_drawn_with_fewer_segments()
    {
        // Shapes turned from segments spare about half their triangles coarse, more far and more
        // again tiny; a box spares none and is its own mesh at every detail.
        MeshShape[] curved =
        [
            new SphereShape(), new CylinderShape(), new CapsuleShape(), new ConeShape(),
            new LatheShape { Profile = [new Vector2(0f, 0f), new Vector2(0.1f, 0.5f), new Vector2(0f, 1f)] },
            new CompositeShape { Parts = [new SphereShape(), new BoxShape()] },
        ];
        foreach (var shape in curved)
        {
            var full = shape.GetMesh().TriangleCount;
            var coarse = shape.GetMesh(MeshDetail.Coarse);
            var fewer = shape.GetMesh(MeshDetail.Far);
            var fewest = shape.GetMesh(MeshDetail.Tiny);
            // At least three tenths of the triangles must go, and the lower bound keeps a shape
            // from thinning away to nothing.
            Assert.InRange(coarse.TriangleCount, 8, full * 0.7);
            Assert.InRange(fewer.TriangleCount, 8, coarse.TriangleCount);
            Assert.InRange(fewest.TriangleCount, 6, fewer.TriangleCount);
            // The same instance must come back on a second call, so that a mesh is built once for
            // each detail and not on each request.
            Assert.Same(coarse, shape.GetMesh(MeshDetail.Coarse));
            Assert.Same(fewer, shape.GetMesh(MeshDetail.Far));
            Assert.Same(fewest, shape.GetMesh(MeshDetail.Tiny));
        }

        var box = new BoxShape();
        Assert.All(Enum.GetValues<MeshDetail>(), d => Assert.Same(box.GetMesh(), box.GetMesh(d)));

        var root = _host.Context.Scene.CreateObject("Model");
        _ = root.AddComponent<SkinnedModel>();
        // A sphere is used because the boxes made by Part look the same at every detail. It is one
        // metre across, so the distances below are also multiples of its size.
        var head = (MeshRenderer)_host.Context.Scene.CreateObject("Head", root.Node).AddComponent(new MeshRenderer { Shape = new SphereShape { Radius = 0.5f } });
        var camera = _host.Context.Scene.CreateObject("Camera").AddComponent<Camera>();
        var queue = new RenderQueue();
        var world = RenderWorld.Of(_host.Context);

        (Mesh Drawn, int Coarse, int Far, int Tiny) At(float distance)
        {
            camera.Node.Position = new Vector3(0f, 0f, -distance);
            // New stats for each call, so the counts describe this frame alone. The model itself
            // remembers its last detail, which makes the order of the calls to At part of the
            // test.
            var stats = new RenderStats();
            // Coarse beyond ten times the model's size, far beyond twenty, tiny beyond forty: 10, 20 and 40 metres for this one.
            queue.Collect(world, camera.Frustum, camera.Node.Position, cull: true, stats, coarseBeyond: 10f, farBeyond: 20f, tinyBeyond: 40f);
            return (queue.Opaque[0].Mesh, stats.CoarseModels, stats.FarModels, stats.TinyModels);
        }

        var near = At(5f);
        // Triangle counts are compared, not instances, because what is drawn is the merged piece
        // and not the shape's own mesh.
        Assert.Equal((head.Mesh!.TriangleCount, 0, 0, 0), (near.Drawn.TriangleCount, near.Coarse, near.Far, near.Tiny));
        var small = At(15f);
        Assert.Equal((head.MeshAt(MeshDetail.Coarse)!.TriangleCount, 1, 0, 0), (small.Drawn.TriangleCount, small.Coarse, small.Far, small.Tiny));
        var far = At(30f);
        Assert.Equal((head.MeshAt(MeshDetail.Far)!.TriangleCount, 0, 1, 0), (far.Drawn.TriangleCount, far.Coarse, far.Far, far.Tiny));
        var tiny = At(50f);
        Assert.Equal((head.MeshAt(MeshDetail.Tiny)!.TriangleCount, 0, 0, 1), (tiny.Drawn.TriangleCount, tiny.Coarse, tiny.Far, tiny.Tiny));
        Assert.True(tiny.Drawn.TriangleCount < far.Drawn.TriangleCount && far.Drawn.TriangleCount < small.Drawn.TriangleCount
            && small.Drawn.TriangleCount < near.Drawn.TriangleCount);
        // Coming from 50, the model stays tiny at 39 although the threshold is 40.
        Assert.Equal(1, At(39f).Tiny);

        // Just inside a threshold a model keeps the detail it came with; a little nearer it changes.
        Assert.Equal(1, At(19f).Far);
        Assert.Equal(1, At(17f).Coarse);
        // At 19 the model was far when approached from beyond and is coarse when left from 17.
        // This gap stops a model near a threshold from flickering between two meshes.
        Assert.Equal(1, At(19f).Coarse);
        Assert.Equal(1, At(9.5f).Coarse);
        // The tuple is evaluated from left to right: 9 is near enough to restore full detail, and
        // 9.5 then keeps it, where a moment ago 9.5 kept coarse.
        Assert.Equal((0, 0), (At(9f).Coarse, At(9.5f).Coarse));
    }

    [Fact]
    public void Far_and_tiny_meshes_keep_a_profile_s_ends_and_the_parts_large_enough_to_see()
    {
        // Nine rings thin to five far and three tiny (the first and last kept); twelve segments to
        // four both times, a body keeping four round it; a cap of two triangles closes each open end.
        var lathe = new LatheShape { Segments = 12, Profile = [.. Enumerable.Range(0, 9).Select(i => new Vector2(0.1f + (0.01f * i), i * 0.1f))] };
        var far = lathe.GetMesh(MeshDetail.Far);
        var tiny = lathe.GetMesh(MeshDetail.Tiny);
        // Five rings make four bands of four sides with two triangles each, 32, and the two caps
        // add 4, so 36. Tiny has two bands, 16 + 4 = 20.
        Assert.Equal((4 * 4 * 2) + (2 * 2), far.TriangleCount);
        Assert.Equal((2 * 4 * 2) + (2 * 2), tiny.TriangleCount);
        // A limb, far longer than wide, is left three sides tiny.
        var leg = new LatheShape { Segments = 12, Profile = [new Vector2(0.02f, 0f), new Vector2(0.015f, 0.5f)] };
        // Two rings make one band of three sides, 6 triangles, and each three-sided cap is a
        // single triangle, so 8.
        Assert.Equal((1 * 3 * 2) + (2 * 1), leg.GetMesh(MeshDetail.Tiny).TriangleCount);
        foreach (var least in new[] { far, tiny })
        {
            // Losing the first or last ring would shorten the shape, and this would show in its
            // lowest or highest point.
            Assert.Equal(lathe.GetMesh().Bounds.Min.Y, least.Bounds.Min.Y, 4);
            Assert.Equal(lathe.GetMesh().Bounds.Max.Y, least.Bounds.Max.Y, 4);
        }

        // An eye a hundredth of the body's size is left out far; an ear a tenth of it stays, until
        // the rat is tiny. Legs of a size, alone in their shape, all stay.
        var body = new BoxShape { Size = new Vector3(1f, 0.4f, 0.4f) };
        var ear = new BoxShape { Size = new Vector3(0.1f, 0.1f, 0.02f), Center = new Vector3(0.5f, 0.3f, 0f) };
        var eye = new BoxShape { Size = new Vector3(0.01f, 0.01f, 0.01f), Center = new Vector3(-0.5f, 0.1f, 0.1f) };
        var rat = new CompositeShape { Parts = [body, ear, eye] };
        Assert.Equal(3 * 12, rat.GetMesh().TriangleCount);
        Assert.Equal(2 * 12, rat.GetMesh(MeshDetail.Far).TriangleCount);
        // The ear's top, at 0.35, is the highest point, as the body ends at 0.2. An equal maximum
        // therefore proves that the eye was dropped and not the ear.
        Assert.Equal(rat.GetMesh().Bounds.Max.Y, rat.GetMesh(MeshDetail.Far).Bounds.Max.Y, 4);
        Assert.Equal(12, rat.GetMesh(MeshDetail.Tiny).TriangleCount);
        // The legs stand 0.5 apart, so each is a smaller share of the whole than the ear was of
        // the rat. They stay even so, which means that parts are measured against the largest part
        // and not against the overall extent.
        var legs = new CompositeShape { Parts = [.. Enumerable.Range(0, 4).Select(i => new BoxShape { Size = new Vector3(0.02f, 0.1f, 0.02f), Center = new Vector3(i * 0.5f, 0f, 0f) })] };
        Assert.Equal(4 * 12, legs.GetMesh(MeshDetail.Tiny).TriangleCount);
    }

    /// <summary>
    /// Lists the renderers that draw themselves within the camera's view. It uses the scene's
    /// camera or makes one, and moves it to z = -10 each time, so a test that placed its own camera
    /// would find it moved.
    /// </summary>
    private List<MeshRenderer> Visible()
    {
        var camera = _host.Context.Scene.FindComponent<Camera>() ?? _host.Context.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Node.Position = new Vector3(0f, 0f, -10f);
        var visible = new List<MeshRenderer>();
        RenderWorld.Of(_host.Context).CollectVisible(camera.Frustum, visible);
        return visible;
    }

    /// <summary>
    /// Makes a 0.2 metre box half a metre along x from its parent. The offsets add up down the
    /// tree, and the bounds expected in the disc tests are worked out from them.
    /// </summary>
    private MeshRenderer Part(SceneNode parent, string name, Material material)
    {
        var obj = _host.Context.Scene.CreateObject(name, parent);
        obj.Node.LocalPosition = new Vector3(0.5f, 0f, 0f);
        return (MeshRenderer)obj.AddComponent(new MeshRenderer { Mesh = ProceduralMesh.Box(Vector3.One * 0.2f), Material = material });
    }
}
