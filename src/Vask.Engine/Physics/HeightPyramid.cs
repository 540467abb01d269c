using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vask.Engine.Physics;

/// <summary>
/// Lowest and highest height over a grid of columns, and over blocks of 2, 4, 8... columns, so
/// that whether anything in a rectangle of columns can reach a height range is four look-ups at
/// the level whose blocks are as wide as the rectangle. Empty columns hold an empty range.
/// </summary>
/// <remarks>Each column's low and high sit side by side, all levels in one array, so a look-up reads one place.</remarks>
internal sealed class HeightPyramid
{
    private float[] _ranges = [];
    private int[] _offset = [];
    private int[] _width = [];
    private int _levels;

    public int Width { get; private set; }

    public int Depth { get; private set; }

    /// <summary>Sizes the grid and empties every column.</summary>
    public void Reset(int width, int depth)
    {
        width = Math.Max(1, width);
        depth = Math.Max(1, depth);
        if (width != Width || depth != Depth || _levels == 0)
        {
            var levels = 1;
            var total = width * depth;
            for (int w = width, d = depth; w > 1 || d > 1; levels++)
            {
                w = (w + 1) / 2;
                d = (d + 1) / 2;
                total += w * d;
            }

            _ranges = new float[2 * total];
            _offset = new int[levels];
            _width = new int[levels];
            for (int l = 0, w = width, d = depth, at = 0; l < levels; l++, at += w * d, w = (w + 1) / 2, d = (d + 1) / 2)
            {
                _offset[l] = at;
                _width[l] = w;
            }

            _levels = levels;
            Width = width;
            Depth = depth;
        }

        var level0 = _ranges.AsSpan(0, 2 * width * depth);
        for (var k = 0; k < level0.Length; k += 2)
        {
            level0[k] = float.PositiveInfinity;
            level0[k + 1] = float.NegativeInfinity;
        }
    }

    /// <summary>Widens column (x, z) to hold [lo, hi].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int x, int z, float lo, float hi)
    {
        var k = 2 * (z * Width + x);
        _ranges[k] = float.MinNative(_ranges[k], lo);
        _ranges[k + 1] = float.MaxNative(_ranges[k + 1], hi);
    }

    /// <summary>Fills the coarser levels from level 0.</summary>
    public void Complete()
    {
        var all = MemoryMarshal.Cast<float, Vector2>(_ranges.AsSpan());
        for (var l = 1; l < _levels; l++)
        {
            var fw = _width[l - 1];
            var fd = (_offset[l] - _offset[l - 1]) / fw;
            var w = _width[l];
            var d = (l + 1 < _levels ? _offset[l + 1] - _offset[l] : all.Length - _offset[l]) / w;
            var fine = all.Slice(_offset[l - 1], fw * fd);
            var coarse = all.Slice(_offset[l], w * d);
            for (var z = 0; z < d; z++)
            {
                var z0 = 2 * z;
                var z1 = Math.Min(z0 + 1, fd - 1);
                for (var x = 0; x < w; x++)
                {
                    var x0 = 2 * x;
                    var x1 = Math.Min(x0 + 1, fw - 1);
                    var a = fine[z0 * fw + x0];
                    var b = fine[z0 * fw + x1];
                    var c = fine[z1 * fw + x0];
                    var e = fine[z1 * fw + x1];
                    coarse[z * w + x] = new Vector2(
                        float.MinNative(float.MinNative(a.X, b.X), float.MinNative(c.X, e.X)),
                        float.MaxNative(float.MaxNative(a.Y, b.Y), float.MaxNative(c.Y, e.Y)));
                }
            }
        }
    }

    /// <summary>Whether any column of [x0, x1] x [z0, z1] (inclusive, inside the grid) may hold heights in [lo, hi].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MayReach(int x0, int z0, int x1, int z1, float lo, float hi)
    {
        // At the level whose blocks are at least as wide as the rectangle it touches at most 2 x 2 blocks.
        var span = Math.Max(x1 - x0, z1 - z0);
        var level = span <= 1 ? 0 : 32 - BitOperations.LeadingZeroCount((uint)(span - 1));
        level = Math.Min(level, _levels - 1);
        var w = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_width), level);
        ref var at = ref Unsafe.As<float, Vector2>(ref MemoryMarshal.GetArrayDataReference(_ranges));
        at = ref Unsafe.Add(ref at, Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_offset), level));
        int r0 = (z0 >> level) * w, r1 = (z1 >> level) * w, c0 = x0 >> level, c1 = x1 >> level;
        var a = Unsafe.Add(ref at, r0 + c0);
        var b = Unsafe.Add(ref at, r0 + c1);
        var c = Unsafe.Add(ref at, r1 + c0);
        var e = Unsafe.Add(ref at, r1 + c1);
        var below = float.MinNative(float.MinNative(a.X, b.X), float.MinNative(c.X, e.X));
        var above = float.MaxNative(float.MaxNative(a.Y, b.Y), float.MaxNative(c.Y, e.Y));
        return below <= hi && above >= lo;
    }
}
