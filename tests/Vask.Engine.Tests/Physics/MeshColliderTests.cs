/*
 * Feeds `MeshCollider` triangles that cannot be used and checks that they are dropped, counted in
 * a single warning, and do no harm to the rest. Both tests set the mesh, sync, compare
 * `PrimitiveCount` with the number of good triangles, and then cast rays down at the good ones.
 */
using System.Numerics;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Physics;

namespace Vask.Engine.Tests.Physics;

public sealed class MeshColliderTests
{
    [Fact]
    public void Triangles_naming_missing_vertices_are_left_out_with_one_warning_and_the_rest_are_hit_in_place()
    {
        using var host = new HeadlessHost();
        var obj = host.Context.Scene.CreateObject("Ramp");
        obj.Node.Position = new Vector3(10, 1, 0);
        obj.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // Three good triangles (one twice, once each way round), two naming missing vertices and one index left over.
        Vector3[] vertices = [new(-2, 0, -2), new(-2, 0, 2), new(2, 0, -2), new(2, 2, 2)];
        // Read in threes: (0, 1, 2), (0, 4, 1), (-1, 1, 2), (2, 1, 3), (1, 0, 2), and a lone 0.
        // Indices 4 and -1 name no vertex.
        obj.AddComponent<MeshCollider>().SetMesh(vertices, [0, 1, 2, 0, 4, 1, -1, 1, 2, 2, 1, 3, 1, 0, 2, 0]);
        var physics = PhysicsScene.Of(host.Context);
        physics.SyncTransforms();

        // The triangle given twice counts twice; repeats are not merged.
        Assert.Equal(3, physics.PrimitiveCount);
        var warning = Assert.Single(host.LogSink.Messages(LogLevel.Warning));
        Assert.Contains("2 triangle(s)", warning, StringComparison.Ordinal);
        Assert.Contains("1 index(es)", warning, StringComparison.Ordinal);

        // The turn takes local (x, y, z) to (10 + z, 1 + y, -x). The flat triangle holds local (-1, 0, -1).
        Assert.True(physics.Raycast(new Vector3(9, 5, 1), -Vector3.UnitY, out var flat, 10f, ~0));
        // Local (-1, 0, -1) lands at (9, 1, 1), so the ray from y = 5 travels 4.
        Assert.Equal(4f, flat.Distance, 4);

        // The sloped one is y = (x + z) / 2: local (1, 1, 1).
        Assert.True(physics.Raycast(new Vector3(10 + 1, 5, -1), -Vector3.UnitY, out var slope, 10f, ~0));
        Assert.Equal(5f - 2f, slope.Distance, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_triangle_with_a_corner_not_finite_is_left_out_and_hides_none_of_the_others(float bad)
    {
        using var host = new HeadlessHost();
        const int n = 20;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var j = 0; j <= n; j++)
        {
            for (var i = 0; i <= n; i++)
            {
                vertices.Add(new Vector3(i, 0, j));
            }
        }

        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                // `a` and `b` are neighbours across two rows of 21 vertices.
                int a = j * (n + 1) + i, b = a + n + 1;
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        // Its index is in range, so only the coordinate can rule the triangle out.
        vertices.Add(new Vector3(bad, 1, 5));
        indices.AddRange([0, 1, vertices.Count - 1]);
        host.Context.Scene.CreateObject("Floor").AddComponent<MeshCollider>().SetMesh([.. vertices], [.. indices]);
        var physics = PhysicsScene.Of(host.Context);
        physics.SyncTransforms();

        Assert.Equal(2 * n * n, physics.PrimitiveCount);
        Assert.Contains("1 triangle(s)", Assert.Single(host.LogSink.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        // Each cell is tried, because a bad corner let into a bounding box could hide triangles
        // far from it. The offsets (0.3, 0.6) fall inside the cell's first triangle, clear of all
        // edges.
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                Assert.True(physics.Raycast(new Vector3(i + 0.3f, 2, j + 0.6f), -Vector3.UnitY, out var hit, 5f, ~0), $"cell {i}, {j}");
                Assert.Equal(2f, hit.Distance, 4);
            }
        }
    }
}
