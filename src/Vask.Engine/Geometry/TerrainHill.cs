using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.Geometry;

/// <summary>A round rise (or, with a negative height, a hollow) added to the ground.</summary>
[ContentType]
public sealed class TerrainHill : TerrainFeature
{
    /// <summary>Centre in world x and z.</summary>
    public Vector2 Center;

    public float Radius = 20f;

    public float Height = 5f;

    public override float Apply(float x, float z, float height)
        => height + Height * Smooth(Vector2.Distance(new Vector2(x, z), Center), 0f, Radius);
}
