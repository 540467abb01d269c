using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// The mesh of a height field in world space: one vertex per grid point, triangles split along the
/// same diagonal as the field's sampling, smooth normals, colours by height and slope.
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
                uv[k] = new Vector2(i / (float)(nx - 1), j / (float)(nz - 1));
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

        // A cheap fixed hash gives each grid point its own share of the second grass shade.
        var h = (uint)(i * 73856093) ^ (uint)(j * 19349663);
        h = (h ^ (h >> 13)) * 0x5bd1e995u;
        var noise = ((h ^ (h >> 15)) & 0xffff) / 65535f;
        var color = Color.Lerp(c.Grass, c.GrassVariation, noise * 0.8f);
        var sand = 1f - MathUtil.InverseLerp(c.SandHeight, c.SandHeight + c.SandBlend, p.Y);
        color = Color.Lerp(color, c.Sand, sand);
        var rock = MathUtil.InverseLerp(c.RockStart, c.RockFull, n.Y);
        color = Color.Lerp(color, c.Rock, rock);
        return color.WithAlpha(1f);
    }
}
