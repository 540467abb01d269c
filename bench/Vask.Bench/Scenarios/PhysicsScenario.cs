/*
 * Measures casts, hierarchy builds and navigation lookups over a generated rolling terrain. Query
 * sets are made from fixed seeds, and Rate then runs a whole set through a small ICast struct that
 * carries the operation, so ray casts, sphere casts, navigation samples and an empty body share
 * one timing loop. BuildMeshWorld makes similar ground as a triangle mesh on a host of its own.
 * Run keeps an order: the cast and build figures come first, and then the scene's roots are moved
 * under one object for the navigation build, which the sampling queries need.
 */
using System.Diagnostics;
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Hosting;
using Vask.Engine.Navigation;
using Vask.Engine.Physics;
using Vask.Testing.Physics;

namespace Vask.Bench.Scenarios;

/// <summary>
/// Casts and navigation samples on a world of the game's kind: about 100k triangles of terrain
/// plus boxes. Query figures are single-threaded, so they are per core; the 100k build is wall
/// time (its lower levels run on worker threads) and is also given on one thread.
/// </summary>
public sealed class PhysicsScenario : IBenchScenario
{
    /// <summary>
    /// 2 * 222 * 222 gives 98,568 terrain triangles, and 120 boxes of 12 add 1,440, which makes
    /// 100,008.
    /// </summary>
    private const int TerrainCells = 222;
    private const int BoxCount = 120;
    private const int QueryCount = 200_000;

    /// <summary>
    /// Implemented by structs and used as a generic constraint, so the JIT compiles Rate for each
    /// struct type and can inline Cast instead of calling through the interface.
    /// </summary>
    private interface ICast
    {
        bool Cast(in Query q);
    }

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
        BenchReport.Note($"world: {2 * TerrainCells * TerrainCells + 12 * BoxCount} triangles ({2 * TerrainCells * TerrainCells} terrain as a height field, {BoxCount} boxes in the hierarchy, depth {physics.TreeDepth})");

        var rng = new Random(11);
        // The four sets draw from one generator in turn, so changing the count or the order of one
        // changes the queries of those after it, and their figures no longer compare with earlier
        // runs.
        var shortRays = MakeQueries(rng, field, QueryCount, 0.2f, 3f, 0.5f, 5f, false);
        var longRays = MakeQueries(rng, field, QueryCount / 4, 1f, 20f, 50f, 300f, false);
        var steps = MakeQueries(rng, field, QueryCount, 0.5f, 2f, 0.05f, 0.6f, true);
        var ground = MakeGroundProbes(rng, field, QueryCount);

        var shortRate = Rate(shortRays, new RayCast(physics));
        report.Metric("physics.ray_short_per_s", shortRate, "1/s");
        report.Metric("physics.ray_long_per_s", Rate(longRays, new RayCast(physics)), "1/s");
        report.Metric("physics.sphere_short_per_s", Rate(steps, new SphereCast(physics, 0.2f)), "1/s");
        report.Metric("physics.ray_ground_probe_per_s", Rate(ground, new RayCast(physics)), "1/s");
        BenchReport.Note($"hit shares: short rays {HitShare(shortRays, new RayCast(physics)):P0}, long rays {HitShare(longRays, new RayCast(physics)):P0}, sphere steps {HitShare(steps, new SphereCast(physics, 0.2f)):P0}, ground probes {HitShare(ground, new RayCast(physics)):P0}");

        var brute = new BruteForceCaster(physics);
        // Just 400 rays and one timed pass, since the brute-force cast is the slow side of the
        // ratio. A ratio of 50 means the hierarchy answers 50 times as many rays per second.
        var bruteRate = Rate(shortRays.AsSpan(0, 400).ToArray(), new BruteRay(brute), 1);
        report.Metric("physics.bvh_vs_brute_ratio", shortRate / bruteRate, "x");

        var q0 = shortRays[0];
        var s0 = steps[0];
        // Each call makes one ray cast and one sphere cast, hence the division by 2 below.
        var alloc = Measure.AllocatedPerCall(10_000, () =>
        {
            physics.Raycast(q0.Origin, q0.Direction, out _, q0.Length, ~0);
            physics.SphereCast(s0.Origin, 0.2f, s0.Direction, out _, s0.Length, ~0);
        });
        report.Metric("physics.alloc_bytes_per_query", alloc / 2, "bytes");

