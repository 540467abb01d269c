using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>A cast ready to run: unit direction, its safe inverse, the sphere's radius (0 for a ray) and the box test.</summary>
/// <remarks>The four-wide box test is made only when the hierarchy is walked (<see cref="WideRay"/>).</remarks>
internal readonly struct CastRay
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;
    public readonly Vector3 Inverse;
    public readonly float Radius;
    public readonly SlabRay Slab;

    /// <summary>Length of a direction, in scalar steps (the packed dot product is slow on some processors).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float LengthOf(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);

    /// <summary>A cast along <paramref name="direction"/>, of length <paramref name="length"/> (positive, finite).</summary>
    /// <remarks>The unit direction and its inverse are two independent divisions, not a chain of them.</remarks>
    public CastRay(Vector3 origin, Vector3 direction, float length, float radius)
    {
        Origin = origin;
        var raw = direction.AsVector128Unsafe();
        var len = Vector128.Create(length);
        var d = (raw / len).WithElement(3, 0f);
        Direction = d.AsVector3();
        Radius = radius;

        // Zero components get a huge finite inverse so box tests never meet 0 * infinity.
        var inv = Vector128.ConditionalSelect(Vector128.LessThan(Vector128.Abs(d), Vector128.Create(1e-30f)), Vector128.Create(1e30f), len / raw);
        inv = inv.WithElement(3, 0f);
        Inverse = inv.AsVector3();
        Slab = new SlabRay(origin.AsVector128(), inv, radius);
    }
}
