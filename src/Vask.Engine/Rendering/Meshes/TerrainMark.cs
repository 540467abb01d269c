using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Paints a marker colour on a scattered share of the terrain's vertices inside a circle, for
/// decoration that stands on marked vertices (trees in a wood, reeds along a shore). The choice
/// is a fixed pattern of the grid, so the same terrain is always marked the same way.
/// </summary>
[ContentType]
public sealed class TerrainMark
{
    public Color Color;

    /// <summary>Centre in world x and z.</summary>
    public Vector2 Center;

    public float Radius = 20f;

    /// <summary>Share of the vertices inside the circle that are marked.</summary>
    public float Density = 0.2f;

    /// <summary>Only vertices with a world height in this range are marked.</summary>
    public float MinHeight = float.MinValue;

    public float MaxHeight = float.MaxValue;

    /// <summary>Only vertices whose normal has at least this upward part (1 flat, 0 vertical).</summary>
    public float MinNormalY = 0.9f;

    /// <summary>Mixed into the pattern so overlapping marks pick different vertices.</summary>
    public int Seed;

    /// <summary>A clearing: the vertices it covers keep the ordinary paint, whatever marks follow.</summary>
    public bool Clear;

    public bool Marks(Vector3 p, Vector3 n, int i, int j)
    {
        if (p.Y < MinHeight || p.Y > MaxHeight || n.Y < MinNormalY)
        {
            return false;
        }

        if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), Center) > Radius * Radius)
        {
            return false;
        }

        var h = (uint)(i * 2654435761u) ^ (uint)(j * 40503u) ^ (uint)(Seed * 97531);
        h = (h ^ (h >> 15)) * 0x2c1b3c6du;
        h ^= h >> 12;
        return Clear || (h & 0xffff) / 65535f < Density;
    }

    public override string ToString() => $"{Color} {Center} {Radius} {Density} {MinHeight} {MaxHeight} {MinNormalY} {Seed} {Clear}";
}