        report.Metric("physics.build_ms_100k", BuildMeshWorld(out var meshRate, out var oneThread), "ms");
        report.Metric("physics.build_ms_100k_one_thread", oneThread, "ms");
        report.Metric("physics.mesh_ray_short_per_s", meshRate, "1/s");
        report.Metric("physics.build_ms_terrain_world", Measure.Median(Measure.Samples(2, 10, physics.Rebuild)), "ms");

        var world = scene.CreateObject("World");
        // ToArray takes a snapshot, since SetParent changes which objects are roots while the loop
        // is running.
        foreach (var root in scene.Roots.ToArray())
        {
            if (root != world)
            {
                root.Node.SetParent(world.Node);
            }
        }

        // A single build without warm-up, so the figure includes first-call costs such as JIT
        // compilation.
        var t0 = Stopwatch.GetTimestamp();
        world.AddComponent<NavigationSurface>().Rebuild();
        report.Metric("nav.build_ms", Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "ms");
        var service = NavigationService.Of(host.Context);
        // Only the origins matter here, from 1 m below to 1.5 m above the ground; NavSample
        // ignores direction and length.
        var points = MakeQueries(new Random(13), field, QueryCount, -1f, 1.5f, 0f, 0f, false);
        report.Metric("nav.sample_2m_us", 1e6 / Rate(points, new NavSample(service, 2f)), "us");
        report.Metric("nav.sample_8m_us", 1e6 / Rate(points, new NavSample(service, 8f)), "us");
        var high = MakeQueries(new Random(17), field, QueryCount / 4, 3f, 7f, 0f, 0f, false);
        report.Metric("nav.sample_8m_high_us", 1e6 / Rate(high, new NavSample(service, 8f)), "us");
        var p0 = points[0].Origin;
        report.Metric("nav.alloc_bytes_per_sample", Measure.AllocatedPerCall(10_000, () => service.SamplePosition(p0, out _, 8f, 1)), "bytes");

