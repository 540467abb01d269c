using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Merges static renderers per material, shadow flags, draw distance and per square cell of the world, so that a frame draws
/// few large meshes and still culls what is out of view. A renderer larger than a cell (a
/// terrain) is cut along the cells by its triangles' centres; ground is cut from its coarse mesh too.
/// </summary>
public static class StaticBatcher
{
    public const float DefaultCellSize = 48f;

    public static List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers, float cellSize = DefaultCellSize)
    {
        var buckets = new Dictionary<(Material, bool, bool, float, bool, int, int), MeshBuilder>();
        var order = new List<(Material, bool, bool, float, bool, int, int)>();
        // The same cells of ground again from its coarse mesh, for ground seen far off.
        var coarseBuckets = new Dictionary<(Material, bool, bool, float, bool, int, int), MeshBuilder>();
        var remaps = new Dictionary<MeshBuilder, int[]>();
        // Per bucket, the tallest renderer in it: how deep its pieces sink to fade out.
        var heights = new Dictionary<MeshBuilder, float>();
        // Per bucket of ground, its steepest triangle: whether it can shadow itself under a sun that high.
        var slopes = new Dictionary<MeshBuilder, float>();
        foreach (var r in renderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || mesh.TriangleCount == 0)
            {
                continue;
            }

            Cut(r, mesh, cellSize, buckets, order, remaps, heights, slopes);
            // A terrain's coarse mesh keeps its full rows along the edges of cells of the default size.
            if (r.IsGround && cellSize == DefaultCellSize && r.MeshAt(MeshDetail.Coarse) is { } coarse && !ReferenceEquals(coarse, mesh))
            {
                Cut(r, coarse, cellSize, coarseBuckets, null, remaps, null, null);
            }
        }

        var result = new List<StaticBatch>(order.Count);
        foreach (var key in order)
        {
            var b = buckets[key];
            var full = b.ToMesh("Static");
            var coarse = coarseBuckets.TryGetValue(key, out var c) ? c.ToMesh("Static coarse") : null;
            result.Add(new StaticBatch(key.Item1, full, key.Item2, key.Item3, key.Item4, heights.GetValueOrDefault(b),
                key.Item5 ? slopes.GetValueOrDefault(b) : -1f, coarse is not null && coarse.TriangleCount < full.TriangleCount ? coarse : null));
        }

        return result;
    }

    /// <summary>Adds a renderer's triangles in world space to the buckets of the cells their centres lie in.</summary>
    private static void Cut(MeshRenderer r, Mesh mesh, float cellSize, Dictionary<(Material, bool, bool, float, bool, int, int), MeshBuilder> buckets,
        List<(Material, bool, bool, float, bool, int, int)>? order, Dictionary<MeshBuilder, int[]> remaps, Dictionary<MeshBuilder, float>? heights,
        Dictionary<MeshBuilder, float>? slopes)
    {
        Span<Vector3> p = stackalloc Vector3[3];
        Span<int> at = stackalloc int[3];
        var m = r.LocalToWorld;
        var nm = MeshBuilder.NormalMatrix(m);
        var flip = m.GetDeterminant() < 0;
        var bounds = r.WorldBounds;
        var whole = bounds.Size.X <= cellSize && bounds.Size.Z <= cellSize;
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        var t = mesh.TriangleSpan;
        var material = r.DrawMaterial;
        var ground = r.IsGround;
        // Per renderer and cell, where each of its vertices went, so shared vertices stay shared.
        remaps.Clear();
        for (var i = 0; i < t.Length; i += 3)
        {
            p[0] = Vector3.Transform(v[t[i]], m);
            p[1] = Vector3.Transform(v[t[i + 1]], m);
            p[2] = Vector3.Transform(v[t[i + 2]], m);
            var centre = whole ? bounds.Center : (p[0] + p[1] + p[2]) / 3f;
            var key = (material, r.CastShadows, r.ReceiveShadows, r.DrawDistance, ground, (int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!buckets.TryGetValue(key, out var b))
            {
                b = new MeshBuilder();
                buckets[key] = b;
                order?.Add(key);
            }

            if (heights is not null && r.DrawDistance > 0f)
            {
                heights[b] = MathF.Max(heights.GetValueOrDefault(b), bounds.Size.Y);
            }

            if (slopes is not null && ground)
            {
                slopes[b] = MathF.Max(slopes.GetValueOrDefault(b), SlopeOf(p[0], p[1], p[2]));
            }

            if (!remaps.TryGetValue(b, out var remap))
            {
                remap = new int[v.Length];
                Array.Fill(remap, -1);
                remaps[b] = remap;
            }

            for (var k = 0; k < 3; k++)
            {
                var src = t[i + k];
                if (remap[src] < 0)
                {
                    var normal = Vector3.TransformNormal(n[src], nm);
                    normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY;
                    remap[src] = b.AddVertex(p[k], normal, mesh.GetColor(src), uv.Length > 0 ? uv[src] : default);
                }

                at[k] = remap[src];
            }

            if (flip)
            {
                b.AddTriangle(at[0], at[2], at[1]);
            }
            else
            {
                b.AddTriangle(at[0], at[1], at[2]);
            }
        }
    }

    /// <summary>The angle of a triangle's plane to the horizontal, in radians (0 for a degenerate one).</summary>
    private static float SlopeOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        return length > 1e-12f ? MathF.Acos(Math.Clamp(MathF.Abs(n.Y) / length, 0f, 1f)) : 0f;
    }
}
