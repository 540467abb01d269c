/*
 * Puts small scenes made in a headless host through RenderQueue and reads back what it would have
 * drawn. RefreshStatic turns the world's static renderers into batches, GatherPointLights picks
 * the lights, and Collect or CollectCasters then fills the item lists read through Opaque,
 * Transparent and Casters. An item's Batch is an index into the queue's Batches, or -1 when it
 * comes from none of them. The camera starts at the origin looking along +z, and the expected
 * distances and counts rest on that.
 */
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Hosting;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;

namespace Vask.Engine.Tests.Rendering;

/// <summary>The frame's draw items, decided without a GPU: culled, sorted, batched, with casters and nearest lights.</summary>
public sealed class RenderQueueTests : IDisposable
{
    /// <summary>
    /// Shared by the tests as a static, so they only read it.
    /// </summary>
    private static readonly Material Glass = new() { Name = "Glass", Transparent = true };

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The queue keeps its static batches between calls, while each Collect starts its item lists
    /// afresh.
    /// </summary>
    private readonly RenderQueue _queue = new();
    private readonly Camera _camera;

    public RenderQueueTests()
    {
        _camera = _host.Context.Scene.CreateObject("Camera").AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        _camera.FarClip = 100f;
    }

    private RenderWorld World => RenderWorld.Of(_host.Context);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Seen_items_come_opaque_nearest_first_and_transparent_farthest_first_and_the_rest_is_counted_as_culled()
    {
        var far = Box("Far", new Vector3(0, 0, 30));
        var near = Box("Near", new Vector3(0, 0, 5));
        var middle = Box("Middle", new Vector3(1, 0, 15));
        var glassNear = Box("Glass near", new Vector3(0, 1, 8), Glass);
        var glassFar = Box("Glass far", new Vector3(0, 1, 20), Glass);
        Box("Behind", new Vector3(0, 0, -10));

        // From the origin the opaque boxes are 5, about 15.03 and 30 away, the glass ones about
        // 8.06 and 20.02. Glass is blended over what is already drawn, so the farther pane has to
        // come first.
        var stats = Collect(cull: true);

        Assert.Equal([near.Mesh, middle.Mesh, far.Mesh], _queue.Opaque.ToArray().Select(i => i.Mesh));
        Assert.Equal([glassFar.Mesh, glassNear.Mesh], _queue.Transparent.ToArray().Select(i => i.Mesh));
        Assert.Equal((5, 1), (stats.VisibleObjects, stats.CulledObjects));
        var item = _queue.Opaque[0];
        Assert.Equal((-1, 5f), (item.Batch, item.Distance));
        Assert.Equal(near.LocalToWorld, item.Model);

        stats = Collect(cull: false);
        Assert.Equal((6, 0), (stats.VisibleObjects, stats.CulledObjects));
    }

    [Fact]
    public void Static_renderers_come_as_batches_while_batching_is_on_and_one_by_one_when_it_is_off()
    {
        var stone = new Material { Name = "Stone" };
        Box("A", new Vector3(0, 0, 10), stone, isStatic: true);
        Box("B", new Vector3(1, 0, 12), stone, isStatic: true);

        // True means the batches were made anew. The second call finds nothing changed and answers
        // false; a new static renderer or a switch of the batching flag makes it true again.
        Assert.True(_queue.RefreshStatic(World, batching: true));
        Assert.False(_queue.RefreshStatic(World, batching: true));
        Collect(cull: true);
        var batch = Assert.Single(_queue.Opaque.ToArray());
        Assert.Equal(0, batch.Batch);
        Assert.Same(_queue.Batches[0].Mesh, batch.Mesh);

        Box("C", new Vector3(2, 0, 14), stone, isStatic: true);
        Assert.True(_queue.RefreshStatic(World, batching: true));
        Assert.True(_queue.RefreshStatic(World, batching: false));
        Assert.Empty(_queue.Batches);
        Collect(cull: true);
        Assert.Equal(3, _queue.Opaque.Length);
        Assert.All(_queue.Opaque.ToArray(), i => Assert.Equal(-1, i.Batch));
    }

