/*
 * Checks which points the navigation system accepts as walkable and which nearest point it
 * returns. Most tests build the same small world of box and mesh colliders and add a
 * NavigationSurface to its root, which gathers faces from the colliders below it. They then sample
 * through the static Navigation class or the service; both answer from the same host. One test
 * uses rolling terrain instead and compares the results with a plain search over all triangles.
 */
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Hosting;
using Vask.Engine.Navigation;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;
using Vask.Testing.Physics;

namespace Vask.Engine.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private Scene Scene => _host.Context.Scene;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Samples_find_the_nearest_walkable_point_within_the_distance_inclusive()
    {
        var world = World();
        world.AddComponent<NavigationSurface>();
        _host.Tick();

        // The ground's top is at y = 0, so heights are also distances: a point at 2 with reach 2
        // is found, one at 2.01 is not.
        var cases = new (Vector3 Point, float Max, bool Found, Vector3 Expected)[]
        {
            (new(3, 1.5f, 4), 2f, true, new(3, 0, 4)),
            (new(3, 2f, 4), 2f, true, new(3, 0, 4)),
            (new(3, 2.01f, 4), 2f, false, default),
            (new(3, 1.5f, 4), 1f, false, default),
            // Beyond the ground's edge (x = 20): the nearest point is on the edge.
            (new(21, 0.5f, 4), 8f, true, new(20, 0, 4)),
            (new(40, 0, 4), 8f, false, default),
            // Over the raised box of area 3 with the plain-ground mask: the ground below is nearer than nothing.
            (new(-10, 2.2f, -10), 3f, true, new(-10, 0, -10)),
        };
        foreach (var (p, max, found, expected) in cases)
        {
            // The last argument is a bit mask of areas, so 1 admits only area 0.
            Assert.Equal(found, Vask.Engine.Navigation.Navigation.SamplePosition(p, out var hit, max, 1));
            if (found)
            {
                AssertClose(expected, hit.Position);
                Assert.Equal(Vector3.Distance(p, expected), hit.Distance, 3);
                Assert.Equal(0, hit.Area);
                AssertClose(Vector3.UnitY, hit.Normal);
            }
        }
    }

    [Fact]
    public void Areas_masks_and_slope_limit_decide_which_faces_count()
    {
        var world = World();
        var surface = world.AddComponent<NavigationSurface>();
        var service = NavigationService.Of(_host.Context);

        // The box's top is at y = 2, only 0.2 below the point, and 1 << 3 selects its area alone.
        Assert.True(service.SamplePosition(new Vector3(-10, 2.2f, -10), out var top, 3f, 1 << 3));
        Assert.Equal(3, top.Area);
        Assert.Equal(2f, top.Position.Y, 4);
        // With all areas admitted the nearer face wins: the box top at 0.2 and not the ground at
        // 2.2.
        Assert.True(service.SamplePosition(new Vector3(-10, 2.2f, -10), out top, 3f, Vask.Engine.Navigation.Navigation.AllAreas));
        Assert.Equal(3, top.Area);
        // No collider in the world has area 4, so nothing can match however near it is.
        Assert.False(service.SamplePosition(new Vector3(-10, 2.2f, -10), out _, 3f, 1 << 4));

        // The 60-degree ramp at x = 10..12 (above the ground there) is too steep at 45, walkable at 70.
        var onRamp = new Vector3(11, 4f, 0);
        Assert.True(service.SamplePosition(onRamp, out var hit, 5f, 1));
        Assert.Equal(0f, hit.Position.Y, 4);
        surface.SlopeLimit = 70f;
        // The new limit is followed by a rebuild, which picks the walkable faces again. The
        // nearest ramp point then lies near (11.98, 3.43, 0), well above the tested height of 1.
        surface.Rebuild();
        Assert.True(service.SamplePosition(onRamp, out hit, 5f, 1));
        Assert.True(hit.Position.Y > 1f);

        // Layer 2 colliders are not walkable by default; triggers never are.
        Assert.False(service.SamplePosition(new Vector3(0, 10.5f, 30), out _, 1f, ~0));
    }

    [Fact]
    public void Data_is_added_with_the_surface_and_removed_with_it()
    {
        var world = World();
        Assert.False(Vask.Engine.Navigation.Navigation.SamplePosition(new Vector3(0, 0.5f, 0), out _, 2f, 1));
        var surface = world.AddComponent<NavigationSurface>();
        Assert.True(Vask.Engine.Navigation.Navigation.SamplePosition(new Vector3(0, 0.5f, 0), out _, 2f, 1));
        // Disabling takes the data away and enabling brings it back, in both cases without a Tick
        // in between.
        surface.Enabled = false;
        Assert.False(Vask.Engine.Navigation.Navigation.SamplePosition(new Vector3(0, 0.5f, 0), out _, 2f, 1));
        surface.Enabled = true;
        Assert.True(Vask.Engine.Navigation.Navigation.SamplePosition(new Vector3(0, 0.5f, 0), out _, 2f, 1));
        Scene.DestroyImmediate(world);
        Assert.False(Vask.Engine.Navigation.Navigation.SamplePosition(new Vector3(0, 0.5f, 0), out _, 2f, 1));
        Assert.False(Vask.Engine.Navigation.Navigation.SamplePosition(new Vector3(float.NaN, 0, 0), out _, 2f, 1));
    }

    [Fact]
    public void Samples_match_a_search_over_every_face_on_rolling_terrain()
    {
        var world = Scene.CreateObject("World");
        var field = CollisionSceneBuilder.RollingTerrain(60, 1.3f, 3);
        CollisionSceneBuilder.AddTerrain(Scene, field).Node.SetParent(world.Node);
        var surface = world.AddComponent<NavigationSurface>();
        surface.SlopeLimit = 30f;
        surface.Rebuild();

        var faces = new List<Vector3>();
        world.GetComponentInChildren<TerrainCollider>()!.AppendTriangles(faces);
        var rng = new Random(9);
        // A face's slope is judged by its unit normal: y is the cosine of the slope, so 30 degrees
        // or less means y of at least cos 30, about 0.866.
        var limit = MathF.Cos(30f * MathF.PI / 180f);
        // The seed is fixed, so a failure repeats. Points fall within 45 of the centre in x and z
        // and from -3 to 5 in y, with a reach below 8.
        for (var k = 0; k < 500; k++)
        {
            var p = new Vector3((rng.NextSingle() - 0.5f) * 90f, rng.NextSingle() * 8f - 3f, (rng.NextSingle() - 0.5f) * 90f);
            var max = rng.NextSingle() * 8f;
            var best = float.MaxValue;
            // The list holds three corners per triangle, one triangle after another.
            for (var t = 0; t < faces.Count; t += 3)
            {
                var n = Vector3.Normalize(Vector3.Cross(faces[t + 1] - faces[t], faces[t + 2] - faces[t]));
                if (n.Y >= limit - 1e-6f)
                {
                    best = MathF.Min(best, Vector3.Distance(p, Intersect.ClosestPointOnTriangle(p, faces[t], faces[t + 1], faces[t + 2])));
                }
            }

            var found = Vask.Engine.Navigation.Navigation.SamplePosition(p, out var hit, max, 1);
            // When the nearest face is almost exactly at the reach, rounding may tip the answer
            // either way, so only clear cases are compared.
            if (MathF.Abs(best - max) > 1e-3f)
            {
                Assert.Equal(best <= max, found);
            }

            if (found)
            {
                Assert.Equal(best, hit.Distance, 3);
            }
        }
    }

    /// <summary>
    /// Ground 40 m square at y = 0 (layer 0), a 4 x 2 x 4 box of area 3 at (-10, 1, -10), a steep
    /// ramp, a layer-2 slab and a trigger slab far off.
    /// </summary>
    private SceneObject World()
    {
        var world = Scene.CreateObject("World");
        Child(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var raised = Child(world, "Raised", new Vector3(-10, 1, -10), new Vector3(4, 2, 4));
        raised.AddComponent<NavigationArea>().Area = 3;
        var ramp = Scene.CreateObject("Ramp", world.Node);
        // A run of 2 at 60 degrees rises 2 * tan 60, about 3.46.
        var rise = 2f * MathF.Tan(MathF.PI / 3);
        // The corner order makes both triangles face upwards; their normals have y = 0.5, the
        // cosine of 60 degrees.
        ramp.AddComponent<MeshCollider>().SetMesh([new(10, 0, -2), new(10, 0, 2), new(12, rise, -2), new(12, rise, 2)], [0, 1, 2, 2, 1, 3]);
        Child(world, "Ignored", new Vector3(0, 10, 30), new Vector3(4, 1, 4)).Layer = 2;
        var trigger = Child(world, "Trigger", new Vector3(0, 10, 30), new Vector3(4, 1, 4));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        return world;
    }

    private SceneObject Child(SceneObject parent, string name, Vector3 position, Vector3 size)
    {
        var obj = Scene.CreateObject(name, parent.Node);
        // The position is the box's centre: the ground at y = -0.5 with height 1 has its top at 0.
        obj.Node.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
