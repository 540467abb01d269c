using System.Numerics;

namespace Vask.Engine.Physics;

/// <summary>The best contact of a cast so far, in world space.</summary>
internal struct SweepHit
{
    /// <summary>Distance along the cast; below zero for a start in overlap (minus the depth).</summary>
    public float Key;
    public Vector3 Point;
    public Vector3 Normal;
    public int Owner;

    public readonly float Distance => MathF.Max(Key, 0f);
}