    [Fact]
    public void Ground_cells_far_off_are_drawn_coarse_and_near_ones_in_full()
    {
        var terrain = new TerrainData { Origin = new Vector3(-48f, 0f, -48f), SizeX = 96f, SizeZ = 96f, CellSize = 4f };
        var ground = _host.Context.Scene.CreateObject("Ground");
        ground.AddComponent(new MeshRenderer { Shape = new TerrainShape { Terrain = terrain }, Static = true });
        _queue.RefreshStatic(World, batching: true);
        Assert.Equal(4, _queue.Batches.Count);
        Assert.All(_queue.Batches, b => Assert.InRange(b.Coarse!.TriangleCount, 1, (b.Mesh.TriangleCount / 2) - 1));
        // Seen from z -300 the ground ends 348 metres ahead, which a far clip of 100 would cull
        // before its detail mattered.
        _camera.FarClip = 1000f;

        int CoarseAt(float z)
        {
            _camera.Node.Position = new Vector3(0f, 10f, z);
            var stats = new RenderStats();
            _queue.Collect(World, _camera.Frustum, _camera.Node.Position, cull: true, stats, coarseGroundBeyond: 96f);
            Assert.Equal(stats.CoarseGround, _queue.Opaque.ToArray().Count(i => ReferenceEquals(i.Mesh, _queue.Batches[i.Batch].Coarse)));
            return stats.CoarseGround;
        }

        // The distance that counts is to the nearest part of a cell. From z -60 that is about 12
        // and 60, both under 96; from z -130 about 82 and 130, so two of four are coarse; from z
        // -300 about 252 and 300. Measured to the centres, the nearer pair at z -130 would be over
        // 106 away and coarse as well.
        Assert.Equal(0, CoarseAt(-60f));
        // 96 metres on, the nearer cells are in full and the farther coarse.
        Assert.Equal(2, CoarseAt(-130f));
        Assert.Equal(4, CoarseAt(-300f));
    }

    [Fact]
    public void Small_things_of_one_mesh_and_material_are_one_batch_and_a_thing_alone_is_drawn_as_it_is()
    {
        var spark = new Material { Name = "Spark" };
        var mesh = ProceduralMesh.Box(new Vector3(0.1f));
        // Repeats are grouped by mesh and material, so the mesh Box gave the renderer is replaced
        // by the shared one.
        MeshRenderer Spark(Vector3 at, Material material)
        {
            var r = Box("Spark", at, material);
            r.Mesh = mesh;
            return r;
        }

        var sparks = new[] { Spark(new Vector3(0, 0, 10), spark), Spark(new Vector3(1, 0, 12), spark), Spark(new Vector3(-1, 0, 8), spark) };
        var lone = Spark(new Vector3(0, 1, 9), new Material { Name = "Ember" });
        Spark(new Vector3(0, 2, 9), Glass);

        var stats = new RenderStats();
        _queue.Collect(World, _camera.Frustum, _camera.Node.Position, cull: true, stats, repeats: true);
        // Objects are counted by renderer, not by draw item: these five come out as one batch, one
        // lone opaque item and one transparent item.
        Assert.Equal(5, stats.VisibleObjects);
        var batch = Assert.Single(_queue.Opaque.ToArray(), i => i.Material == spark);
        // Placed at the identity, with room for more, sorted by its nearest spark.
        Assert.Equal(Matrix4x4.Identity, batch.Model);
        Assert.True(batch.Mesh.VertexCount >= 3 * mesh.VertexCount);
        Assert.Equal(Vector3.Distance(_camera.Node.Position, sparks[2].WorldBounds.Center), batch.Distance, 4);
        // The copies' vertices are already in world space, which is why the batch's model matrix
        // has to be the identity; any other would move them a second time.
        Assert.Contains(Vector3.Transform(mesh.Vertices[0], sparks[1].LocalToWorld), batch.Mesh.Vertices);
        var alone = Assert.Single(_queue.Opaque.ToArray(), i => i.Material == lone.Material);
        Assert.Equal((mesh, lone.LocalToWorld), (alone.Mesh, alone.Model));
        Assert.Single(_queue.Transparent.ToArray());

        // Without batching each is its own item.
        _queue.Collect(World, _camera.Frustum, _camera.Node.Position, cull: true, new RenderStats());
        Assert.Equal(4, _queue.Opaque.Length);
    }

