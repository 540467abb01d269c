/*
 * Tests a ray, thickened by pad, against four child boxes at once with the slab method. The
 * constructor works out what depends on the cast alone, leaving Test one fused multiply-add per
 * set of box planes. Nothing changes after construction, so one value can serve many nodes while
 * the distance limit comes in with each Test call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>A cast prepared for the four boxes of a <see cref="WideNode"/>: each value spread over four lanes.</summary>
internal readonly struct WideRay
{
    private readonly Vector128<float> _invX, _invY, _invZ;
    private readonly Vector128<float> _loX, _loY, _loZ;
    private readonly Vector128<float> _hiX, _hiY, _hiZ;

    public WideRay(Vector3 origin, Vector3 inverse, float pad)
    {
        _invX = Vector128.Create(inverse.X);
        _invY = Vector128.Create(inverse.Y);
        _invZ = Vector128.Create(inverse.Z);
        // Shifting the origin by the pad widens the boxes instead: with origin 0, inverse 1 and
        // pad 0.5, a box from 2 to 3 is crossed from 1.5 to 3.5.
        _loX = Vector128.Create((origin.X + pad) * inverse.X);
        _loY = Vector128.Create((origin.Y + pad) * inverse.Y);
        _loZ = Vector128.Create((origin.Z + pad) * inverse.Z);
        _hiX = Vector128.Create((origin.X - pad) * inverse.X);
        _hiY = Vector128.Create((origin.Y - pad) * inverse.Y);
        _hiZ = Vector128.Create((origin.Z - pad) * inverse.Z);
    }

    /// <summary>Entry distances of the four children; <paramref name="mask"/> has a bit per child met before <paramref name="tMax"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector128<float> Test(ref readonly WideNode node, float tMax, out uint mask)
    {
        var ax = Vector128.FusedMultiplyAdd(node.MinX, _invX, -_loX);
        var bx = Vector128.FusedMultiplyAdd(node.MaxX, _invX, -_hiX);
        var ay = Vector128.FusedMultiplyAdd(node.MinY, _invY, -_loY);
        var by = Vector128.FusedMultiplyAdd(node.MaxY, _invY, -_hiY);
        var az = Vector128.FusedMultiplyAdd(node.MinZ, _invZ, -_loZ);
        var bz = Vector128.FusedMultiplyAdd(node.MaxZ, _invZ, -_hiZ);
        // A negative direction swaps an axis's two planes, so they are sorted first. The zero
        // makes a ray that starts inside a box enter it at 0.
        var near = Vector128.MaxNative(
            Vector128.MaxNative(Vector128.MinNative(ax, bx), Vector128.MinNative(ay, by)),
            Vector128.MaxNative(Vector128.MinNative(az, bz), Vector128<float>.Zero));
        var far = Vector128.MinNative(
            Vector128.MinNative(Vector128.MaxNative(ax, bx), Vector128.MaxNative(ay, by)),
            Vector128.MinNative(Vector128.MaxNative(az, bz), Vector128.Create(tMax)));
        // WideTree leaves an all-zero box in unused lanes, which a ray could still meet, so the
        // child mark has to rule them out.
        var live = ~Vector128.Equals(node.Child, Vector128.Create(WideNode.Empty)).AsSingle();
        mask = (Vector128.LessThanOrEqual(near, far) & live).ExtractMostSignificantBits();
        return near;
    }
}
