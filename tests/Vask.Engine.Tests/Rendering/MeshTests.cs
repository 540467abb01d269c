/*
 * Checks the geometry of meshes: primitives, lathes, merged parts and terrain. Several checks read
 * the index list three at a time and take the cross product of two edges, whose direction tells
 * which side is the front and whose length is twice the area. Vertices, normals and colours run in
 * parallel lists, so a vertex is found in each by the same index, which on the terrain is row
 * times row length plus column.
 */
using System.Numerics;
using Vask.Engine.Geometry;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;

namespace Vask.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Each name needs its own arm in Make: a name without one falls to the default there and is
    /// tested as a cone.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "sphere", "capsule", "cylinder", "cone", "lathe"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_triangles_face_outwards_and_normals_are_unit(string shape)
    {
        var mesh = Make(shape);
        var t = mesh.TriangleSpan;
        var v = mesh.VertexSpan;
        Assert.True(mesh.TriangleCount >= 12);
        for (var i = 0; i < t.Length; i += 3)
        {
            // A triangle of no area has a zero cross product, so it fails the strict comparison
            // below too.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Convex and centred on the origin: the front of every face looks away from it.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{shape} triangle {i / 3} faces inwards");
        }

        foreach (var n in mesh.NormalSpan)
        {
            Assert.Equal(1f, n.Length(), 3);
        }
    }

    [Fact]
    public void Primitive_sizes_match_what_was_asked()
    {
        Assert.Equal(new Vector3(2, 3, 4), ProceduralMesh.Box(new Vector3(2, 3, 4)).Bounds.Size);
        AssertClose(new Vector3(1.5f, 1.5f, 1.5f), ProceduralMesh.Sphere(0.75f).Bounds.Size, 0.02f);
        AssertClose(new Vector3(1f, 3f, 1f), ProceduralMesh.Capsule(0.5f, 3f).Bounds.Size, 0.02f);
        AssertClose(new Vector3(2f, 1f, 2f), ProceduralMesh.Cone(1f, 1f).Bounds.Size, 0.02f);
        var plane = ProceduralMesh.Plane(4f, 6f, 3);
        Assert.Equal(16, plane.VertexCount);
        Assert.Equal(18, plane.TriangleCount);
        Assert.All(plane.NormalSpan.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void A_lathe_follows_its_profile_flattened_by_its_depth_and_shades_a_taper_smoothly()
    {
        // A limb: wide at the bottom, narrow at the top, closed at both ends.
        var limb = ProceduralMesh.Lathe([new(0.1f, 0f), new(0.08f, 0.2f), new(0.04f, 0.4f)], 0.5f, 8);
        AssertClose(new Vector3(0.2f, 0.4f, 0.1f), limb.Bounds.Size, 1e-4f);
        // Each flat end is fanned from a corner, two triangles short of its eight sides, and still
        // covers the whole octagon: half of 8 r^2 sin(45 degrees), flattened by the depth.
        Assert.Equal((8 * 2 * 2) + ((8 - 2) * 2), limb.TriangleCount);
        // For r = 0.1 this is 4 x 0.01 x 0.7071 x 0.5, about 0.0141; the top, with r = 0.04, comes
        // to about 0.0023.
        Assert.Equal(4f * 0.1f * 0.1f * MathF.Sin(MathF.PI / 4f) * 0.5f, FacingArea(limb, -Vector3.UnitY), 5);
        Assert.Equal(4f * 0.04f * 0.04f * MathF.Sin(MathF.PI / 4f) * 0.5f, FacingArea(limb, Vector3.UnitY), 5);

        // On the middle ring the normals lean up, as the profile narrows upwards there.
        var ring = limb.NormalSpan.Slice(9, 9).ToArray();
        // The radius shrinks by 0.1 per unit of height below this ring and by 0.2 above it, so a
        // smoothed normal has a small positive y. A ring takes 9 vertices for 8 sides, which is
        // why the middle one starts at index 9.
        Assert.All(ring, n => Assert.True(n.Y > 0.01f && n.Y < 0.5f, $"normal {n}"));

        // A pole closes without a cap, and a profile of one point is refused.
        var pointed = ProceduralMesh.Lathe([new(0f, 0f), new(0.1f, 0.5f), new(0f, 1f)], 1f, 6);
        // Each of the two bands has a pole at one end, where a side needs one triangle instead of
        // two: 2 bands x 6 sides.
        Assert.Equal(2 * 6, pointed.TriangleCount);
        Assert.Equal(Vector3.UnitY, pointed.Normals[^1]);
        Assert.Throws<ArgumentException>(() => ProceduralMesh.Lathe([new(1f, 0f)]));

        var a = new LatheShape { Profile = [new(0.1f, 0f), new(0.05f, 1f)] };
        var b = new LatheShape { Profile = [new(0.1f, 0f), new(0.06f, 1f)] };
        Assert.NotEqual(a.CacheKey(), b.CacheKey());
    }

    /// <summary>The area of the triangles facing exactly <paramref name="direction"/>.</summary>
    private static float FacingArea(Mesh mesh, Vector3 direction)
    {
        var (t, v) = (mesh.Triangles, mesh.Vertices);
        var area = 0f;
        for (var i = 0; i < t.Count; i += 3)
        {
            // Halving the cross product makes its length the triangle's area. A triangle of no
            // area normalizes to NaN, for which the comparison below is false, so it adds 0.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]) / 2f;
            area += Vector3.Dot(Vector3.Normalize(face), direction) > 0.9999f ? face.Length() : 0f;
        }

        return area;
    }

    [Fact]
    public void Merging_keeps_every_vertex_colour_and_triangle_of_each_part()
    {
        var red = ProceduralMesh.Box(Vector3.One, new Color(1f, 0f, 0f));
        var cone = ProceduralMesh.Cone(0.5f, 1f);
        // System.Numerics treats vectors as rows, so in this product the rotation is applied first
        // and the translation after it.
        var moved = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);
        var merged = MeshMerger.Merge(
            new MeshPart(red, Matrix4x4.Identity),
            new MeshPart(cone, moved, new Color(0f, 0.5f, 1f)));

        Assert.Equal(red.VertexCount + cone.VertexCount, merged.VertexCount);
        Assert.Equal(red.TriangleCount + cone.TriangleCount, merged.TriangleCount);
        for (var i = 0; i < red.VertexCount; i++)
        {
            Assert.Equal(red.Vertices[i], merged.Vertices[i]);
            Assert.Equal(new Color(1f, 0f, 0f), merged.Colors[i]);
        }

        for (var i = 0; i < cone.VertexCount; i++)
        {
            var k = red.VertexCount + i;
            AssertClose(Vector3.Transform(cone.Vertices[i], moved), merged.Vertices[k], 1e-4f);
            Assert.Equal(new Color(0f, 0.5f, 1f), merged.Colors[k]);
            AssertClose(Vector3.TransformNormal(cone.Normals[i], moved), merged.Normals[k], 1e-4f);
        }

        for (var i = 0; i < cone.TriangleSpan.Length; i++)
        {
            // Each index moves up by the number of vertices before its part, or the cone's
            // triangles would join corners of the box.
            Assert.Equal(cone.Triangles[i] + red.VertexCount, merged.Triangles[red.TriangleSpan.Length + i]);
        }
    }

    [Fact]
    public void A_mirrored_part_keeps_its_faces_outwards()
    {
        // Mirroring along x turns the winding round: the +x face lands at x = -0.5 while its cross
        // product still points to +x, inwards. The merge has to reverse the index order of such a
        // part for this test to hold.
        var box = ProceduralMesh.Box(Vector3.One);
        var merged = MeshMerger.Merge(new MeshPart(box, Matrix4x4.CreateScale(-1f, 1f, 1f)));
        var v = merged.VertexSpan;
        var t = merged.TriangleSpan;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f) > 0f);
        }
    }

    [Fact]
    public void The_terrain_mesh_stands_on_the_height_field_and_is_painted_by_height_and_slope()
    {
        var field = new HeightField(21, 21, 1f, new Vector3(-10, 0, -10));
        for (var j = 0; j < 21; j++)
        {
            for (var i = 0; i < 21; i++)
            {
                // Low flat shore on the left, a flat meadow in the middle, a steep wall on the right.
                field[i, j] = i < 7 ? 0f : i < 15 ? 2f : 2f + (i - 14) * 3f;
            }
        }

        // Column 2 lies at height 0, under the sand height; column 10 at height 2 on level ground;
        // column 18 on a slope of 3 metres per metre, about 72 degrees. The checks below read row
        // 10, so their index is 10 x 21 + column.
        var colors = new TerrainColors { SandHeight = 0.5f, SandBlend = 0.5f };
        var mesh = TerrainMesh.Build(field, colors);
        Assert.Equal(21 * 21, mesh.VertexCount);
        Assert.Equal(20 * 20 * 2, mesh.TriangleCount);
        Assert.Equal(field.Vertex(3, 4), mesh.Vertices[4 * 21 + 3]);
        var t = mesh.TriangleSpan;
        var v = mesh.VertexSpan;
        for (var i = 0; i < t.Length; i += 3)
        {
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f, "terrain triangles face up");
        }

        Assert.Equal(colors.Sand, mesh.Colors[10 * 21 + 2]);
        var meadow = mesh.Colors[10 * 21 + 10];
        Assert.True(meadow.G > meadow.R && meadow.G > meadow.B, "flat ground between is grass");
        // Rock is not painted but handed on as a share, and takes its place from earth.
        Assert.Equal(new Vector2(1f, 0f), mesh.UV[10 * 21 + 18]);
        Assert.Equal(Vector2.Zero, mesh.UV[10 * 21 + 10]);
        // The mesh's surface and the field's sampling agree inside a cell.
        AssertClose(Vector3.UnitY, mesh.Normals[10 * 21 + 10], 1e-4f);
    }

    [Fact]
    public void Vertex_colours_are_readable_and_white_when_there_are_none()
    {
        // The order 0, 2, 1 runs from z to x, and z cross x is +y; with 0, 1, 2 the normal would
        // point down.
        var mesh = new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 1]);
        Assert.False(mesh.HasColors);
        Assert.Equal(Color.White, mesh.GetColor(1));
        Assert.True(mesh.Normals[0].Y > 0.99f, "normals come from the winding");
        var version = mesh.Version;
        mesh.SetColors([Color.Red, Color.Green, Color.Blue]);
        Assert.Equal(Color.Green, mesh.Colors[1]);
        Assert.NotEqual(version, mesh.Version);
        // A colour list must match the vertex count, and an index must name a vertex: with one
        // vertex, index 1 is already out of range.
        Assert.Throws<ArgumentException>(() => mesh.SetColors([Color.Red]));
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [0, 0, 1]));
    }

    /// <summary>
    /// The face test measures outwards from the origin, so a shape added here must be convex and
    /// hold the origin inside. The lathe's profile keeps to that: its radius changes by 1.5, 0.33,
    /// -0.43 and -0.67 per unit of height, a rate that only falls.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => ProceduralMesh.Box(new Vector3(1, 2, 3)),
        "sphere" => ProceduralMesh.Sphere(1f, 12, 8),
        "capsule" => ProceduralMesh.Capsule(0.5f, 2f),
        "cylinder" => ProceduralMesh.Cylinder(0.5f, 1.5f),
        "lathe" => ProceduralMesh.Lathe([new(0f, -1f), new(0.6f, -0.6f), new(0.8f, 0f), new(0.5f, 0.7f), new(0.3f, 1f)], 0.6f, 9),
        _ => ProceduralMesh.Cone(0.8f, 1.2f),
    };

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
