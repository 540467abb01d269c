using System.Diagnostics;
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Hosting;
using Vask.Engine.Navigation;
using Vask.Engine.Physics;

namespace Vask.Bench.Scenarios;

/// <summary>
/// Casts and navigation samples on a world of the game's kind: about 100k triangles of terrain
/// plus boxes. Figures are single-threaded, so they are per core.
/// </summary>
public sealed class PhysicsScenario : IBenchScenario
{
    private const int TerrainCells = 222;
    private const int BoxCount = 120;
    private const int QueryCount = 200_000;

    public string Name => "physics";

    public string Description => "ray and sphere casts, hierarchy build and navigation samples on a 100k-triangle world (terrain plus boxes)";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var scene = host.Context.Scene;
        var field = CollisionSceneBuilder.RollingTerrain(TerrainCells, 1f, 7);
        CollisionSceneBuilder.AddTerrain(scene, field);
        CollisionSceneBuilder.AddBoxes(scene, new Random(7), field, BoxCount);
        var physics = PhysicsScene.Of(host.Context);
        physics.SyncTransforms();
        var triangles = 2 * TerrainCells * TerrainCells + 12 * BoxCount;
        BenchReport.Note($"world: {triangles} triangles ({2 * TerrainCells * TerrainCells} terrain, {BoxCount} boxes), {physics.PrimitiveCount} primitives, depth {physics.TreeDepth}");

        var rng = new Random(11);
        var shortRays = MakeQueries(rng, field, QueryCount, 0.2f, 3f, 0.5f, 5f, false);
        var longRays = MakeQueries(rng, field, QueryCount / 4, 1f, 20f, 50f, 300f, false);
        var steps = MakeQueries(rng, field, QueryCount, 0.5f, 2f, 0.05f, 0.6f, true);

        if (Environment.GetEnvironmentVariable("VASK_PROBE") == "1")
        {
            Rate(shortRays, q => physics.Raycast(q.Origin, q.Direction, out _, q.Length, Physics.DefaultRaycastLayers), 40);
            return;
        }

        var miss = Enumerable.Repeat(new Query(new Vector3(0, 500, 0), Vector3.UnitY, 1f), 100000).ToArray();
        BenchReport.Note($"PROBE miss rate {Rate(miss, q => physics.Raycast(q.Origin, q.Direction, out _, q.Length, ~0)):G4}");
        BenchReport.Note($"PROBE noop rate {Rate(miss, q => q.Length > 2f):G4}");
        BenchReport.Note($"PROBE zero-dir rate {Rate(miss, q => physics.Raycast(q.Origin, Vector3.Zero, out _, q.Length, ~0)):G4}");
        BenchReport.Note($"PROBE neg-reach rate {Rate(miss, q => physics.Raycast(q.Origin, q.Direction, out _, -1f, ~0)):G4}");
        var down = Enumerable.Repeat(new Query(new Vector3(3.3f, 20, 7.1f), -Vector3.UnitY, 30f), 100000).ToArray();
        BenchReport.Note($"PROBE down rate {Rate(down, q => physics.Raycast(q.Origin, q.Direction, out _, q.Length, ~0)):G4}");
        var shortRate = Rate(shortRays, q => physics.Raycast(q.Origin, q.Direction, out _, q.Length, Physics.DefaultRaycastLayers));
        report.Metric("physics.ray_short_per_s", shortRate, "1/s");
        report.Metric("physics.ray_long_per_s", Rate(longRays, q => physics.Raycast(q.Origin, q.Direction, out _, q.Length, Physics.DefaultRaycastLayers)), "1/s");
        report.Metric("physics.sphere_short_per_s", Rate(steps, q => physics.SphereCast(q.Origin, 0.2f, q.Direction, out _, q.Length, Physics.DefaultRaycastLayers)), "1/s");
        BenchReport.Note($"hit rates: short rays {HitShare(shortRays, q => physics.Raycast(q.Origin, q.Direction, out _, q.Length, ~0)):P0}, long rays {HitShare(longRays, q => physics.Raycast(q.Origin, q.Direction, out _, q.Length, ~0)):P0}, sphere steps {HitShare(steps, q => physics.SphereCast(q.Origin, 0.2f, q.Direction, out _, q.Length, ~0)):P0}");

        var brute = new BruteForceCaster(physics);
        var bruteRate = Rate(shortRays.AsSpan(0, 400).ToArray(), q => brute.Raycast(q.Origin, q.Direction, out _, q.Length, Physics.DefaultRaycastLayers), 1);
        report.Metric("physics.bvh_vs_brute_ratio", shortRate / bruteRate, "x");

        var q0 = shortRays[0];
        var s0 = steps[0];
        var alloc = Measure.AllocatedPerCall(10_000, () =>
        {
            physics.Raycast(q0.Origin, q0.Direction, out _, q0.Length, ~0);
            physics.SphereCast(s0.Origin, 0.2f, s0.Direction, out _, s0.Length, ~0);
        });
        report.Metric("physics.alloc_bytes_per_query", alloc / 2, "bytes");

        report.Metric("physics.build_ms_100k", BuildMeshWorld(field, out var meshRate, out var oneThread), "ms");
        report.Metric("physics.build_ms_100k_one_thread", oneThread, "ms");
        report.Metric("physics.mesh_ray_short_per_s", meshRate, "1/s");
        var buildScene = Measure.Samples(2, 10, physics.Rebuild);
        report.Metric("physics.build_ms_terrain_world", Measure.Median(buildScene), "ms");

