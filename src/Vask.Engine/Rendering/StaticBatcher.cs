/*
 * Walks the triangles of the given renderers, moves them to world space and appends each to the
 * mesh builder of its bucket. Each bucket then becomes one StaticBatch, in the order the buckets
 * were first met. Nothing is kept between calls, and the vertices are stored in world space, so
 * moving a renderer later does not move its batched triangles.
 */
using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Merges static renderers per material and per square cell of the world, so that a frame draws
/// few large meshes and still culls what is out of view. A renderer larger than a cell (a
/// terrain) is cut along the cells by its triangles' centres.
/// </summary>
public static class StaticBatcher
{
    public const float DefaultCellSize = 48f;

    public static List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers, float cellSize = DefaultCellSize)
    {
        var buckets = new Dictionary<(Material, bool, bool, int, int), MeshBuilder>();
        // Keeps the keys in first-met order, since a Dictionary promises no enumeration order.
        var order = new List<(Material, bool, bool, int, int)>();
        Span<Vector3> p = stackalloc Vector3[3];
        foreach (var r in renderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || mesh.TriangleCount == 0)
            {
                continue;
            }

            var m = r.LocalToWorld;
            var nm = MeshBuilder.NormalMatrix(m);
            // A negative determinant means the transform mirrors, which reverses the triangles'
            // winding; the corners are swapped below to undo that.
            var flip = m.GetDeterminant() < 0;
            var bounds = r.WorldBounds;
            var whole = bounds.Size.X <= cellSize && bounds.Size.Z <= cellSize;
            var v = mesh.VertexSpan;
            var n = mesh.NormalSpan;
            var uv = mesh.UVSpan;
            var t = mesh.TriangleSpan;
            var material = r.DrawMaterial;
            for (var i = 0; i < t.Length; i += 3)
            {
                p[0] = Vector3.Transform(v[t[i]], m);
                p[1] = Vector3.Transform(v[t[i + 1]], m);
                p[2] = Vector3.Transform(v[t[i + 2]], m);
                // A renderer that fits a cell uses its bounds centre for every triangle, so it
                // stays in one bucket even when it straddles a cell edge.
                var centre = whole ? bounds.Center : (p[0] + p[1] + p[2]) / 3f;
                // Floor rather than a plain cast: with 48 m cells, x = -10 gives cell -1 and x =
                // 10 gives cell 0, where truncation would put both in 0.
                var key = (material, r.CastShadows, r.ReceiveShadows, (int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
                if (!buckets.TryGetValue(key, out var b))
                {
                    b = new MeshBuilder();
                    buckets[key] = b;
                    order.Add(key);
                }

                var first = b.VertexCount;
                for (var k = 0; k < 3; k++)
                {
                    var src = t[i + k];
                    var normal = Vector3.TransformNormal(n[src], nm);
                    // Normalizing a zero-length normal would give NaN, so a vanishing one becomes
                    // straight up.
                    normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY;
                    b.AddVertex(p[k], normal, mesh.GetColor(src), uv.Length > 0 ? uv[src] : default);
                }

                if (flip)
                {
                    b.AddTriangle(first, first + 2, first + 1);
                }
                else
                {
                    b.AddTriangle(first, first + 1, first + 2);
                }
            }
        }

        var result = new List<StaticBatch>(order.Count);
        foreach (var key in order)
        {
            result.Add(new StaticBatch(key.Item1, buckets[key].ToMesh("Static"), key.Item2, key.Item3));
        }

        return result;
    }
}
