using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>A trodden path over the terrain: a line through points in world x and z, worn down to earth.</summary>
[ContentType]
public sealed class TerrainPath
{
    public Vector2[] Points = [];

    /// <summary>Width of the bare middle in metres.</summary>
    public float Width = 2.5f;

    /// <summary>Metres on each side over which the earth gives way to grass.</summary>
    public float Fray = 2f;

    /// <summary>How much of the earth shows on the middle (1 bare, lower for a faint track).</summary>
    public float Wear = 1f;

    /// <summary>Share of earth at a point: <see cref="Wear"/> on the middle, fading to 0 past the fray.</summary>
    public float Share(Vector2 p)
    {
        if (Points.Length == 0)
        {
            return 0f;
        }

        var best = Vector2.DistanceSquared(p, Points[0]);
        for (var i = 1; i < Points.Length; i++)
        {
            var a = Points[i - 1];
            var ab = Points[i] - a;
            var len = ab.LengthSquared();
            var t = len > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }

        var half = Width * 0.5f;
        var d = MathF.Sqrt(best);
        if (d <= half)
        {
            return Wear;
        }

        return Fray > 0f ? Wear * MathF.Max(0f, 1f - (d - half) / Fray) : 0f;
    }

    public override string ToString() => $"{string.Join(' ', Points)} {Width} {Fray} {Wear}";
}
