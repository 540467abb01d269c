using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.Geometry;

/// <summary>
/// Levels the ground to a height inside a circle, blending back over the falloff. A level below the
/// ground digs a basin (a lake bed); above it, raises a mound.
/// </summary>
[ContentType]
public sealed class TerrainFlatten : TerrainFeature
{
    public Vector2 Center;

    public float Radius = 15f;

    public float Falloff = 10f;

    public float Level;

    public override float Apply(float x, float z, float height)
    {
        var w = Smooth(Vector2.Distance(new Vector2(x, z), Center), Radius, Radius + Math.Max(0.001f, Falloff));
        return height + (Level - height) * w;
    }
}
