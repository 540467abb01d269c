using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>An axis-aligned box given by its lowest and highest corners.</summary>
public readonly record struct AxisAlignedBox(Vector3 Min, Vector3 Max)
{
    /// <summary>A box that holds nothing; encapsulating a point makes it that point.</summary>
    public static readonly AxisAlignedBox Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>The longest of its three sides.</summary>
    public float LargestSide => MathF.Max(Max.X - Min.X, MathF.Max(Max.Y - Min.Y, Max.Z - Min.Z));

    public static AxisAlignedBox FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public AxisAlignedBox Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public AxisAlignedBox Encapsulate(AxisAlignedBox b) => b.IsEmpty ? this : IsEmpty ? b : new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>Whether the box's nearest point is more than <paramref name="metres"/> from <paramref name="point"/>.</summary>
    public bool IsFartherThan(Vector3 point, float metres)
        => Vector3.DistanceSquared(point, Vector3.Clamp(point, Min, Max)) > metres * metres;

    /// <summary>The box around this box moved by a row-vector matrix (v * M).</summary>
    public AxisAlignedBox Transform(in Matrix4x4 m)
    {
        if (IsEmpty)
        {
            return this;
        }

        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        var ez = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        var w = new Vector3(ex, ey, ez);
        return new AxisAlignedBox(c - w, c + w);
    }

    public static AxisAlignedBox FromPoints(ReadOnlySpan<Vector3> points)
    {
        var b = Empty;
        foreach (var p in points)
        {
            b = b.Encapsulate(p);
        }

        return b;
    }
}
