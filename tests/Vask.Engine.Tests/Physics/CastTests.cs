/*
 * Pins down exact answers of ray and sphere casts on small scenes placed by hand: what a hit
 * reports, what filters leave out, how odd input ends, and when a change to the scene is seen.
 * xUnit makes a new instance for each test case, so each has its own `HeadlessHost` and disposes
 * it afterwards. The helpers build one object with one collider in that host's scene, and `Hit`
 * casts a ray that must find something. Expected distances follow from the sizes and positions
 * passed to the helpers, so changing a helper's shape shifts the numbers in several tests.
 */
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Hosting;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Tests.Physics;

public sealed class CastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private Scene Scene => _host.Context.Scene;

    /// <summary>
    /// Looked up on each use; tests rely on getting the same scene back, since they set options
    /// such as `AutoSyncTransforms` through it. Inside this class the name hides the static
    /// `Physics` class, which is why that one is written with its full namespace.
    /// </summary>
    private PhysicsScene Physics => PhysicsScene.Of(_host.Context);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_shape_reports_point_normal_distance_collider_tag_and_node()
    {
        var box = Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), tag: "Stone");
        var turned = Box(new Vector3(10, 0, 10), new Vector3(2, 2, 2));
        // Turned by 45 degrees, the box points a vertical edge at the ray, at half its diagonal
        // from the centre: 10 - 1.414 = 8.586. Two faces meet there, and the expected normal is
        // that of the local -Z face.
        turned.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var sphere = Sphere(new Vector3(20, 0, 10), 1.5f);
        var mesh = Mesh(new Vector3(30, 0, 10));
        // Lies at z from -200 to -100, clear of the rays aimed at the other shapes.
        var terrain = Terrain(new Vector3(-50, -5, -200), slope: 0.1f);

        // (origin, direction, collider, distance, normal)
        var cases = new (Vector3 O, Vector3 D, Collider C, float Dist, Vector3 N)[]
        {
            (new(0, 0, 0), Vector3.UnitZ, box, 9f, -Vector3.UnitZ),
            (new(0, 5, 10), -Vector3.UnitY, box, 4f, Vector3.UnitY),
            (new(10, 0, 0), Vector3.UnitZ, turned, 10f - MathF.Sqrt(2), Vector3.Normalize(new Vector3(-1, 0, -1))),
            (new(20, 0, 0), Vector3.UnitZ * 3, sphere, 8.5f, -Vector3.UnitZ),
            (new(30, 5, 10), -Vector3.UnitY, mesh, 5f, Vector3.UnitY),
            (new(30, -0.5f, 10), Vector3.UnitY, mesh, 0.5f, -Vector3.UnitY),
        };
        // The sphere's direction has length 3 yet 8.5 is expected, so distance is in world units
        // and not in multiples of the direction. The mesh is cast at from both sides, and its
        // normal turns to face the caster each time.
        foreach (var (o, d, c, dist, n) in cases)
        {
            Assert.True(Physics.Raycast(o, d, out var hit, 100f, ~0), $"{c.SceneObject.Name} from {o}");
            Assert.Same(c, hit.Collider);
            Assert.Equal(dist, hit.Distance, 4);
            AssertClose(o + Vector3.Normalize(d) * dist, hit.Point);
            AssertClose(n, hit.Normal);
            Assert.Same(c.Node, hit.Node);
            Assert.Equal(c.SceneObject.Tag, hit.Tag);
        }

        // The loop compares with the object's own tag; this holds it against the literal text.
        Assert.Equal("Stone", Hit(new(0, 0, 0), Vector3.UnitZ).Tag);

        var field = ((TerrainCollider)terrain).HeightField!;
        // World (-20.3, -150.3) less the node's (-50, -200) is (29.7, 49.7) in the field's own
        // coordinates. The node stands at y = -5, hence the 5 taken from the sampled height.
        Assert.True(Physics.Raycast(new Vector3(-20.3f, 40, -150.3f), -Vector3.UnitY, out var ground, 100f, ~0));
        Assert.Same(terrain, ground.Collider);
        Assert.Equal(field.SampleHeight(29.7f, 49.7f) - 5f, ground.Point.Y, 3);
        AssertClose(field.SampleNormal(29.7f, 49.7f), ground.Normal);
    }

    [Fact]
    public void Sphere_casts_touch_each_shape_where_the_surfaces_meet()
    {
        var box = Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var sphere = Sphere(new Vector3(10, 0, 0), 1f);
        var mesh = Mesh(new Vector3(20, 0, 0));
        // Ten below the other shapes and flat, so it is reached only by the cast at x = -30, which
        // passes beside them.
        var terrain = Terrain(new Vector3(-50, -10, -50), slope: 0f);

        // The second cast passes 0.3 beyond the box's edge. The centre stops sqrt(0.25 - 0.09) =
        // 0.4 above the top face, after 4 - 0.4 = 3.6, and the normal runs from the edge to the
        // centre: (0.6, 0.8, 0).
        var cases = new (Vector3 O, Vector3 D, Collider C, float Dist, Vector3 N)[]
        {
            (new(0, 5, 0), -Vector3.UnitY, box, 3.5f, Vector3.UnitY),
            // Past the box's edge: the rounded corner region touches at x = 1 + 0.5 cos 45.
            (new(1.3f, 5, 0), -Vector3.UnitY, box, 4f - MathF.Sqrt(0.25f - 0.09f), Vector3.Normalize(new Vector3(0.3f, MathF.Sqrt(0.16f), 0))),
            (new(10, 0, -5), Vector3.UnitZ, sphere, 3.5f, -Vector3.UnitZ),
            (new(20, 3, 0), -Vector3.UnitY, mesh, 2.5f, Vector3.UnitY),
            (new(-30, 0, 0), -Vector3.UnitY, terrain, 9.5f, Vector3.UnitY),
        };
        foreach (var (o, d, c, dist, n) in cases)
        {
            Assert.True(Physics.SphereCast(o, 0.5f, d, out var hit, 100f, ~0), $"{c.SceneObject.Name} from {o}");
            Assert.Same(c, hit.Collider);
            Assert.Equal(dist, hit.Distance, 3);
            AssertClose(n, hit.Normal);
            // At the touch, the contact point lies one radius from the sphere's centre. The
            // directions here are unit vectors, so `d` can be scaled by the distance as it is.
            Assert.Equal(0.5f, Vector3.Distance(o + d * hit.Distance, hit.Point), 3);
        }
    }

    [Fact]
    public void Layer_masks_and_triggers_filter_what_is_hit()
    {
        // Three unit boxes in a row along the ray, each on its own layer, so the collider returned
        // tells which ones the filter let through.
        var near = Box(new Vector3(0, 0, 2), Vector3.One, layer: 2);
        var trigger = Box(new Vector3(0, 0, 4), Vector3.One, layer: 1);
        trigger.IsTrigger = true;
        var far = Box(new Vector3(0, 0, 6), Vector3.One, layer: 0);

        // The default mask passes over the nearest box, on layer 2, and triggers are hit unless
        // switched off.
        Assert.Same(trigger, Hit(Vector3.Zero, Vector3.UnitZ, Vask.Engine.Physics.Physics.DefaultRaycastLayers).Collider);
        Assert.Same(near, Hit(Vector3.Zero, Vector3.UnitZ, Vask.Engine.Physics.Physics.AllLayers).Collider);
        Assert.Same(far, Hit(Vector3.Zero, Vector3.UnitZ, 1 << 0).Collider);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 5));

        // Stays off for the rest of the test; the last assertion needs it, or the trigger would
        // still be hit.
        Physics.QueriesHitTriggers = false;
        Assert.Same(far, Hit(Vector3.Zero, Vector3.UnitZ, Vask.Engine.Physics.Physics.DefaultRaycastLayers).Collider);
        // Sphere casts obey the same filters: the mask drops the near box and the option drops the
        // trigger.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out var s, 100f, ~(1 << 2)));
        Assert.Same(far, s.Collider);

        // A layer change is seen like a move.
        far.SceneObject.Layer = 2;
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, Vask.Engine.Physics.Physics.DefaultRaycastLayers));
    }

    [Fact]
    public void Degenerate_casts_have_defined_answers()
    {
        // A slab with its top face at y = 0, so a start height equals the distance to it.
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));

        // A zero direction is a miss even for the sphere on the next line, which already overlaps
        // the slab.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.Zero, out _, 5f, ~0));
        Assert.False(Physics.SphereCast(new Vector3(0, 0.2f, 0), 0.5f, Vector3.Zero, out _, 5f, ~0));
        // A reach of zero or less is a miss too, although the ray points at the slab.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out _, 0f, ~0));
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out _, -1f, ~0));
        // NaN in origin, reach or radius ends as a plain miss, not an exception.
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 1, 0), -Vector3.UnitY, out _, 5f, ~0));
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out _, float.NaN, ~0));
        Assert.False(Physics.SphereCast(new Vector3(0, 1, 0), float.NaN, -Vector3.UnitY, out _, 5f, ~0));

        // A hit exactly at the reach counts; a hair short of it does not.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 1, 0.7f), -Vector3.UnitY, out var exact, 1f, ~0));
        // Compared without tolerance, because the next cast depends on where exactly the limit
        // lies.
        Assert.Equal(1f, exact.Distance);
        Assert.False(Physics.Raycast(new Vector3(0.3f, 1, 0.7f), -Vector3.UnitY, out _, 0.999f, ~0));
        Assert.True(Physics.SphereCast(new Vector3(0, 1.5f, 0), 0.5f, -Vector3.UnitY, out exact, 1f, ~0));
        Assert.Equal(1f, exact.Distance);

        // A ray starting on a surface hits it at 0; one starting inside a solid box passes out.
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out var on, 1f, ~0));
        // The start counts as touching when it lies on the face, here the slab's top.
        Assert.Equal(0f, on.Distance);
        Assert.False(Physics.Raycast(new Vector3(0, -0.5f, 0), Vector3.UnitY, out _, 5f, ~0));

        // Sphere cast of radius 0 is a ray.
        Assert.True(Physics.SphereCast(new Vector3(0, 2, 0), 0f, -Vector3.UnitY, out var thin, 5f, ~0));
        Assert.Equal(2f, thin.Distance, 5);
    }

    /// <summary>
    /// The surfaces face up, so the sign of dy decides: moving into the surface or along it is a
    /// hit, moving off it is none, even at a slant as with (0.6, 0.8, 0). The directions are
    /// already unit vectors.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, true)]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(0f, 1f, 0f, false)]
    [InlineData(0.6f, 0.8f, 0f, false)]
    public void A_sphere_starting_in_overlap_hits_at_zero_unless_it_moves_out(float dx, float dy, float dz, bool hits)
    {
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        Mesh(new Vector3(40, 0, 0));
        Terrain(new Vector3(-20, -3, 100), slope: 0f);
        var d = new Vector3(dx, dy, dz);
        // Each start is 0.3 above a surface: the slab's top, the mesh, and the terrain at y = -3.
        // A sphere of radius 0.5 sinks 0.2 into each of them.
        var starts = new[] { new Vector3(0, 0.3f, 0), new Vector3(40, 0.3f, 0), new Vector3(-10, -2.7f, 110) };
        foreach (var o in starts)
        {
            // The tiny reach leaves no room to travel to another surface, so only the overlap at
            // the start can give a hit.
            Assert.Equal(hits, Physics.SphereCast(o, 0.5f, d, out var hit, 0.01f, ~0));
            if (hits)
            {
                Assert.Equal(0f, hit.Distance);
                AssertClose(Vector3.UnitY, hit.Normal);
                // The contact point lies on the surface under the centre, 0.3 away, and not one
                // radius away as after a normal touch.
                Assert.Equal(0.3f, Vector3.Dot(o - hit.Point, Vector3.UnitY), 4);
            }
        }

        // Centre exactly on the surface: it leaves when it moves off it, and is held when it moves into or along it.
        foreach (var o in new[] { Vector3.Zero, new Vector3(40, 0, 0) })
        {
            Assert.Equal(hits, Physics.SphereCast(o, 0.2f, d, out _, 0.01f, ~0));
        }

        // Centre inside the box: pushed out through the nearest face whatever the direction.
        Assert.True(Physics.SphereCast(new Vector3(4.8f, -0.5f, 0), 0.2f, d, out var deep, 1f, ~0));
        // The centre is 0.2 from the +X face but 0.5 from top and bottom, so +X wins. This holds
        // for every direction in the theory, even the one leading out through that face.
        Assert.Same(floor, deep.Collider);
        Assert.Equal(0f, deep.Distance);
        AssertClose(Vector3.UnitX, deep.Normal);
    }

    [Fact]
    public void Moved_collider_is_found_at_its_new_place()
    {
        var box = Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, ~0));

        box.Node.Position = new Vector3(3, 0, 5);
        // A new frame picks up the move without an explicit sync.
        _host.Tick();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, ~0));
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit, 10f, ~0));
        Assert.Equal(4.5f, hit.Distance, 4);

        // Within one frame a move is applied by SyncTransforms (or AutoSyncTransforms).
        box.Node.Position = new Vector3(3, 0, 8);
        Physics.SyncTransforms();
        Assert.Equal(7.5f, Hit(new Vector3(3, 0, 0), Vector3.UnitZ).Distance, 4);
        ((BoxCollider)box).Size = new Vector3(1, 1, 3);
        // Stays on for the rest of the test, so the later moves and mesh changes need no sync
        // call. Three deep, the box now begins at 8 - 1.5 = 6.5.
        Physics.AutoSyncTransforms = true;
        Assert.Equal(6.5f, Hit(new Vector3(3, 0, 0), Vector3.UnitZ).Distance, 4);

        // A moved parent moves its children's colliders; a mesh change of size rebuilds.
        var parent = Scene.CreateObject("Parent");
        var child = Mesh(new Vector3(0, 0, 0));
        child.Node.SetParent(parent.Node, false);
        // Only the parent is moved; the child's own position stays zero and the cast must find it
        // at x = -20.
        parent.Node.Position = new Vector3(-20, 0, 0);
        Assert.Equal(3f, Hit(new Vector3(-20, 3, 0), -Vector3.UnitY).Distance, 4);
        ((MeshCollider)child).SetMesh([new(-1, 1, -1), new(-1, 1, 1), new(1, 1, -1)], [0, 1, 2]);
        // The new mesh is a single triangle at y = 1, hence 3 - 1 = 2. Its long edge runs through
        // the local origin, so the cast is moved to z = -0.5 to land inside.
        Assert.Equal(2f, Hit(new Vector3(-20, 3, -0.5f), -Vector3.UnitY).Distance, 4);
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_colliders_take_no_part()
    {
        var box = Box(new Vector3(0, 0, 5), Vector3.One);
        var parent = Scene.CreateObject("Parent");
        box.Node.SetParent(parent.Node);

        // No sync call is made in this test: switching an object or collider off and on must show
        // in the very next cast.
        parent.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, ~0));
        parent.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, ~0));
        box.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, ~0));
        box.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, ~0));

        // The object is made inactive before its collider is added, so the collider must stay out
        // from the start. Its sphere encloses both the ray's origin and the box, and the box's
        // face at 4.5 must still be the answer.
        var inactive = Scene.CreateObject("Hidden");
        inactive.SetActive(false);
        inactive.AddComponent<SphereCollider>().Radius = 10f;
        Assert.Equal(4.5f, Hit(Vector3.Zero, Vector3.UnitZ).Distance, 4);

        // Destroys the box along with its parent. The hidden sphere still exists, so a count of
        // zero shows that inactive colliders are not counted either.
        Scene.DestroyImmediate(parent);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, ~0));
        Assert.Equal(0, Physics.ColliderCount);
    }

    [Fact]
    public void Terrain_from_an_authored_asset_follows_edits_of_its_field()
    {
        var data = new TerrainData { Origin = new Vector3(-10, 0, -10), SizeX = 20, SizeZ = 20, CellSize = 2, BaseHeight = 1 };
        var obj = Scene.CreateObject("Ground");
        obj.AddComponent<TerrainCollider>().Terrain = data;
        Assert.Equal(4f, Hit(new Vector3(1, 5, 1), -Vector3.UnitY).Distance, 4);

        // Sample (5, 5) lies at -10 + 5 * 2 = 0 on both axes, right under the next ray. Raising it
        // to 3 leaves 5 - 3 = 2 to travel, once the edit has been synced.
        data.HeightField[5, 5] = 3f;
        Physics.SyncTransforms();
        Assert.Equal(2f, Hit(new Vector3(0, 5, 0), -Vector3.UnitY).Distance, 4);
    }

    /// <summary>
    /// Fails the test on a miss, naming the ray, so callers can read the hit at once. The reach is
    /// fixed at 100.
    /// </summary>
    private RaycastHit Hit(Vector3 o, Vector3 d, int mask = ~0)
    {
        Assert.True(Physics.Raycast(o, d, out var hit, 100f, mask), $"no hit from {o} along {d}");
        return hit;
    }

    /// <summary>
    /// Returned as the base type; a test that resizes the box casts it back.
    /// </summary>
    private Collider Box(Vector3 position, Vector3 size, int layer = 0, string tag = "Untagged")
    {
        var obj = Scene.CreateObject("Box");
        obj.Layer = layer;
        obj.Tag = tag;
        obj.Node.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private Collider Sphere(Vector3 position, float radius)
    {
        var obj = Scene.CreateObject("Sphere");
        obj.Node.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj.GetComponent<SphereCollider>()!;
    }

    /// <summary>A flat square of two triangles at the node's height, 4 m across.</summary>
    private Collider Mesh(Vector3 position)
    {
        var obj = Scene.CreateObject("Mesh");
        obj.Node.Position = position;
        var mesh = obj.AddComponent<MeshCollider>();
        // Both triangles are wound so that their normals point up, and they share the diagonal
        // between vertices 1 and 2. A cast straight down through the node lands on that diagonal.
        mesh.SetMesh([new(-2, 0, -2), new(-2, 0, 2), new(2, 0, -2), new(2, 0, 2)], [0, 1, 2, 2, 1, 3]);
        return mesh;
    }

    /// <summary>
    /// 51 samples two metres apart make a field 100 m wide that starts at the node and extends
    /// towards +X and +Z. A slope also brings ripples along Z; a slope of 0 gives a level plane.
    /// </summary>
    private Collider Terrain(Vector3 origin, float slope)
    {
        var field = new HeightField(51, 51, 2f, Vector3.Zero);
        for (var j = 0; j < 51; j++)
        {
            for (var i = 0; i < 51; i++)
            {
                // i * 2 is the distance along X in metres: with a slope of 0.1, sample 10 is
                // raised by 2.
                field[i, j] = slope * i * 2f + (slope > 0 ? MathF.Sin(j * 0.7f) : 0f);
            }
        }

        var obj = Scene.CreateObject("Terrain");
        obj.Node.Position = origin;
        var t = obj.AddComponent<TerrainCollider>();
        t.HeightField = field;
        return t;
    }

    /// <summary>
    /// Measures the length of the difference, so the error is shared by all three components. A NaN
    /// makes the comparison false and fails the test.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
