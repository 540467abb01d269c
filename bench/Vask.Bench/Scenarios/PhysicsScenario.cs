using System.Diagnostics;
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Hosting;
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

        report.Metric("physics.build_ms_100k", BuildMeshWorld(field, out var meshRate), "ms");
        report.Metric("physics.mesh_ray_short_per_s", meshRate, "1/s");
        var buildScene = Measure.Samples(2, 10, physics.Rebuild);
        report.Metric("physics.build_ms_terrain_world", Measure.Median(buildScene), "ms");
    }

    /// <summary>The same ground as one 100k-triangle mesh, so every triangle goes through the hierarchy.</summary>
    private static double BuildMeshWorld(HeightField field, out double shortRate)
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
