using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vask.Engine.Physics;

/// <summary>
/// A ray (or a ray widened by a sphere's radius) prepared for testing one box with the three
/// axes in the lanes of one vector (terrain bounds).
/// A box is read straight from memory as two vectors (min with an int, max with an int): the
/// lane holding the int is multiplied by zero, so it never decides the answer.
/// </summary>
internal readonly struct SlabRay
{
    private readonly Vector128<float> _inv;
    private readonly Vector128<float> _offMin;
    private readonly Vector128<float> _offMax;

    /// <param name="origin">Start of the ray (lane 3 ignored).</param>
    /// <param name="inverse">1 / direction with lane 3 set to 0.</param>
    /// <param name="pad">How much every box is widened (a sphere's radius).</param>
    public SlabRay(Vector128<float> origin, Vector128<float> inverse, float pad)
    {
        _inv = inverse;
        var p = Vector128.Create(pad);
        _offMin = (origin + p) * inverse;
        _offMax = (origin - p) * inverse;
    }

    /// <summary>Where the ray enters and leaves the box of <paramref name="node"/>, clipped to [0, <paramref name="tMax"/>]; it misses when entry &gt; exit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Range(ref readonly BvhNode node, float tMax, out float entry, out float exit)
    {
        ref var b = ref Unsafe.As<BvhNode, Vector128<float>>(ref Unsafe.AsRef(in node));
        var t1 = Vector128.FusedMultiplyAdd(b, _inv, -_offMin);
        var t2 = Vector128.FusedMultiplyAdd(Unsafe.Add(ref b, 1), _inv, -_offMax);
        var near = Vector128.MinNative(t1, t2);
        var far = Vector128.MaxNative(t1, t2);
        far = Sse41.IsSupported
            ? Sse41.Blend(far, Vector128.Create(tMax), 0b1000)
            : Vector128.ConditionalSelect(Vector128.Create(-1, -1, -1, 0).AsSingle(), far, Vector128.Create(tMax));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        entry = near.ToScalar();
        exit = far.ToScalar();
    }
}