    [Fact]
    public void A_lone_shaped_mesh_seen_small_takes_the_models_lesser_details_at_its_reach_and_a_mesh_set_by_code_stays_whole()
    {
        // A spark 10 cm across; models turn coarse beyond 10 sizes, far beyond 20, tiny beyond 40,
        // so a lone mesh at a reach of 4 does so beyond 4, 8 and 16 metres.
        var obj = _host.Context.Scene.CreateObject("Spark");
        var spark = (MeshRenderer)obj.AddComponent(new MeshRenderer { Shape = new SphereShape { Radius = 0.05f, Segments = 12, Rings = 8 } });
        // Its mesh is set directly and it has no Shape to make lesser details from, so it is
        // expected whole at every distance.
        var coded = Box("Coded", Vector3.Zero);
        coded.Mesh = ProceduralMesh.Sphere(0.05f, 12, 8);
        coded.Node.Position = new Vector3(0.3f, 0f, 0f);

        (int Triangles, int CodedTriangles, int Lesser) At(float z, float reach = 4f)
        {
            obj.Node.Position = new Vector3(0f, 0f, z);
            coded.Node.Position = new Vector3(0.3f, 0f, z);
            var stats = new RenderStats();
            _queue.Collect(World, _camera.Frustum, _camera.Node.Position, cull: true, stats, coarseBeyond: 10f, farBeyond: 20f, tinyBeyond: 40f, loneReach: reach);
            var items = _queue.Opaque.ToArray();
            return (items.Single(i => i.Model.Translation.X == 0f).Mesh.TriangleCount, items.Single(i => i.Model.Translation.X != 0f).Mesh.TriangleCount, stats.LesserLoneMeshes);
        }

        var full = spark.Shape!.GetMesh().TriangleCount;
        Assert.Equal((full, coded.Mesh.TriangleCount, 0), At(3f));
        Assert.Equal((spark.MeshAt(MeshDetail.Coarse)!.TriangleCount, coded.Mesh.TriangleCount, 1), At(6f));
        Assert.Equal((spark.MeshAt(MeshDetail.Far)!.TriangleCount, coded.Mesh.TriangleCount, 1), At(12f));
        Assert.Equal((spark.MeshAt(MeshDetail.Tiny)!.TriangleCount, coded.Mesh.TriangleCount, 1), At(20f));
        Assert.True(spark.MeshAt(MeshDetail.Tiny)!.TriangleCount < full / 4);
        // A reach of 0 switches the lesser details off for lone meshes; it does not bring them in
        // at once.
        Assert.Equal((full, coded.Mesh.TriangleCount, 0), At(20f, reach: 0f));
    }

    [Fact]
    public void Shadow_casters_are_the_opaque_casting_ones_inside_the_light_view()
    {
        var caster = Box("Caster", new Vector3(0, 0, 10));
        Box("Glass", new Vector3(1, 0, 10), Glass);
        Box("No shadow", new Vector3(-1, 0, 10)).CastShadows = false;
        Box("Out of the light", new Vector3(0, 0, -40));
        _queue.RefreshStatic(World, batching: true);

        _queue.CollectCasters(World, _camera.Frustum);

        var only = Assert.Single(_queue.Casters.ToArray());
        Assert.Same(caster.Mesh, only.Mesh);
        Assert.True(only.CastShadows);
    }

    [Fact]
    public void The_point_lights_kept_are_the_lit_ones_the_view_reaches_nearest_first_up_to_eight()
    {
        for (var i = 0; i < 10; i++)
        {
            // Lamp i stands at z 40 - 3i with intensity 1 + i, so lamp 9 is the nearest of the ten
            // at 13. The two farthest, at 37 and 40, fall off the end of the eight.
            Point($"Lamp {i}", new Vector3(0, 0, 40 - (i * 3)), intensity: 1f + i);
        }

        // Nearest of all, but with no intensity it must not take one of the eight places.
        Point("Off", new Vector3(0, 0, 2), intensity: 0f);
        Point("Behind", new Vector3(0, 0, -30), intensity: 1f);

        Assert.Equal(8, _queue.GatherPointLights(World, Vector3.Zero, _camera.Frustum));

        var distances = _queue.PointPositions.ToArray().Select(p => p.Z).ToArray();
        Assert.Equal([13f, 16f, 19f, 22f, 25f, 28f, 31f, 34f], distances);
        Assert.Equal(new Vector3(10f), _queue.PointColors[0]);
        Assert.Equal(2f, _queue.PointPositions[0].W);
    }

