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