        // The same loop with an empty body, so figures from different machines can be compared.
        report.Metric("physics.calibration_loop_per_s", Rate(shortRays, default(Nothing)), "1/s");
    }

    /// <summary>The same kind of ground as one 100k-triangle mesh, so every triangle goes through the hierarchy.</summary>
    private static double BuildMeshWorld(out double shortRate, out double oneThread)
    {
        using var host = new HeadlessHost();
        const int cells = 224;
        var field = CollisionSceneBuilder.RollingTerrain(cells, 1f, 7);
        // One more vertex than cells in each direction, stored row by row: vertex (i, j) is at j *
        // 225 + i.
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                vertices[j * (cells + 1) + i] = field.Vertex(i, j);
            }
        }

        var indices = new int[cells * cells * 6];
        var w = cells + 1;
        for (int j = 0, k = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++, k += 6)
            {
                // Two triangles per cell, sharing the edge b-c and wound the same way. The first
                // cell has a = 0, b = 225, c = 1 and d = 226, which gives (0, 225, 1) and (1, 225,
                // 226).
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
        BenchReport.Note($"mesh world: {indices.Length / 3} triangles in the hierarchy, depth {physics.TreeDepth}");
        var build = Measure.Median(Measure.Samples(3, 15, physics.Rebuild));

        // The bounds are gathered outside the timed part, so the one-thread figure covers only
        // BvhBuilder.Build, while the figure above times the whole of PhysicsScene.Rebuild.
        var prims = new List<Primitive>();
        physics.CopyPrimitives(prims, out _);
        var lo = new Vector3[prims.Count];
        var hi = new Vector3[prims.Count];
        for (var k = 0; k < prims.Count; k++)
        {
            prims[k].GetBounds(out lo[k], out hi[k]);
        }

        var builder = new BvhBuilder { AllowThreads = false };
        var nodes = Array.Empty<BvhNode>();
        oneThread = Measure.Median(Measure.Samples(2, 7, () => builder.Build(lo, hi, ref nodes)));
        shortRate = Rate(MakeQueries(new Random(11), field, QueryCount, 0.2f, 3f, 0.5f, 5f, false), new RayCast(physics));
        return build;
    }

    private static Query[] MakeQueries(Random rng, HeightField field, int count, float minHeight, float maxHeight, float minLength, float maxLength, bool flat)
    {
        var result = new Query[count];
        for (var k = 0; k < count; k++)
        {
            // Stays 5% of the field's size away from each edge, so x runs from 0.05 to 0.95 of the
            // width.
            var x = field.Origin.X + (0.05f + rng.NextSingle() * 0.9f) * field.SizeX;
            var z = field.Origin.Z + (0.05f + rng.NextSingle() * 0.9f) * field.SizeZ;
            var y = field.SampleHeight(x, z) + minHeight + rng.NextSingle() * (maxHeight - minHeight);
            Vector3 d;
            // Draws again until the vector lies inside the unit sphere, which keeps the corners of
            // the box from being favoured, and is long enough to normalise well. With flat, y is
            // limited to 0.3 before the test, so directions lean towards the horizontal.
            do
            {
                d = new Vector3(rng.NextSingle() * 2 - 1, (rng.NextSingle() * 2 - 1) * (flat ? 0.3f : 1f), rng.NextSingle() * 2 - 1);
            }
            while (d.LengthSquared() < 1e-3f || d.LengthSquared() > 1f);

            result[k] = new Query(new Vector3(x, y, z), Vector3.Normalize(d), minLength + rng.NextSingle() * (maxLength - minLength));
        }

        return result;
    }

    /// <summary>The game's ground probe: straight down from 1 m above the feet, 2 m long.</summary>
    private static Query[] MakeGroundProbes(Random rng, HeightField field, int count)
    {
        var result = new Query[count];
        for (var k = 0; k < count; k++)
        {
            var x = field.Origin.X + (0.05f + rng.NextSingle() * 0.9f) * field.SizeX;
            var z = field.Origin.Z + (0.05f + rng.NextSingle() * 0.9f) * field.SizeZ;
            // The start height varies by up to 0.2 m either way, so the ray begins 0.8 to 1.2 m
            // above the sampled height and ends 0.8 to 1.2 m below it.
            result[k] = new Query(new Vector3(x, field.SampleHeight(x, z) + 1f + (rng.NextSingle() - 0.5f) * 0.4f, z), -Vector3.UnitY, 2f);
        }

        return result;
    }

    /// <summary>Queries per second: the best of several passes over the whole set.</summary>
    private static double Rate<T>(Query[] queries, T cast, int passes = 5) where T : struct, ICast
    {
        // Two passes and a pause first, so the timed passes run fully optimised code.
        var hits = 0;
        for (var w = 0; w < 2; w++)
        {
            foreach (ref readonly var q in queries.AsSpan())
            {
                hits += cast.Cast(q) ? 1 : 0;
            }
        }

        Thread.Sleep(50);

        // The fastest pass is kept, as interruptions by other work can only make a pass slower.
        var best = double.MaxValue;
        for (var p = 0; p < passes; p++)
        {
            var t0 = Stopwatch.GetTimestamp();
            foreach (ref readonly var q in queries.AsSpan())
            {
                hits += cast.Cast(q) ? 1 : 0;
            }

            best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalSeconds);
        }

        // Using the hit count afterwards keeps the JIT from treating the casts' results as unused
        // and dropping the work.
        GC.KeepAlive(hits);
        return queries.Length / best;
    }

    /// <summary>
    /// An untimed pass that shows what mix of hits and misses a rate stands for; an empty set gives
    /// NaN.
    /// </summary>
    private static double HitShare<T>(Query[] queries, T cast) where T : struct, ICast
    {
        var hits = 0;
        foreach (ref readonly var q in queries.AsSpan())
        {
            hits += cast.Cast(q) ? 1 : 0;
        }

        return hits / (double)queries.Length;
    }

    private readonly record struct Query(Vector3 Origin, Vector3 Direction, float Length);

    private readonly record struct RayCast(PhysicsScene Scene) : ICast
    {
        public bool Cast(in Query q) => Scene.Raycast(q.Origin, q.Direction, out _, q.Length, Physics.DefaultRaycastLayers);
    }

    private readonly record struct SphereCast(PhysicsScene Scene, float Radius) : ICast
    {
        public bool Cast(in Query q) => Scene.SphereCast(q.Origin, Radius, q.Direction, out _, q.Length, Physics.DefaultRaycastLayers);
    }

    private readonly record struct BruteRay(BruteForceCaster Caster) : ICast
    {
        public bool Cast(in Query q) => Caster.Raycast(q.Origin, q.Direction, out _, q.Length, Physics.DefaultRaycastLayers);
    }

    private readonly record struct NavSample(NavigationService Service, float Distance) : ICast
    {
        public bool Cast(in Query q) => Service.SamplePosition(q.Origin, out _, Distance, 1);
    }

    private readonly struct Nothing : ICast
    {
        /// <summary>
        /// Compares a field of the query, so the loop still reads each element; the short rays it
        /// is given are at most 5 long, so the result is false each time.
        /// </summary>
        public bool Cast(in Query q) => q.Length > 1e9f;
    }
}