    [Fact]
    public void Each_item_names_the_gathered_lights_that_reach_it_and_an_unlit_one_takes_none()
    {
        // Lamps reaching 2 metres at z 10 and 20; boxes a metre across.
        Point("Lamp near", new Vector3(0, 0, 10), intensity: 1f);
        Point("Lamp far", new Vector3(0, 0, 20), intensity: 1f);
        // The reach is tested against the box, not its centre: this one starts at z 11.9, 1.9 from
        // the lamp, while its centre is 2.4 away.
        var byNear = Box("By the near lamp", new Vector3(0, 0, 12.4f));
        var between = Box("Between", new Vector3(0, 0, 15));
        var underFar = Box("Under the far lamp", new Vector3(0, 1, 20));
        var glowing = Box("Glowing", new Vector3(0.5f, 0, 10), new Material { Name = "Glow", Unlit = true });
        var sparks = new[] { Box("Spark by the near lamp", new Vector3(-1, 0, 11)), Box("Spark by the far lamp", new Vector3(-1, 0, 21)) };
        var sparkMaterial = new Material { Name = "Spark" };
        var spark = ProceduralMesh.Box(new Vector3(0.1f));
        foreach (var s in sparks)
        {
            (s.Mesh, s.Material) = (spark, sparkMaterial);
        }

        // The lights have to be gathered before the items are collected: bit n of an item's mask
        // is the light at place n in the gathered order, here the near lamp first.
        Assert.Equal(2, _queue.GatherPointLights(World, Vector3.Zero, _camera.Frustum));
        _queue.Collect(World, _camera.Frustum, _camera.Node.Position, cull: true, new RenderStats(), repeats: true);
        var items = _queue.Opaque.ToArray();
        // An item is found by its matrix, so each renderer asked for must stand in its own place
        // and not be merged into a batch of repeats.
        byte LightsOf(MeshRenderer r) => items.Single(i => i.Model == r.LocalToWorld).PointLights;
        Assert.Equal(new byte[] { 0b01, 0b00, 0b10, 0b00 }, new[] { byNear, between, underFar, glowing }.Select(LightsOf));
        // The sparks' batch takes the lights of every copy in it.
        Assert.Equal(0b11, items.Single(i => i.Material == sparkMaterial).PointLights);
    }

    [Theory]
    // Flat ground shadows nothing at any height of the sun above the horizon; a hill does once the sun is lower than its flanks.
    [InlineData(0f, 50f, false)]
    [InlineData(0f, 5f, false)]
    [InlineData(0f, -5f, true)]
    [InlineData(8f, 50f, false)]
    [InlineData(8f, 10f, true)]
    public void Ground_casts_only_where_it_is_steeper_than_the_sun_is_high_and_what_stands_on_it_always_casts(float hill, float sunDegrees, bool groundCasts)
    {
        // A hill 8 high with a radius of 15 rises at about 28 degrees on average: steeper than a
        // sun at 10, but not than one at 50. A sun at -5 is lower than even level ground, so there
        // the flat field casts.
        var ground = (MeshRenderer)_host.Context.Scene.CreateObject("Ground").AddComponent(new MeshRenderer
        {
            Shape = new TerrainShape
            {
                Terrain = new TerrainData
                {
                    Origin = new Vector3(-20f, 0f, -20f),
                    SizeX = 40f,
                    SizeZ = 40f,
                    Features = [new TerrainHill { Center = Vector2.Zero, Radius = 15f, Height = hill }],
                },
            },
            Static = true,
        });
        var rock = Box("Rock", new Vector3(0, 0, 10), isStatic: true);
        // A material of its own keeps the rock out of the ground's batch, so the two can be told
        // apart among the casters.
        rock.Material = new Material { Name = "Rock" };
        _queue.RefreshStatic(World, batching: true);
        // Wide enough to hold the whole scene, so the view drops nothing and only the sun's height
        // decides.
        var everything = Frustum.FromViewProjection(Matrix4x4.CreateOrthographic(200f, 200f, -200f, 200f));

        _queue.CollectCasters(World, everything, sunElevation: sunDegrees * MathF.PI / 180f);

        var cast = _queue.Casters.ToArray().Select(c => _queue.Batches[c.Batch].Material).ToList();
        Assert.Contains(rock.Material, cast);
        Assert.Equal(groundCasts, cast.Contains(ground.DrawMaterial));

        // Without a sun to judge by, the ground casts as authored.
        _queue.CollectCasters(World, everything);
        Assert.Contains(ground.DrawMaterial, _queue.Casters.ToArray().Select(c => _queue.Batches[c.Batch].Material));
    }

