using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Rendering;

namespace Vask.Engine.Tests.Rendering;

/// <summary>What the terrain hands the ground's look: worn earth along paths, and a noise that repeats without a seam.</summary>
public sealed class GroundTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)] // on the line
    [InlineData(10f, 1f, 1f)] // inside the bare middle
    [InlineData(10f, 2.25f, 0.5f)] // half way through the fray
    [InlineData(10f, 4f, 0f)] // past the fray
    [InlineData(22.25f, 0f, 0.5f)] // beyond the last point the end is round, not cut
    [InlineData(-2.25f, 0f, 0.5f)]
    public void A_path_wears_its_middle_bare_and_frays_to_nothing_at_its_sides(float x, float z, float share)
    {
        var path = new TerrainPath { Points = [new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(20f, 0f)], Width = 3f, Fray = 1.5f };
        Assert.Equal(share, path.Share(new Vector2(x, z)), 3);
        Assert.Equal(0f, new TerrainPath().Share(Vector2.Zero));
    }

    [Fact]
    public void A_path_marks_earth_on_the_terrain_but_leaves_the_marker_colours_decoration_stands_on()
    {
        var field = new HeightField(21, 21, 1f, new Vector3(-10, 0, -10));
        for (var j = 0; j < 21; j++)
        {
            for (var i = 0; i < 21; i++)
            {
                field[i, j] = 2f;
            }
        }

        var marker = new Vask.Engine.Mathematics.Color(0.2f, 0.3f, 0.1f);
        var plain = new TerrainColors { Marks = [new TerrainMark { Color = marker, Radius = 100f, Density = 0.3f }] };
        var walked = new TerrainColors
        {
            Marks = plain.Marks,
            Paths = [new TerrainPath { Points = [new Vector2(-10f, 0f), new Vector2(10f, 0f)], Width = 4f, Fray = 1f }],
        };
        var before = TerrainMesh.Build(field, plain);
        var after = TerrainMesh.Build(field, walked);
        Assert.Equal(before.Colors, after.Colors);
        Assert.True(after.UV[10 * 21 + 10].Y > 0.99f, "the path's middle is bare earth");
        Assert.Equal(0f, after.UV[1 * 21 + 10].Y);
        Assert.All(before.UV, uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void Coarse_ground_covers_the_field_with_every_vertex_of_the_full_mesh_along_the_cells_edges()
    {
        // 24 cells each way, cut every 8 from column 4 and row 0, on rolling ground.
        var field = new HeightField(25, 25, 1f, Vector3.Zero);
        for (var j = 0; j < 25; j++)
        {
            for (var i = 0; i < 25; i++)
            {
                field[i, j] = MathF.Sin(i * 0.9f) + MathF.Cos(j * 0.7f);
            }
        }

        var full = TerrainMesh.Build(field);
        var coarse = TerrainMesh.BuildCoarse(field, 8, 4, 0)!;
        var v = coarse.VertexSpan;
        var t = coarse.TriangleSpan;
        var area = 0f;
        var edges = new HashSet<(int, int)>();
        for (var k = 0; k < t.Length; k += 3)
        {
            var n = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            Assert.True(n.Y > 0f, "every triangle faces up");
            area += n.Y / 2f;
            for (var e = 0; e < 3; e++)
            {
                var (a, b) = (t[k + e], t[k + ((e + 1) % 3)]);
                edges.Add((Math.Min(a, b), Math.Max(a, b)));
            }
        }

        // No hole and no overlap: the triangles cover the field once.
        Assert.Equal(24f * 24f, area, 2);
        Assert.InRange(coarse.TriangleCount, full.TriangleCount / 4, full.TriangleCount * 2 / 5);
        // Along every edge of a cell each step of the full grid is an edge: a full cell meets it without a crack.
        for (var line = 0; line < 25; line++)
        {
            for (var step = 0; step < 24; step++)
            {
                if ((line - 4) % 8 == 0)
                {
                    Assert.Contains((step * 25 + line, (step + 1) * 25 + line), edges);
                }

                if (line % 8 == 0)
                {
                    Assert.Contains((line * 25 + step, line * 25 + step + 1), edges);
                }
            }
        }

        // A grid that does not halve has no coarse mesh.
        Assert.Null(TerrainMesh.BuildCoarse(new HeightField(24, 25, 1f, Vector3.Zero), 8, 4, 0));
    }

    [Fact]
    public void The_ground_noise_meets_itself_at_its_edges_and_varies_in_every_channel()
    {
        var a = GroundNoise.Build();
        Assert.Equal(a, GroundNoise.Build());
        const int N = GroundNoise.Size;
        for (var c = 0; c < 4; c++)
        {
            var min = 255;
            var max = 0;
            var seam = 0;
            var step = 0;
            for (var y = 0; y < N; y++)
            {
                for (var x = 0; x < N; x++)
                {
                    int v = a[((y * N) + x) * 4 + c];
                    min = Math.Min(min, v);
                    max = Math.Max(max, v);
                    var right = (y * N) + ((x + 1) % N);
                    var d = Math.Abs(v - a[right * 4 + c]);
                    if (x == N - 1)
                    {
                        seam = Math.Max(seam, d);
                    }
                    else
                    {
                        step = Math.Max(step, d);
                    }
                }
            }

            Assert.True(max - min > 120, $"channel {c} spans {min}..{max}");
            Assert.True(seam <= step, $"channel {c} jumps {seam} across the edge, {step} inside");
        }
    }
}
