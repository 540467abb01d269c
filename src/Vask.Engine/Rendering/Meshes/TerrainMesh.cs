using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// The mesh of a height field in world space: one vertex per grid point, triangles split along the
/// same diagonal as the field's sampling, smooth normals, colours by height and slope. The
/// texture coordinates are not a mapping but the shares of rock (x) and bare earth (y).
/// </summary>
public static class TerrainMesh
{
    public static Mesh Build(HeightField field, TerrainColors? colors = null)
    {
        var (vertices, normals, paint, uv) = Vertices(field, colors ?? new TerrainColors());
        var nx = field.CountX;
        var nz = field.CountZ;
        var triangles = new int[(nx - 1) * (nz - 1) * 6];
        var t = 0;
        for (var j = 0; j < nz - 1; j++)
        {
            for (var i = 0; i < nx - 1; i++)
            {
                var a = j * nx + i;
                var right = a + 1;
                var up = a + nx;
                var diag = up + 1;
                triangles[t++] = a;
                triangles[t++] = up;
                triangles[t++] = right;
                triangles[t++] = right;
                triangles[t++] = up;
                triangles[t++] = diag;
            }
        }

        return new Mesh(vertices, triangles, normals, paint, uv) { Name = "Terrain" };
    }

    private static (Vector3[] Vertices, Vector3[] Normals, Color[] Paint, Vector2[] Uv) Vertices(HeightField field, TerrainColors colors)
    {
        var nx = field.CountX;
        var nz = field.CountZ;
        var vertices = new Vector3[nx * nz];
        var normals = new Vector3[nx * nz];
        var paint = new Color[nx * nz];
        var uv = new Vector2[nx * nz];
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var k = j * nx + i;
                vertices[k] = field.Vertex(i, j);
                var hl = field[Math.Max(i - 1, 0), j];
                var hr = field[Math.Min(i + 1, nx - 1), j];
                var hd = field[i, Math.Max(j - 1, 0)];
                var hu = field[i, Math.Min(j + 1, nz - 1)];
                var dx = (Math.Min(i + 1, nx - 1) - Math.Max(i - 1, 0)) * field.CellSize;
                var dz = (Math.Min(j + 1, nz - 1) - Math.Max(j - 1, 0)) * field.CellSize;
                normals[k] = Vector3.Normalize(new Vector3(-(hr - hl) / dx, 1f, -(hu - hd) / dz));
                paint[k] = Paint(colors, vertices[k], normals[k], i, j);
                uv[k] = Shares(colors, vertices[k], normals[k]);
            }
        }

        return (vertices, normals, paint, uv);
    }

    /// <summary>
    /// The same terrain with every other grid line, for ground seen far off: a quarter of the
    /// triangles, but for the squares along the lines every <paramref name="borderEvery"/> cells from
    /// <paramref name="borderFirstX"/> and <paramref name="borderFirstZ"/> (the edges of the
    /// pieces it is drawn in), which keep every vertex of the full mesh. There a coarse square takes
    /// in the midpoints of its sides, so a coarse piece meets a full one without a crack. Null when
    /// the grid does not halve evenly between those lines.
    /// </summary>
    public static Mesh? BuildCoarse(HeightField field, int borderEvery, int borderFirstX, int borderFirstZ, TerrainColors? colors = null)
    {
        var nx = field.CountX;
        var nz = field.CountZ;
        if (borderEvery < 2 || borderEvery % 2 != 0 || (nx - 1) % 2 != 0 || (nz - 1) % 2 != 0 || borderFirstX % 2 != 0 || borderFirstZ % 2 != 0)
        {
            return null;
        }

        var (vertices, normals, paint, uv) = Vertices(field, colors ?? new TerrainColors());
        var triangles = new List<int>(((nx - 1) * (nz - 1) * 6 / 4) + (nx * 4) + (nz * 4));
        bool BorderX(int i) => ((i - borderFirstX) % borderEvery + borderEvery) % borderEvery == 0;
        bool BorderZ(int j) => ((j - borderFirstZ) % borderEvery + borderEvery) % borderEvery == 0;
        int At(int i, int j) => (j * nx) + i;
        Span<int> ring = stackalloc int[8];
        for (var j = 0; j < nz - 1; j += 2)
        {
            for (var i = 0; i < nx - 1; i += 2)
            {
                var (left, right, bottom, top) = (BorderX(i), BorderX(i + 2), BorderZ(j), BorderZ(j + 2));
                if (!(left || right || bottom || top))
                {
                    // Split along the same diagonal as the full mesh.
                    triangles.AddRange([At(i, j), At(i, j + 2), At(i + 2, j), At(i + 2, j), At(i, j + 2), At(i + 2, j + 2)]);
                    continue;
                }

                // Round the square from the midpoint of a side on a border, the other such midpoints
                // included: a fan from a point on a side meets only that side's ends in a line, and
                // they are its neighbours, so none of its triangles is flat.
                var n = 0;
                if (bottom)
                {
                    ring[n++] = At(i + 1, j);
                }

                ring[n++] = At(i + 2, j);
                if (right)
                {
                    ring[n++] = At(i + 2, j + 1);
                }

                ring[n++] = At(i + 2, j + 2);
                if (top)
                {
                    ring[n++] = At(i + 1, j + 2);
                }

                ring[n++] = At(i, j + 2);
                if (left)
                {
                    ring[n++] = At(i, j + 1);
                }

                ring[n++] = At(i, j);
                // Start the ring at a midpoint: the bottom one leads already; otherwise turn to the first.
                var start = bottom ? 0 : FirstMidpoint(ring[..n], nx);
                var apex = ring[start];
                for (var k = 1; k < n - 1; k++)
                {
                    var (p, q) = (ring[(start + k) % n], ring[(start + k + 1) % n]);
                    // Wound to face up, as the full mesh's triangles are.
                    var up = Vector3.Cross(vertices[p] - vertices[apex], vertices[q] - vertices[apex]).Y >= 0f;
                    triangles.AddRange(up ? [apex, p, q] : [apex, q, p]);
                }
            }
        }

        return new Mesh(vertices, [.. triangles], normals, paint, uv) { Name = "Terrain coarse" };
    }

    public static Color Paint(TerrainColors c, Vector3 p, Vector3 n, int i, int j)
    {
        foreach (var mark in c.Marks)
        {
            if (mark.Marks(p, n, i, j))
            {
                if (mark.Clear)
                {
                    break;
                }

                return mark.Color;
            }
        }

        // Broad patches of the second shade, a finer mottle over them, and drier grass up the hills.
        var patches = TerrainNoise.ValueNoise(p.X / 23f, p.Z / 23f, 401) * 0.7f + TerrainNoise.ValueNoise(p.X / 7f, p.Z / 7f, 402) * 0.3f;
        var t = MathUtil.InverseLerp(0.3f, 0.75f, patches) * 0.85f + MathUtil.InverseLerp(5f, 14f, p.Y) * 0.35f;
        var color = Color.Lerp(c.Grass, c.GrassVariation, t);
        var sand = 1f - MathUtil.InverseLerp(c.SandHeight, c.SandHeight + c.SandBlend, p.Y);
        color = Color.Lerp(color, c.Sand, sand);
        return color.WithAlpha(1f);
    }

    /// <summary>The place in a square's ring of its first vertex off the even grid: a side's midpoint.</summary>
    private static int FirstMidpoint(ReadOnlySpan<int> ring, int nx)
    {
        for (var k = 0; k < ring.Length; k++)
        {
            if ((ring[k] % nx) % 2 != 0 || (ring[k] / nx) % 2 != 0)
            {
                return k;
            }
        }

        return 0;
    }

    /// <summary>
    /// Shares of rock (x: steep ground, and patches up high) and bare earth (y: paths, and patches
    /// on slopes short of rock).
    /// </summary>
    public static Vector2 Shares(TerrainColors c, Vector3 p, Vector3 n)
    {
        var patches = MathUtil.InverseLerp(0.3f, 0.7f, TerrainNoise.ValueNoise(p.X / 15f, p.Z / 15f, 405));
        var rock = MathUtil.InverseLerp(c.RockStart, c.RockFull, n.Y);
        if (c.RockHeight < float.MaxValue)
        {
            rock = MathF.Max(rock, MathUtil.InverseLerp(c.RockHeight, c.RockHeight + c.RockHeightBlend, p.Y) * (0.3f + 0.9f * patches));
        }

        var earth = MathUtil.InverseLerp(c.EarthStart, c.RockStart, n.Y) * (0.2f + 0.6f * patches);
        if (c.Paths.Count > 0)
        {
            // A slow wobble so a path drawn with straight legs does not look ruled.
            var q = new Vector2(p.X, p.Z) + new Vector2(TerrainNoise.ValueNoise(p.X / 9f, p.Z / 9f, 403) - 0.5f, TerrainNoise.ValueNoise(p.X / 9f, p.Z / 9f, 404) - 0.5f) * 1.5f;
            foreach (var path in c.Paths)
            {
                earth = MathF.Max(earth, path.Share(q));
            }
        }

        rock = MathF.Min(rock, 1f);
        return new Vector2(rock, MathF.Min(earth, 1f - rock));
    }
}
