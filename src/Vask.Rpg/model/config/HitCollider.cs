using System.Numerics;

namespace Vask.Rpg;

/// <summary>A sphere of a unit's body that arrows can hit.</summary>
public sealed class HitCollider
{
    /// <summary>Centre in the unit's own axes (rotated with the unit, not scaled).</summary>
    public Vector3 Position;

    /// <summary>Radius of the sphere.</summary>
    public float HalfSize = 0.5f;
}
