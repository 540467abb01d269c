using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vask.Engine.Physics;

/// <summary>
/// Which columns of a grid over a ground plan something stands in, kept as a table of running
/// counts, so that whether a rectangle of columns is empty is four reads and no loop.
/// </summary>
/// <remarks>
/// Entry (x, z) counts the taken columns left of x and before z. Counts are kept modulo 2^16: a
/// rectangle's count comes out exact unless it holds every one of 65,536 columns, which only the
/// whole of the largest grid can.
/// </remarks>
internal sealed class ColumnTable
{
    public const int MaxSide = 256;

    private ushort[] _sums = [];
    private int _stride;
    private bool _sealed;
    private bool _anyTaken;

    public int Width { get; private set; }

    public int Depth { get; private set; }

    /// <summary>Sizes the grid (at most <see cref="MaxSide"/> a side) and frees every column.</summary>
    public void Reset(int width, int depth)
    {
        Width = Math.Clamp(width, 1, MaxSide);
        Depth = Math.Clamp(depth, 1, MaxSide);
        _stride = Width + 1;
        var needed = _stride * (Depth + 1);
        if (_sums.Length != needed)
        {
            _sums = new ushort[needed];
        }
        else
        {
            Array.Clear(_sums);
        }

        _sealed = false;
        _anyTaken = false;
    }

    /// <summary>Takes the columns of [x0, x1] x [z0, z1] (inclusive, inside the grid); before <see cref="Seal"/> only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mark(int x0, int z0, int x1, int z1)
    {
        if (_sealed)
        {
            throw new InvalidOperationException("The column table is sealed; reset it before marking.");
        }

        for (var z = z0; z <= z1; z++)
        {
            var row = (z + 1) * _stride + 1;
            for (var x = x0; x <= x1; x++)
            {
                _sums[row + x] = 1;
            }
        }
    }

    /// <summary>Turns the marks into running counts; <see cref="Any"/> reads them from then on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Seal()
    {
        var sums = _sums.AsSpan();
        for (var z = 1; z <= Depth; z++)
        {
            var row = sums.Slice(z * _stride, _stride);
            var above = sums.Slice((z - 1) * _stride, _stride);
            ushort run = 0;
            for (var x = 1; x < _stride; x++)
            {
                run += row[x];
                _anyTaken |= row[x] != 0;
                row[x] = (ushort)(above[x] + run);
            }
        }

        _sealed = true;
    }

    /// <summary>Whether any column of [x0, x1] x [z0, z1] (inclusive, inside the grid) is taken.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Any(int x0, int z0, int x1, int z1)
    {
        Debug.Assert(_sealed, "read before the marks were sealed");
        ref var sums = ref MemoryMarshal.GetArrayDataReference(_sums);
        var top = z0 * _stride;
        var bottom = (z1 + 1) * _stride;
        var count = (ushort)(Unsafe.Add(ref sums, bottom + x1 + 1) - Unsafe.Add(ref sums, top + x1 + 1)
            - Unsafe.Add(ref sums, bottom + x0) + Unsafe.Add(ref sums, top + x0));
        return count != 0 || (_anyTaken && x1 - x0 + 1 == MaxSide && z1 - z0 + 1 == MaxSide);
    }
}
