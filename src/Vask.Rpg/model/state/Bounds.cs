using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>
/// An axis-aligned box given by its centre and half extents. Authored as
/// {"Center": [x, y, z], "Extents": [x, y, z]}; the faces count as inside.
/// </summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    [ValueRange(0)]
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 extents)
    {
        Center = center;
        Extents = extents;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>The full extents (twice the half extents).</summary>
    public readonly Vector3 Size => Extents * 2f;

    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X
            && point.Y >= min.Y && point.Y <= max.Y
            && point.Z >= min.Z && point.Z <= max.Z;
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
