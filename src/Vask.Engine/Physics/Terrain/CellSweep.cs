using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vask.Engine.Physics;

/// <summary>
/// A short stretch of a ray over a rectangle of terrain cells, in cell units from the terrain's
/// corner, and the passes that test every cell of the rectangle for the nearest crossing.
/// </summary>
/// <remarks>
/// Each cell clips the ray to its own span along x and z and tests both its triangles as planes:
/// one division each, no branch per cell. A crossing counts on its own side of the cell's diagonal
/// u + v = 1. Cells are widened by a hair so that a ray running exactly along a grid line keeps the
/// cells beside it. The terrain keeps four floats after its heights, so a row's last cells can be
/// read four at a time.
/// </remarks>
[SkipLocalsInit]
internal readonly struct CellSweep
{
    private const float Slack = 1e-5f;
    private const float Edge = 1e-4f;

    /// <summary>The ray's start in cells, along x and z.</summary>
    public readonly float U;
    public readonly float V;

    /// <summary>The rectangle of cells (inclusive).</summary>
    public readonly int X0;
    public readonly int Z0;
    public readonly int X1;
    public readonly int Z1;

    private readonly float _ta;
    private readonly float _tb;

    // t per cell along z (huge when the ray does not move so); along x, a cell's span is where the
    // ray enters it (cells * perU + enterX) to where it leaves it (cells * perU + leaveX).
    private readonly float _perV;
    private readonly float _perU;
    private readonly float _enterX;
    private readonly float _leaveX;

    // How a cell's local coordinates and the ray's height above its corner change with t.
    private readonly float _du;
    private readonly float _dv;
    private readonly float _along;
    private readonly float _y;
    private readonly float _dy;

    public CellSweep(TerrainGrid s, in CastRay ray, float ta, float tb, Vector128<int> rect)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        var cellInv = s.InvCellSize;
        U = (o.X - s.Origin.X) * cellInv;
        V = (o.Z - s.Origin.Z) * cellInv;
        X0 = rect.GetElement(0);
        Z0 = rect.GetElement(1);
        X1 = rect.GetElement(2);
        Z1 = rect.GetElement(3);
        _ta = ta;
        _tb = tb;
        _perU = ray.Inverse.X * s.CellSize;
        _perV = ray.Inverse.Z * s.CellSize;

        // Which side of a cell comes first follows the sign of the direction.
        var half = MathF.CopySign(0.5f + Edge, _perU);
        _enterX = (0.5f - U - half) * _perU;
        _leaveX = (0.5f - U + half) * _perU;
        _du = -d.X * cellInv;
        _dv = -d.Z * cellInv;
        _along = d.X * cellInv + d.Z * cellInv;
        _y = o.Y - s.Origin.Y;
        _dy = d.Y;
    }

    /// <summary>
    /// The nearest crossing (infinity if none), two rows of four cells at a time in 256-bit vectors:
    /// a short stretch's box is two or three rows deep, so pairs of rows halve the turns of the loop.
    /// Processors without 256-bit vectors run the same code as pairs of 128-bit halves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Nearest(TerrainGrid s)
    {
        var perU = Vector256.Create(_perU);
        var enterX = Vector256.Create(_enterX);
        var leaveX = Vector256.Create(_leaveX);
        var u0 = Vector256.Create(U);
        var du = Vector256.Create(_du);
        var dv = Vector256.Create(_dv);
        var along = Vector256.Create(_along);
        var y = Vector256.Create(_y);
        var dy = Vector256.Create(_dy);
        var lanes = Vector256.Create(0f, 1f, 2f, 3f, 0f, 1f, 2f, 3f);
        var one = Vector256<float>.One;
        var none = Vector256.Create(float.PositiveInfinity);
        var lastX = Vector256.Create((float)X1);
        var nearest = none;
        var w = s.CountX;
        var lastRow = s.CellsZ - 1;
        ref var heights = ref MemoryMarshal.GetArrayDataReference(s.Heights);
        for (var j = Z0; j <= Z1; j += 2)
        {
            // The second row repeats the first past the terrain's last row; past the box's, its
            // stretch is empty or lies on real ground, so it finds nothing wrong.
            var k = Math.Min(j + 1, lastRow);
            RowStretch(j, out var fromA, out var toA);
            RowStretch(k, out var fromB, out var toB);
            var rowLo = Vector256.Create(Vector128.Create(fromA), Vector128.Create(fromB));
            var rowHi = Vector256.Create(Vector128.Create(toA), Vector128.Create(toB));
            var v = Vector256.Create(Vector128.Create(V - j), Vector128.Create(V - k));
            var vUpper = v - one;
            ref var rowA = ref Unsafe.Add(ref heights, j * w);
            ref var rowB = ref Unsafe.Add(ref heights, k * w);
            for (var i = X0; i <= X1; i += 4)
            {
                var cells = Vector256.Create((float)i) + lanes;
                var from = Vector256.MaxNative(Vector256.FusedMultiplyAdd(cells, perU, enterX), rowLo);
                var to = Vector256.MinNative(Vector256.FusedMultiplyAdd(cells, perU, leaveX), rowHi);
                ref var a = ref Unsafe.Add(ref rowA, i);
                ref var b = ref Unsafe.Add(ref rowB, i);
                var h00 = Vector256.Create(Vector128.LoadUnsafe(ref a), Vector128.LoadUnsafe(ref b));
                var h10 = Vector256.Create(Vector128.LoadUnsafe(ref Unsafe.Add(ref a, 1)), Vector128.LoadUnsafe(ref Unsafe.Add(ref b, 1)));
                var h01 = Vector256.Create(Vector128.LoadUnsafe(ref Unsafe.Add(ref a, w)), Vector128.LoadUnsafe(ref Unsafe.Add(ref b, w)));
                var h11 = Vector256.Create(Vector128.LoadUnsafe(ref Unsafe.Add(ref a, w + 1)), Vector128.LoadUnsafe(ref Unsafe.Add(ref b, w + 1)));
                var u = u0 - cells;

                // Lower triangle from corner (0, 0), upper from (1, 1).
                var aLower = h10 - h00;
                var bLower = h01 - h00;
                var tLower = Vector256.FusedMultiplyAdd(bLower, v, Vector256.FusedMultiplyAdd(aLower, u, h00 - y))
                    / Vector256.FusedMultiplyAdd(bLower, dv, Vector256.FusedMultiplyAdd(aLower, du, dy));
                var aUpper = h11 - h01;
                var bUpper = h11 - h10;
                var tUpper = Vector256.FusedMultiplyAdd(bUpper, vUpper, Vector256.FusedMultiplyAdd(aUpper, u - one, h11 - y))
                    / Vector256.FusedMultiplyAdd(bUpper, dv, Vector256.FusedMultiplyAdd(aUpper, du, dy));

                // Each counts on its own side of the diagonal, within the cell's span, left of the box's edge.
                var side = u + vUpper;
                var inRow = Vector256.LessThanOrEqual(cells, lastX);
                var okLower = inRow & Vector256.GreaterThanOrEqual(tLower, from) & Vector256.LessThanOrEqual(tLower, to)
                    & Vector256.LessThanOrEqual(Vector256.FusedMultiplyAdd(along, tLower, side), Vector256.Create(Slack));
                var okUpper = inRow & Vector256.GreaterThanOrEqual(tUpper, from) & Vector256.LessThanOrEqual(tUpper, to)
                    & Vector256.GreaterThanOrEqual(Vector256.FusedMultiplyAdd(along, tUpper, side), Vector256.Create(-Slack));
                nearest = Vector256.MinNative(nearest, Pick(okLower, tLower, none));
                nearest = Vector256.MinNative(nearest, Pick(okUpper, tUpper, none));
            }
        }

        return Least(Vector128.MinNative(nearest.GetLower(), nearest.GetUpper()));
    }

    /// <summary>The part of the stretch over row <paramref name="j"/>, as far as z goes, a little widened.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RowStretch(int j, out float from, out float to)
    {
        var t0 = (j - Edge - V) * _perV;
        var t1 = (j + 1 + Edge - V) * _perV;
        from = float.MaxNative(float.MaxNative(float.MinNative(t0, t1), _ta), 0f) - Slack;
        to = float.MinNative(float.MaxNative(t0, t1), _tb) + Slack;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Least(Vector128<float> v)
    {
        v = Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    /// <summary>Lanes of <paramref name="yes"/> where the mask (all ones or all zeros per lane) is set, else of <paramref name="no"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Pick(Vector256<float> mask, Vector256<float> yes, Vector256<float> no) =>
        Avx.IsSupported ? Avx.BlendVariable(no, yes, mask) : Vector256.ConditionalSelect(mask, yes, no);
}
