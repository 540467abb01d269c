/*
 * Generates boxes, planes and round solids, each call filling its own MeshBuilder, so calls share
 * no state. Sphere and capsule run through one routine, cylinder and cone through another, and the
 * lathe shares its flat caps with the latter. Vertices are laid down in a fixed order first, then
 * joined by index arithmetic that depends on that order. Round sides repeat their first vertex at
 * the end of the turn, so the texture coordinate can reach 1 at the seam. Triangles are handed a
 * direction to face along with their corners.
 */
using System.Numerics;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Primitive shapes centred on the origin, with outward normals. Round shapes stand along +y.
/// </summary>
public static class ProceduralMesh
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder { Color = color ?? Color.White };
        AddBox(b, size);
        return b.ToMesh("Box");
    }

    public static Mesh Plane(float sizeX, float sizeZ, int subdivisions = 1, Color? color = null)
    {
        var b = new MeshBuilder { Color = color ?? Color.White };
        var n = Math.Max(1, subdivisions);
        for (var j = 0; j <= n; j++)
        {
            for (var i = 0; i <= n; i++)
            {
                var u = i / (float)n;
                var v = j / (float)n;
                b.AddVertex(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                // Rows hold n + 1 vertices, so a + n + 1 lies one row on: with n = 2, the quad at
                // i = 1, j = 1 joins 4, 7, 8 and 5.
                var a = j * (n + 1) + i;
                b.AddQuadFacing(a, a + n + 1, a + n + 2, a + 1, Vector3.UnitY);
            }
        }

        return b.ToMesh("Plane");
    }

    /// <summary>
    /// A capsule as high as its diameter has no straight part. The rings are split between the two
    /// halves, so 10 and 11 both give 5 each.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Color? color = null)
        => Capsule(radius, 2 * radius, segments, Math.Max(1, rings / 2), color, "Sphere");

    /// <summary>A capsule of total <paramref name="height"/> (at least its diameter) along +y.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int capRings = 4, Color? color = null)
        => Capsule(radius, height, segments, capRings, color, "Capsule");

    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null)
        => Frustum(radius, radius, height, segments, color, "Cylinder");

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, Color? color = null)
        => Frustum(radius, 0f, height, segments, color, "Cone");

    /// <summary>
    /// A solid of revolution about y: each profile point is (radius, height), listed from the
    /// bottom up; rings are ellipses <paramref name="depth"/> times as deep along z as wide along x.
    /// An end with a radius is closed with a flat cap; an end of radius 0 is a pole.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, float depth = 1f, int segments = 12, Color? color = null)
    {
        // One point has no edge to turn, and the division by last below would be by zero.
        if (profile.Length < 2)
        {
            throw new ArgumentException("a lathe needs at least two profile points", nameof(profile));
        }

        segments = Math.Max(3, segments);
        // The normals are divided by depth, so zero, negative and NaN values fall back to round
        // rings.
        depth = depth > 0f ? depth : 1f;
        var b = new MeshBuilder { Color = color ?? Color.White };
        var last = profile.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            // The profile's outward normal: the mean of the two edges meeting at the point, turned outwards.
            var before = i > 0 ? Direction(profile[i - 1], profile[i]) : Vector2.Zero;
            var after = i < last ? Direction(profile[i], profile[i + 1]) : Vector2.Zero;
            var t = before + after;
            // Both edges are unit length, so they weigh the same however long they are. A straight
            // rise gives t = (0, 2) and side = (1, 0); a profile that doubles back on itself
            // cancels to zero and takes the plain sideways normal.
            var side = t.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(t.Y, -t.X)) : Vector2.UnitX;
            var r = MathF.Max(0f, profile[i].X);
            // Only an end can be a pole, where the normal points straight down or up; an inner
            // point of radius 0 keeps the normal of its edges.
            if (r <= 0f && (i == 0 || i == last))
            {
                side = new Vector2(0f, i == 0 ? -1f : 1f);
            }

            for (var s = 0; s <= segments; s++)
            {
                var lon = 2 * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(lon);
                // An ellipse's normal leans towards its short axis, hence the division where the
                // position multiplies: a depth of 0.5 halves z but doubles the normal's z before
                // normalizing.
                var n = Vector3.Normalize(new Vector3(side.X * sin, side.Y, side.X * cos / depth));
                b.AddVertex(new Vector3(r * sin, profile[i].Y, r * cos * depth), n, new Vector2(s / (float)segments, i / (float)last));
            }
        }

        var stride = segments + 1;
        for (var i = 0; i < last; i++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = i * stride + s;
                // The sum only tells which way the quad faces, so it needs no normalizing.
                var outward = b.NormalOf(a) + b.NormalOf(a + 1) + b.NormalOf(a + stride) + b.NormalOf(a + stride + 1);
                b.AddQuadFacing(a, a + stride, a + stride + 1, a + 1, outward);
            }
        }

        // The cap brings its own vertices with a flat normal, which keeps the rim a hard edge; a
        // pole has no opening to close.
        if (profile[0].X > 0f)
        {
            AddCap(b, profile[0].X, profile[0].Y, -Vector3.UnitY, segments, depth);
        }

        if (profile[last].X > 0f)
        {
            AddCap(b, profile[last].X, profile[last].Y, Vector3.UnitY, segments, depth);
        }

        return b.ToMesh("Lathe");
    }

    internal static void AddBox(MeshBuilder b, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The product is taken per component, so it picks the half extent along n: a size of
            // (2, 4, 6) puts the +x face at (1, 0, 0).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 0));
            var i1 = b.AddVertex(c + du - dv, n, new Vector2(1, 0));
            var i2 = b.AddVertex(c + du + dv, n, new Vector2(1, 1));
            var i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 1));
            b.AddQuadFacing(i0, i1, i2, i3, n);
        }
    }

    private static Mesh Capsule(float radius, float height, int segments, int capRings, Color? color, string name)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. A height under
        // the diameter gives 0, and the result is a sphere.
        var half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder { Color = color ?? Color.White };
        var ringCount = 0;
        // Each half has its own equator ring, hence the + 1; the total spreads v from 0 at the
        // bottom ring to 1 at the top.
        var total = 2 * (capRings + 1);
        for (var hemi = 0; hemi < 2; hemi++)
        {
            for (var r = 0; r <= capRings; r++)
            {
                var lat = (hemi == 0 ? -90f + 90f * r / capRings : 90f * r / capRings) * MathUtil.Deg2Rad;
                var y = MathF.Sin(lat);
                var ring = MathF.Cos(lat);
                var offset = hemi == 0 ? -half : half;
                for (var s = 0; s <= segments; s++)
                {
                    var lon = 2 * MathF.PI * s / segments;
                    var n = new Vector3(ring * MathF.Sin(lon), y, ring * MathF.Cos(lon));
                    var v = ringCount / (float)(total - 1);
                    b.AddVertex(n * radius + new Vector3(0, offset, 0), n, new Vector2(s / (float)segments, v));
                }

                ringCount++;
            }
        }

        var stride = segments + 1;
        // The step between the two equator rings makes the straight side; when half is 0 those
        // quads have no area.
        for (var r = 0; r < ringCount - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * stride + s;
                var outward = b.NormalOf(a) + b.NormalOf(a + 1) + b.NormalOf(a + stride) + b.NormalOf(a + stride + 1);
                b.AddQuadFacing(a, a + stride, a + stride + 1, a + 1, outward);
            }
        }

        return b.ToMesh(name);
    }

    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, Color? color, string name)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder { Color = color ?? Color.White };
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        // Tilts the side normals: 0 for a cylinder, while a cone of radius 0.5 and height 1 gets
        // normals of 1 outwards to 0.5 up.
        var slope = bottomRadius - topRadius;
        for (var s = 0; s <= segments; s++)
        {
            var lon = 2 * MathF.PI * s / segments;
            var radial = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
            var n = Vector3.Normalize(radial * height + new Vector3(0, slope, 0));
            b.AddVertex(radial * bottomRadius + new Vector3(0, y0, 0), n, new Vector2(s / (float)segments, 0));
            // The tip of a cone gets the normal of the middle of its facet.
            var mid = 2 * MathF.PI * (s + 0.5f) / segments;
            var tipNormal = topRadius > 0 ? n : Vector3.Normalize(new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid)) * height + new Vector3(0, slope, 0));
            b.AddVertex(radial * topRadius + new Vector3(0, y1, 0), tipNormal, new Vector2(s / (float)segments, 1));
        }

        for (var s = 0; s < segments; s++)
        {
            // Vertices come in pairs, bottom then top, so even indices lie on the bottom ring and
            // odd ones on the top.
            var a = 2 * s;
            var mid = 2 * MathF.PI * (s + 0.5f) / segments;
            var outward = new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid));
            b.AddQuadFacing(a, a + 1, a + 3, a + 2, outward);
        }

        AddCap(b, bottomRadius, y0, -Vector3.UnitY, segments);
        if (topRadius > 0)
        {
            AddCap(b, topRadius, y1, Vector3.UnitY, segments);
        }

        return b.ToMesh(name);
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        // Coinciding points give zero rather than NaN, which leaves the normal to the other edge
        // at that point.
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    /// <summary>
    /// A flat polygon fanned from one of its corners: two triangles fewer than a fan from the
    /// centre, and the same surface, since every point of it shares one normal.
    /// </summary>
    private static void AddCap(MeshBuilder b, float radius, float y, Vector3 normal, int segments, float depth = 1f)
    {
        // The builder already holds the sides, so the fan's indices must start from here.
        var first = b.VertexCount;
        for (var s = 0; s < segments; s++)
        {
            var lon = 2 * MathF.PI * s / segments;
            var p = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
            b.AddVertex(new Vector3(p.X * radius, y, p.Z * radius * depth), normal, new Vector2(0.5f + p.X * 0.5f, 0.5f + p.Z * 0.5f));
        }

        // The fan makes segments - 2 triangles, 14 for 16 segments; the callers' minimum of 3
        // segments ensures at least one.
        for (var s = 1; s < segments - 1; s++)
        {
            b.AddTriangleFacing(first, first + s, first + s + 1, normal);
        }
    }
}