    [Fact]
    public void A_fading_renderer_is_drawn_with_its_fade_inside_its_reach_and_not_at_all_beyond_unless_fades_are_off()
    {
        var tuft = Box("Tuft", new Vector3(0, 0, 20));
        tuft.FadeWith(new DistanceFade(30f, 0.5f));

        Collect(cull: true);
        Assert.Equal(new DistanceFade(30f, 0.5f), Assert.Single(_queue.Opaque.ToArray()).Fade);

        // At 40 the tuft is still well inside the far clip of 100; only its fade distance of 30
        // drops it, and it counts as culled.
        tuft.Node.Position = new Vector3(0, 0, 40);
        Assert.Equal((0, 1), (Collect(cull: true).VisibleObjects, Collect(cull: true).CulledObjects));

        var stats = new RenderStats();
        _queue.Collect(World, _camera.Frustum, _camera.Node.Position, cull: true, stats, fades: false);
        Assert.False(Assert.Single(_queue.Opaque.ToArray()).Fade.IsActive);
    }

    [Fact]
    public void Props_with_a_draw_distance_sink_by_their_tallest_and_are_gone_before_the_batch_stops_being_drawn()
    {
        var bush = new Material { Name = "Bush" };
        foreach (var (name, x, height) in new[] { ("Low", 0f, 1f), ("Tall", 2f, 3f) })
        {
            var r = Box(name, new Vector3(x, 0, 10), bush, isStatic: true);
            r.Node.LocalScale = new Vector3(1f, height, 1f);
            r.DrawDistance = 60f;
        }

        _queue.RefreshStatic(World, batching: true);
        Collect(cull: false);
        var fade = Assert.Single(_queue.Opaque.ToArray()).Fade;
        // The batch sinks by the height of its tallest box. With 1 instead of 3, two of the tall
        // one's three metres would still stand when the batch stops being drawn at 60. Sinking
        // starts at 48, four fifths of 60, so at 54 it has reached half of 3.
        Assert.Equal(new DistanceFade(60f, 3f), fade);

        // The shader's rule: untouched short of the last fifth, fully sunk at the draw distance.
        Assert.Equal([0f, 0f, 1.5f, 3f, 3f], new[] { 10f, 48f, 54f, 60f, 80f }.Select(fade.SinkAt));
    }

    /// <summary>
    /// A fresh RenderStats makes the counts those of this call alone. Repeats, fades and the detail
    /// limits keep their defaults.
    /// </summary>
    private RenderStats Collect(bool cull)
    {
        var stats = new RenderStats();
        _queue.Collect(World, _camera.Frustum, _camera.Node.Position, cull, stats);
        return stats;
    }

    private MeshRenderer Box(string name, Vector3 position, Material? material = null, bool isStatic = false)
    {
        var obj = _host.Context.Scene.CreateObject(name);
        obj.Node.Position = position;
        return (MeshRenderer)obj.AddComponent(new MeshRenderer
        {
            Mesh = ProceduralMesh.Box(Vector3.One),
            Material = material,
            Static = isStatic,
        });
    }

    /// <summary>
    /// The light tests count on the range of 2 set here, and on white, which makes each channel of
    /// a gathered colour equal to the intensity.
    /// </summary>
    private void Point(string name, Vector3 position, float intensity)
    {
        var obj = _host.Context.Scene.CreateObject(name);
        obj.Node.Position = position;
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Intensity = intensity;
        light.Range = 2f;
        light.Color = Color.White;
    }
}
