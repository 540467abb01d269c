using System.Numerics;

namespace Vask.Engine.Audio;

/// <summary>How far and which side: the gain of a point source by distance and its pan from the listener.</summary>
public static class AudioSpatial
{
    /// <summary>
    /// Full volume within <paramref name="minDistance"/>; beyond it the inverse of the distance,
    /// tapered so that it reaches silence exactly at <paramref name="maxDistance"/>.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        minDistance = Math.Max(minDistance, 0.01f);
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (distance >= maxDistance)
        {
            return 0f;
        }

        var taper = 1f - (distance - minDistance) / (maxDistance - minDistance);
        return minDistance / distance * taper;
    }

    /// <summary>
    /// -1 (left) .. 1 (right): the side of the source along the listener's right axis. A source
    /// within a metre drifts to the middle, so walking through it does not flip it hard.
    /// </summary>
    public static float Pan(in AudioListener listener, Vector3 position)
    {
        var offset = position - listener.Position;
        var distance = offset.Length();
        if (distance < 1e-4f)
        {
            return 0f;
        }

        var side = Vector3.Dot(offset / distance, listener.Right);
        return Math.Clamp(side * Math.Min(distance, 1f), -1f, 1f);
    }

    /// <summary>
    /// Gains of the left and right channel for a pan: 1 and 1 at the middle; towards one side
    /// the far channel falls along the constant-power curve while the near one stays at 1, so
    /// panning never raises a sound above its centred level.
    /// </summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        const float Sqrt2 = 1.41421356f;
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        return (Math.Min(1f, MathF.Cos(angle) * Sqrt2), Math.Min(1f, MathF.Sin(angle) * Sqrt2));
    }
}
