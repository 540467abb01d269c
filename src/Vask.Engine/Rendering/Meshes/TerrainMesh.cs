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
        colors ??= new TerrainColors();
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
