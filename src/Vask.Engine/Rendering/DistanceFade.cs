using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Takes a mesh away with the distance from the eye instead of at once: over the last fifth of
/// <see cref="End"/> each vertex sinks by up to <see cref="Depth"/> metres into the ground, so a
/// tuft or a bush that far shrinks to nothing behind the terrain and no longer pops. Worked out per
/// vertex, which costs a software rasteriser nothing per pixel. The default is no fade.
/// </summary>
public readonly record struct DistanceFade(float End, float Depth)
{
    /// <summary>Share of <see cref="End"/> up to which the mesh stands as authored.</summary>
    public const float StartShare = 0.8f;

    public bool IsActive => End > 0f && Depth > 0f;

    public float Start => End * StartShare;

    /// <summary>How far a vertex at <paramref name="distance"/> from the eye has sunk, in metres (the shader's rule).</summary>
    public float SinkAt(float distance) =>
        IsActive ? Depth * Math.Clamp((distance - Start) / MathF.Max(End - Start, 1e-3f), 0f, 1f) : 0f;

    /// <summary>Whether all of <paramref name="bounds"/> lies beyond <see cref="End"/>, so nothing of it is left to draw.</summary>
    public bool IsGone(in AxisAlignedBox bounds, Vector3 eye)
    {
        if (!IsActive)
        {
            return false;
        }

        var nearest = Vector3.Clamp(eye, bounds.Min, bounds.Max);
        return Vector3.DistanceSquared(eye, nearest) > End * End;
    }

    /// <summary>The values handed to the shader: start, end, depth.</summary>
    public Vector3 ToShader() => IsActive ? new Vector3(Start, End, Depth) : Vector3.Zero;
}