        var world = scene.CreateObject("World");
        foreach (var root in scene.Roots.ToArray())
        {
            if (root != world)
            {
                root.Node.SetParent(world.Node);
            }
        }

        var t0 = Stopwatch.GetTimestamp();
        var surface = world.AddComponent<NavigationSurface>();
        surface.Rebuild();
        report.Metric("nav.build_ms", Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "ms");
        var points = MakeQueries(new Random(13), field, QueryCount, -1f, 1.5f, 0f, 0f, false);
        var service = NavigationService.Of(host.Context);
        report.Metric("nav.sample_2m_us", 1e6 / Rate(points, q => service.SamplePosition(q.Origin, out _, 2f, 1)), "us");
        report.Metric("nav.sample_8m_us", 1e6 / Rate(points, q => service.SamplePosition(q.Origin, out _, 8f, 1)), "us");
        var far = MakeQueries(new Random(17), field, QueryCount / 4, 3f, 7f, 0f, 0f, false);
        report.Metric("nav.sample_8m_high_us", 1e6 / Rate(far, q => service.SamplePosition(q.Origin, out _, 8f, 1)), "us");
        var p0 = points[0].Origin;
        report.Metric("nav.alloc_bytes_per_sample", Measure.AllocatedPerCall(10_000, () => service.SamplePosition(p0, out _, 8f, 1)), "bytes");
    }

    /// <summary>The same ground as one 100k-triangle mesh, so every triangle goes through the hierarchy.</summary>
    private static double BuildMeshWorld(HeightField field, out double shortRate, out double oneThread)
    {
        using var host = new HeadlessHost();
        const int cells = 224;
        var mesh = CollisionSceneBuilder.RollingTerrain(cells, 1f, 7);
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                vertices[j * (cells + 1) + i] = mesh.Vertex(i, j);
            }
        }

        var indices = new int[cells * cells * 6];
        var w = cells + 1;
        for (int j = 0, k = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++, k += 6)
            {
                int a = j * w + i, b = a + w, c = a + 1, d = b + 1;
                indices[k] = a;
                indices[k + 1] = b;
                indices[k + 2] = c;
                indices[k + 3] = c;
                indices[k + 4] = b;
                indices[k + 5] = d;
            }
        }

        host.Context.Scene.CreateObject("Ground").AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var physics = PhysicsScene.Of(host.Context);
        physics.SyncTransforms();
        BenchReport.Note($"mesh world: {indices.Length / 3} triangles, depth {physics.TreeDepth}");
        var build = Measure.Samples(3, 15, physics.Rebuild);
        var prims = new List<Primitive>();
        physics.CopyPrimitives(prims, out _);
        var lo = new Vector3[prims.Count];
        var hi = new Vector3[prims.Count];
        for (var k = 0; k < prims.Count; k++)
        {
            prims[k].GetBounds(out lo[k], out hi[k]);
        }

        var builder = new BvhBuilder();
        var nodes = Array.Empty<BvhNode>();
        BenchReport.Note($"hierarchy alone: {Measure.Median(Measure.Samples(3, 15, () => builder.Build(lo, hi, ref nodes))):F2} ms");
        builder.AllowThreads = false;
        var oneThread = Measure.Median(Measure.Samples(2, 7, () => builder.Build(lo, hi, ref nodes)));
        var rays = MakeQueries(new Random(11), field, QueryCount, 0.2f, 3f, 0.5f, 5f, false);
        shortRate = Rate(rays, q => physics.Raycast(q.Origin, q.Direction, out _, q.Length, ~0));
        return Measure.Median(build);
    }

    private static Query[] MakeQueries(Random rng, HeightField field, int count, float minHeight, float maxHeight, float minLength, float maxLength, bool flat)
    {
        var result = new Query[count];
        for (var k = 0; k < count; k++)
        {
            var x = field.Origin.X + (0.05f + rng.NextSingle() * 0.9f) * field.SizeX;
            var z = field.Origin.Z + (0.05f + rng.NextSingle() * 0.9f) * field.SizeZ;
            var y = field.SampleHeight(x, z) + minHeight + rng.NextSingle() * (maxHeight - minHeight);
            Vector3 d;
            do
            {
                d = new Vector3(rng.NextSingle() * 2 - 1, (rng.NextSingle() * 2 - 1) * (flat ? 0.3f : 1f), rng.NextSingle() * 2 - 1);
            }
            while (d.LengthSquared() < 1e-3f || d.LengthSquared() > 1f);

            result[k] = new Query(new Vector3(x, y, z), Vector3.Normalize(d), minLength + rng.NextSingle() * (maxLength - minLength));
        }

        return result;
    }

    /// <summary>Queries per second: the best of several passes over the whole set.</summary>
    private static double Rate(Query[] queries, Func<Query, bool> cast, int passes = 5)
    {
        var hits = 0;
        foreach (var q in queries.AsSpan(0, Math.Min(queries.Length, 2000)))
        {
            hits += cast(q) ? 1 : 0;
        }

        var best = double.MaxValue;
        for (var p = 0; p < passes; p++)
        {
            var t0 = Stopwatch.GetTimestamp();
            foreach (var q in queries)
            {
                hits += cast(q) ? 1 : 0;
            }

            best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalSeconds);
        }

        GC.KeepAlive(hits);
        return queries.Length / best;
    }

    private static double HitShare(Query[] queries, Func<Query, bool> cast)
    {
        var hits = 0;
        foreach (var q in queries)
        {
            hits += cast(q) ? 1 : 0;
        }

        return hits / (double)queries.Length;
    }

    private readonly record struct Query(Vector3 Origin, Vector3 Direction, float Length);
}
