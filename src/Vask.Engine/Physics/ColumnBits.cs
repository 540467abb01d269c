using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vask.Engine.Physics;

/// <summary>
/// One bit per column of a grid over a ground plan, set where anything stands, so that whether a
/// rectangle of columns is empty is a few word reads per row. Rows are padded to 64-bit words.
/// </summary>
internal sealed class ColumnBits
{
    private ulong[] _bits = [];
    private int _words;

    public int Width { get; private set; }

    public int Depth { get; private set; }

    /// <summary>Sizes the grid and clears every column.</summary>
    public void Reset(int width, int depth)
    {
        Width = Math.Max(1, width);
        Depth = Math.Max(1, depth);
        _words = (Width + 63) >> 6;
        var needed = _words * Depth;
        if (_bits.Length != needed)
        {
            _bits = new ulong[needed];
        }
        else
        {
            Array.Clear(_bits);
        }
    }

    /// <summary>Sets the columns of [x0, x1] x [z0, z1] (inclusive, inside the grid).</summary>
    public void Mark(int x0, int z0, int x1, int z1)
    {
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                _bits[z * _words + (x >> 6)] |= 1UL << (x & 63);
            }
        }
    }

    /// <summary>Whether any column of [x0, x1] x [z0, z1] (inclusive, inside the grid) is set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Any(int x0, int z0, int x1, int z1)
    {
        ref var bits = ref MemoryMarshal.GetArrayDataReference(_bits);
        int w0 = x0 >> 6, w1 = x1 >> 6;
        var first = ulong.MaxValue << (x0 & 63);
        var last = ulong.MaxValue >> (63 - (x1 & 63));
        if (w0 == w1)
        {
            // The common case: the rectangle lies within one word of every row.
            var mask = first & last;
            for (var z = z0; z <= z1; z++)
            {
                if ((Unsafe.Add(ref bits, z * _words + w0) & mask) != 0)
                {
                    return true;
                }
            }

            return false;
        }

        for (var z = z0; z <= z1; z++)
        {
            var row = z * _words;
            if ((Unsafe.Add(ref bits, row + w0) & first) != 0 || (Unsafe.Add(ref bits, row + w1) & last) != 0)
            {
                return true;
            }

            for (var w = w0 + 1; w < w1; w++)
            {
                if (Unsafe.Add(ref bits, row + w) != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
