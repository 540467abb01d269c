/*
 * Casts the same ray or sphere through `PhysicsScene` and through `BruteForceCaster` and requires
 * the two answers to agree. Each test fills the scene of a `HeadlessHost`, calls `SyncTransforms`,
 * and only then makes the brute-force caster from that same physics scene, so both sides work on
 * the same colliders. Worlds and casts are drawn from seeded generators, so a failing cast comes
 * back on the next run as long as the order of the draws is kept. Three of the tests collect
 * mismatches and show the first ten with their inputs, while the large mesh test stops at the
 * first.
 */
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Hosting;
using Vask.Engine.Physics;
using Vask.Testing.Physics;

namespace Vask.Engine.Tests.Physics;

/// <summary>The hierarchy against the brute-force reference on seeded random worlds.</summary>
public sealed class CastReferenceTests
{
    /// <summary>
    /// Largest gap allowed between the two hit distances, in world units. The large mesh test
    /// compares to three decimals instead.
    /// </summary>
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// Seed and cell size vary together, so each case is a different world at a different grid
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0.7f)]
    [InlineData(3, 2f)]
    public void Rays_and_spheres_find_the_same_nearest_hit_as_brute_force(int seed, float cellSize)
    {
        using var host = new HeadlessHost();
        var scene = host.Context.Scene;
        var rng = new Random(seed);
        var field = CollisionSceneBuilder.RollingTerrain(40, cellSize, seed);
        CollisionSceneBuilder.AddTerrain(scene, field);
        // Spreads the shapes over layers 0, 1 and 2, so that the masks below really leave some of
        // them out.
        Func<Random, int> layer = r => r.Next(3);
        CollisionSceneBuilder.AddBoxes(scene, rng, field, 60, layer);
        CollisionSceneBuilder.AddSpheres(scene, rng, field, 20, layer);
        CollisionSceneBuilder.AddMeshes(scene, rng, field, 20, layer);
        var physics = PhysicsScene.Of(host.Context);
        physics.SyncTransforms();
        var brute = new BruteForceCaster(physics);
        var half = field.SizeX * 0.5f;

        var mismatches = new List<string>();
        for (var k = 0; k < 4000; k++)
        {
            // Start points fill a square 1.1 times as wide as the field's `SizeX`, at heights from
            // -4 to 10, so casts begin above, below and among the shapes.
            var o = new Vector3((rng.NextSingle() * 2 - 1) * half * 1.1f, -4f + rng.NextSingle() * 14f, (rng.NextSingle() * 2 - 1) * half * 1.1f);
            var d = RandomDirection(rng);
            // Every seventh cast goes straight down, which gives a direction with two zero
            // components that random draws would hardly produce.
            if (k % 7 == 0)
            {
                d = new Vector3(0, -1, 0);
            }

            // The cycles of 7, 3, 5 and 2 share no factor, so every mix of direction, reach, mask
            // and radius kind turns up within 210 casts. A third of the reaches are infinite, the
            // rest below 12.
            var reach = k % 3 == 0 ? float.PositiveInfinity : rng.NextSingle() * 12f;
            // With k = 5 only layer 0 is seen, with k = 6 every layer, and with k = 7, 8 or 9 all
            // but layer 2.
            var mask = k % 5 == 0 ? 1 : k % 5 == 1 ? ~0 : ~(1 << 2);
            // Even casts are spheres of radius 0.05 to 0.85; odd ones have radius 0 and act as
            // rays.
            var radius = k % 2 == 0 ? 0.05f + rng.NextSingle() * 0.8f : 0f;
            var a = physics.SphereCast(o, radius, d, out var ha, reach, mask);
            var b = brute.SphereCast(o, radius, d, out var hb, reach, mask);
            // Distances are compared only when both sides hit. The contact point gets a looser
            // bound than the distance, since a tiny change in distance can shift the touching
            // point much further.
            if (a != b || (a && (MathF.Abs(ha.Distance - hb.Distance) > Tolerance || Vector3.Distance(ha.Point, hb.Point) > 5e-2f)))
            {
                mismatches.Add($"#{k} o={o} d={d} r={radius} reach={reach} mask={mask}: bvh {a} {ha.Distance} {ha.Point} / brute {b} {hb.Distance} {hb.Point}");
            }
            else if (a && MathF.Abs(ha.Distance - hb.Distance) < 1e-5f && ha.Collider != hb.Collider && Vector3.Distance(ha.Point, hb.Point) > 1e-3f)
            {
                // Two colliders met at the same distance are a tie that either side may settle its
                // own way, provided both contact points coincide. Different colliders over 1e-3
                // apart mean that one side chose another place.
                mismatches.Add($"#{k}: same distance, different collider far apart");
            }
            else if (a && radius == 0f && ha.Collider is TerrainCollider && !IsGroundNormalNear(field, ha.Point, d, ha.Normal))
            {
                // Only rays are checked here, because a sphere resting on an edge or corner has a
                // normal that belongs to no triangle.
                mismatches.Add($"#{k} o={o} d={d}: ground normal {ha.Normal} is no triangle's near {ha.Point}");
            }
        }

        Assert.True(mismatches.Count == 0, $"{mismatches.Count} mismatches:\n" + string.Join("\n", mismatches.Take(10)));
    }

    [Fact]
    public void A_large_mesh_built_on_several_threads_casts_like_brute_force()
    {
        using var host = new HeadlessHost();
        const int cells = 110;
        var field = CollisionSceneBuilder.RollingTerrain(cells, 0.5f, 4);
        // One more vertex than cells each way, stored row by row: vertex (i, j) sits at j * 111 +
        // i.
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                vertices[j * (cells + 1) + i] = field.Vertex(i, j);
            }
        }

        var indices = new List<int>();
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = j * (cells + 1) + i;
                // Two triangles per cell, sharing the diagonal from a + 1 to a + cells + 1. The
                // first cell gives (0, 111, 1) and (1, 111, 112).
                indices.AddRange([a, a + cells + 1, a + 1, a + 1, a + cells + 1, a + cells + 2]);
            }
        }

        host.Context.Scene.CreateObject("Ground").AddComponent<MeshCollider>().SetMesh(vertices, [.. indices]);
        var physics = PhysicsScene.Of(host.Context);
        physics.SyncTransforms();
        // 110 * 110 * 2 gives 24,200 triangles. This guards the size the test is about: a smaller
        // mesh would still pass the casts below without exercising a large build.
        Assert.True(physics.PrimitiveCount > 20_000);
        var brute = new BruteForceCaster(physics);
        var rng = new Random(8);
        for (var k = 0; k < 600; k++)
        {
            // Starts cover a square 60 wide over a mesh 55 wide, so some casts begin outside it.
            var o = new Vector3((rng.NextSingle() - 0.5f) * 60f, rng.NextSingle() * 10f - 2f, (rng.NextSingle() - 0.5f) * 60f);
            var d = RandomDirection(rng);
            var radius = k % 2 == 0 ? 0f : 0.3f;
            var a = physics.SphereCast(o, radius, d, out var ha, 30f, ~0);
            var b = brute.SphereCast(o, radius, d, out var hb, 30f, ~0);
            Assert.Equal(b, a);
            if (a)
            {
                Assert.Equal(hb.Distance, ha.Distance, 3);
            }
        }
    }

    [Fact]
    public void Short_casts_skimming_ground_and_boxes_agree_with_brute_force_before_and_after_a_move()
    {
        // Short, nearly level casts just above or below the surfaces are the ones the height
        // ranges of columns and cell blocks may wrongly turn away.
        using var host = new HeadlessHost();
        var scene = host.Context.Scene;
        var rng = new Random(21);
        var field = CollisionSceneBuilder.RollingTerrain(48, 0.8f, 21);
        CollisionSceneBuilder.AddTerrain(scene, field);
        CollisionSceneBuilder.AddBoxes(scene, rng, field, 40);
        var physics = PhysicsScene.Of(host.Context);
        physics.SyncTransforms();
        // Picked out by name, since the scene also holds the terrain. The list must not be empty,
        // as the casts below take k modulo its count.
        var boxes = scene.Roots.Where(r => r.Name.StartsWith("Box", StringComparison.Ordinal)).ToList();

        // The first pass checks the freshly built scene, the second the same scene after its boxes
        // have moved.
        for (var pass = 0; pass < 2; pass++)
        {
            // Made anew for each pass, after the sync, so that the reference is taken from the
            // boxes where they now stand.
            var brute = new BruteForceCaster(physics);
            var mismatches = new List<string>();
            for (var k = 0; k < 3000; k++)
            {
                var x = field.Origin.X + rng.NextSingle() * field.SizeX;
                var z = field.Origin.Z + rng.NextSingle() * field.SizeZ;
                // Even casts start near the ground. Odd ones borrow only the height of a box, plus
                // 0, 0.5 or 1, while x and z stay random: k = 5 gives the node's height plus 1.
                var y = k % 2 == 0 ? field.SampleHeight(x, z) : boxes[k % boxes.Count].Node.Position.Y + 0.5f * (k % 3);
                var o = new Vector3(x, y + (rng.NextSingle() - 0.5f) * 0.4f, z);
                // The vertical part stays within 0.1 before normalising, against up to 1 for the
                // others, which keeps most casts nearly level.
                var d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, (rng.NextSingle() - 0.5f) * 0.2f, rng.NextSingle() * 2 - 1));
                var reach = rng.NextSingle() * 4f;
                var radius = k % 3 == 0 ? 0.2f : 0f;
                var a = physics.SphereCast(o, radius, d, out var ha, reach, ~0);
                var b = brute.SphereCast(o, radius, d, out var hb, reach, ~0);
                if (a != b || (a && MathF.Abs(ha.Distance - hb.Distance) > Tolerance))
                {
                    mismatches.Add($"pass {pass} #{k} o={o} d={d} r={radius} reach={reach}: bvh {a} {ha.Distance} / brute {b} {hb.Distance}");
                }
            }

            Assert.True(mismatches.Count == 0, $"{mismatches.Count} mismatches:\n" + string.Join("\n", mismatches.Take(10)));
            foreach (var box in boxes)
            {
                box.Node.Position += new Vector3(rng.NextSingle() * 6f - 3f, rng.NextSingle() - 0.5f, rng.NextSingle() * 6f - 3f);
            }

            // The moves happen within one frame, so they must be synced before the next pass
            // casts.
            physics.SyncTransforms();
        }
    }

    [Fact]
    public void Short_rays_along_grid_lines_diagonals_and_edges_agree_with_brute_force()
    {
        // A terrain off the origin, longer than wide, with rays starting on its vertices and lines and
        // running along its axes and cell diagonals, up to and over its last rows and columns.
        using var host = new HeadlessHost();
        var rng = new Random(5);
        const int cellsX = 30, cellsZ = 20;
        const float cell = 0.5f;
        // A height field counts samples, not cells: 31 by 21 samples make 30 by 20 cells, 15 by 10
        // units.
        var field = new HeightField(cellsX + 1, cellsZ + 1, cell, new Vector3(3.3f, -1f, -7.1f));
        for (var j = 0; j <= cellsZ; j++)
        {
            for (var i = 0; i <= cellsX; i++)
            {
                field[i, j] = MathF.Sin(i * 0.4f) * MathF.Cos(j * 0.3f) + (rng.NextSingle() - 0.5f) * 0.3f;
            }
        }

        CollisionSceneBuilder.AddTerrain(host.Context.Scene, field);
        var physics = PhysicsScene.Of(host.Context);
        physics.SyncTransforms();
        var brute = new BruteForceCaster(physics);
        // The first two, the middle and the last two grid lines, here 0, 1, 15, 29 and 30; the
        // rows are chosen likewise.
        int[] columns = [0, 1, cellsX / 2, cellsX - 1, cellsX];
        int[] rows = [0, 1, cellsZ / 2, cellsZ - 1, cellsZ];
        // Both diagonals are run in both directions, so one pair follows the cells' split
        // whichever way it goes, and the other crosses it.
        Vector3[] flat = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, new(1, 0, 1), new(1, 0, -1), new(-1, 0, 1), new(-1, 0, -1)];
        float[] rises = [-0.6f, -0.1f, 0f, 0.3f];
        var mismatches = new List<string>();
        foreach (var i in columns)
        {
            foreach (var j in rows)
            {
                foreach (var along in flat)
                {
                    foreach (var rise in rises)
                    {
                        // Shifts the start by nothing, half a cell or a whole cell. A ray along Z
                        // from column 30 with a whole shift runs at 15.5 from the origin, half a
                        // unit past the field's last line at 15.
                        var shift = rng.Next(3) * 0.5f * cell;
                        var x = field.Origin.X + i * cell + (along.Z != 0f ? shift : 0f);
                        var z = field.Origin.Z + j * cell + (along.X != 0f ? shift : 0f);
                        // From 0.1 below to 0.5 above the vertex's height, so rays start on either
                        // side of the surface.
                        var o = new Vector3(x, field.Origin.Y + field[Math.Min(i, cellsX), Math.Min(j, cellsZ)] + rng.NextSingle() * 0.6f - 0.1f, z);
                        var d = Vector3.Normalize(along + new Vector3(0, rise, 0));
                        var reach = 0.3f + rng.NextSingle() * 3.5f;
                        var a = physics.Raycast(o, d, out var ha, reach, ~0);
                        var b = brute.Raycast(o, d, out var hb, reach, ~0);
                        // On a shared edge either triangle's normal is right, so only its facing is checked.
                        if (a != b || (a && (MathF.Abs(ha.Distance - hb.Distance) > Tolerance || Vector3.Dot(ha.Normal, d) > 0f || MathF.Abs(ha.Normal.Length() - 1f) > 1e-4f)))
                        {
                            mismatches.Add($"o={o} d={d} reach={reach}: grid {a} {ha.Distance} {ha.Normal} / brute {b} {hb.Distance} {hb.Normal}");
                        }
                    }
                }
            }
        }

        Assert.True(mismatches.Count == 0, $"{mismatches.Count} mismatches:\n" + string.Join("\n", mismatches.Take(10)));
    }

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, so that no direction is
    /// favoured as the cube's corners would be. The number of draws varies from call to call.
    /// </summary>
    internal static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            var l = v.LengthSquared();
            // (0.9, 0.9, 0.9) has squared length 2.43 and is drawn again; (0.6, 0, 0.6) has 0.72
            // and is kept. The lower bound avoids dividing by a length near zero.
            if (l > 1e-3f && l <= 1f)
            {
                return v / MathF.Sqrt(l);
            }
        }
    }

    /// <summary>Whether the normal is that of a ground triangle within a hair of the point, turned to face the caster.</summary>
    private static bool IsGroundNormalNear(HeightField field, Vector3 point, Vector3 direction, Vector3 normal)
    {
        // A hit on an edge or vertex may carry the normal of any triangle that meets there, so the
        // point and eight neighbours a thousandth away are sampled.
        const float e = 1e-3f;
        (float X, float Z)[] around = [(0, 0), (e, 0), (-e, 0), (0, e), (0, -e), (e, e), (-e, -e), (e, -e), (-e, e)];
        foreach (var (x, z) in around)
        {
            var n = field.SampleNormal(point.X + x, point.Z + z);
            // The sampled normal is flipped when it points along the ray: a ray going up through
            // level ground must report (0, -1, 0).
            if (Vector3.Distance(Vector3.Dot(n, direction) > 0f ? -n : n, normal) < 1e-3f)
            {
                return true;
            }
        }

        return false;
    }
}
