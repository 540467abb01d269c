using System.Numerics;
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>A cast ready to run: unit direction, its safe inverse, the sphere's radius (0 for a ray) and the box test.</summary>
internal readonly struct CastRay
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public readonly Vector3 Inverse;
    public readonly float Radius;
    public readonly SlabRay Slab;
    public readonly WideRay Wide;

    public CastRay(Vector3 origin, Vector3 direction, float radius)
    {
        Origin = origin;
        Direction = direction;
        Radius = radius;

        // Zero components get a huge finite inverse so box tests never meet 0 * infinity.
        var d = direction.AsVector128();
        var inv = Vector128.ConditionalSelect(Vector128.LessThan(Vector128.Abs(d), Vector128.Create(1e-30f)), Vector128.Create(1e30f), Vector128<float>.One / d);
        inv = inv.WithElement(3, 0f);
        Inverse = inv.AsVector3();
        Slab = new SlabRay(origin.AsVector128(), inv, radius);
        Wide = new WideRay(origin, Inverse, radius);
    }
}
