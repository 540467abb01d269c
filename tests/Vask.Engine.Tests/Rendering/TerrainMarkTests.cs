/*
 * Checks which terrain vertices a list of marks recolours. The test builds a field that is low on
 * one side and high on the other, applies three marks through TerrainMesh.Build, and works out
 * again for each vertex whether it must carry the tree colour. The sparser reed mark is checked by
 * height and by share instead.
 */
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;

namespace Vask.Engine.Tests.Rendering;

/// <summary>Marker colours painted on terrain vertices for decoration to stand on.</summary>
public sealed class TerrainMarkTests
{
    private static readonly Color Tree = new(0.2f, 0.3f, 0.1f);
    private static readonly Color Reed = new(0.5f, 0.5f, 0.3f);

    private static int Count(Mesh mesh, Color c) => mesh.Colors.Count(x => x == c);

    [Fact]
    public void Marks_paint_inside_their_circle_and_height_band_a_clearing_keeps_the_ground_and_the_pattern_repeats()
    {
        var field = new HeightField(41, 41, 1f, new Vector3(-20, 0, -20));
        for (var j = 0; j < 41; j++)
        {
            for (var i = 0; i < 41; i++)
            {
                // Columns 0 to 9 (x from -20 to -11) lie at 0 and the rest at 2, so the two height
                // bands never share a vertex.
                field[i, j] = i < 10 ? 0f : 2f;
            }
        }

        var colors = new TerrainColors
        {
            Marks =
            [
                new TerrainMark { Center = new Vector2(5f, 0f), Radius = 3f, Clear = true },
                new TerrainMark { Color = Tree, Center = Vector2.Zero, Radius = 8f, Density = 1f, MinHeight = 1f },
                new TerrainMark { Color = Reed, Center = Vector2.Zero, Radius = 100f, Density = 0.3f, MaxHeight = 0.5f, Seed = 3 },
            ],
        };
        var mesh = TerrainMesh.Build(field, colors);

        for (var k = 0; k < mesh.VertexCount; k++)
        {
            var p = mesh.Vertices[k];
            var flat = mesh.Normals[k].Y >= 0.9f;
            // The clearing takes its rim (distance 3 is bare) and so does the tree circle
            // (distance 8 is painted), hence > 3 beside <= 8.
            var inTree = p.Y >= 1f && flat && new Vector2(p.X, p.Z).Length() <= 8f && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(5f, 0f)) > 3f;
            Assert.Equal(inTree, mesh.Colors[k] == Tree);
            if (mesh.Colors[k] == Reed)
            {
                Assert.True(p.Y <= 0.5f);
            }
        }

        // About the share asked for, and the same vertices on every build.
        var shore = mesh.Vertices.Count(p => p.Y <= 0.5f);
        Assert.InRange(Count(mesh, Reed), shore * 0.15f, shore * 0.45f);
        Assert.Equal(mesh.Colors, TerrainMesh.Build(field, colors).Colors);
    }
}
