using System.Numerics;

namespace Vask.Engine.Physics;

/// <summary>A cast ready to run: unit direction, its safe inverse, the sphere's radius (0 for a ray) and the box test.</summary>
internal readonly struct CastRay
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public readonly Vector3 Inverse;
    public readonly float Radius;
    public readonly SlabRay Slab;

    public CastRay(Vector3 origin, Vector3 direction, float radius)
    {
        Origin = origin;
        Direction = direction;
        Inverse = PrimitiveCasts.SafeInverse(direction);
        Radius = radius;
        Slab = new SlabRay(origin, Inverse, radius);
    }
}
