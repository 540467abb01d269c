using System.Numerics;

namespace Vask.Engine.Physics;

/// <summary>
/// Builds a bounding volume hierarchy with a binned surface-area heuristic: at each node the
/// centroids are sorted into bins along all three axes and the cheapest plane between bins wins.
/// The working arrays are kept between builds so a rebuild allocates only when the scene grows.
/// </summary>
internal sealed class BvhBuilder
{
    public const int MaxLeafSize = 4;
    private const int BinCount = 16;
    private const float TraversalCost = 1f;

    private float[] _minX = [], _minY = [], _minZ = [], _maxX = [], _maxY = [], _maxZ = [];
    private float[] _cx = [], _cy = [], _cz = [];
    private int[] _order = [];
    private readonly Bin[] _bins = new Bin[3 * BinCount];
    private readonly float[] _rightArea = new float[BinCount];
    private readonly int[] _rightCount = new int[BinCount];
    private (int Node, int Depth)[] _stack = new (int, int)[64];

    /// <summary>After <see cref="Build"/>: Order[k] is the input index of the primitive in leaf slot k.</summary>
    public int[] Order => _order;

    /// <summary>Depth of the deepest leaf of the last build (the root has depth 0).</summary>
    public int MaxDepth { get; private set; }

    /// <summary>Builds over the given bounds; returns the node count (root is node 0).</summary>
    public int Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs, ref BvhNode[] nodes)
    {
        var n = mins.Length;
        Ensure(n);
        for (var i = 0; i < n; i++)
        {
            var lo = mins[i];
            var hi = maxs[i];
            _minX[i] = lo.X;
            _minY[i] = lo.Y;
            _minZ[i] = lo.Z;
            _maxX[i] = hi.X;
            _maxY[i] = hi.Y;
            _maxZ[i] = hi.Z;
            _cx[i] = (lo.X + hi.X) * 0.5f;
            _cy[i] = (lo.Y + hi.Y) * 0.5f;
            _cz[i] = (lo.Z + hi.Z) * 0.5f;
            _order[i] = i;
        }

        var needed = Math.Max(1, 2 * n - 1);
        if (nodes.Length < needed)
        {
            nodes = new BvhNode[needed];
        }

        nodes[0] = new BvhNode { First = 0, Count = n };
        if (n == 0)
        {
            nodes[0].Min = nodes[0].Max = Vector3.Zero;
            return 1;
        }

        var used = 1;
        var sp = 0;
        MaxDepth = 0;
        Push(ref sp, 0, 0);
        while (sp > 0)
        {
            sp--;
            var ni = _stack[sp].Node;
            var depth = _stack[sp].Depth;
            MaxDepth = Math.Max(MaxDepth, depth);
            ref var node = ref nodes[ni];
            var first = node.First;
            var count = node.Count;
            GrowBounds(first, count, out node.Min, out node.Max, out var cMin, out var cMax);
            if (count <= 1 || !FindSplit(first, count, node.Min, node.Max, cMin, cMax, out var axis, out var split))
            {
                if (count <= MaxLeafSize)
                {
                    continue;
                }

                // No plane pays off (or centroids coincide) but the leaf is too big: halve it.
                axis = -1;
                split = 0;
            }

            var mid = axis < 0 ? first + count / 2 : Partition(first, count, axis, split, cMin, cMax);
            if (mid == first || mid == first + count)
            {
                mid = first + count / 2;
            }

            var left = used;
            used += 2;
            nodes[left] = new BvhNode { First = first, Count = mid - first };
            nodes[left + 1] = new BvhNode { First = mid, Count = first + count - mid };
            node.First = left;
            node.Count = 0;
            Push(ref sp, left + 1, depth + 1);
            Push(ref sp, left, depth + 1);
        }

        return used;
    }

    private void Push(ref int sp, int node, int depth)
    {
        if (sp == _stack.Length)
        {
            Array.Resize(ref _stack, _stack.Length * 2);
        }

        _stack[sp++] = (node, depth);
    }

    private void Ensure(int n)
    {
        if (_order.Length >= n)
        {
            return;
        }

        _minX = new float[n];
        _minY = new float[n];
        _minZ = new float[n];
        _maxX = new float[n];
        _maxY = new float[n];
        _maxZ = new float[n];
        _cx = new float[n];
        _cy = new float[n];
        _cz = new float[n];
        _order = new int[n];
    }

    private void GrowBounds(int first, int count, out Vector3 min, out Vector3 max, out Vector3 cMin, out Vector3 cMax)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, z0 = float.MaxValue;
        float x1 = float.MinValue, y1 = float.MinValue, z1 = float.MinValue;
        float cx0 = float.MaxValue, cy0 = float.MaxValue, cz0 = float.MaxValue;
        float cx1 = float.MinValue, cy1 = float.MinValue, cz1 = float.MinValue;
        for (var k = first; k < first + count; k++)
        {
            var i = _order[k];
            x0 = MathF.Min(x0, _minX[i]);
            y0 = MathF.Min(y0, _minY[i]);
            z0 = MathF.Min(z0, _minZ[i]);
            x1 = MathF.Max(x1, _maxX[i]);
            y1 = MathF.Max(y1, _maxY[i]);
            z1 = MathF.Max(z1, _maxZ[i]);
            cx0 = MathF.Min(cx0, _cx[i]);
            cy0 = MathF.Min(cy0, _cy[i]);
            cz0 = MathF.Min(cz0, _cz[i]);
            cx1 = MathF.Max(cx1, _cx[i]);
            cy1 = MathF.Max(cy1, _cy[i]);
            cz1 = MathF.Max(cz1, _cz[i]);
        }

        min = new Vector3(x0, y0, z0);
        max = new Vector3(x1, y1, z1);
        cMin = new Vector3(cx0, cy0, cz0);
        cMax = new Vector3(cx1, cy1, cz1);
    }

    private bool FindSplit(int first, int count, Vector3 min, Vector3 max, Vector3 cMin, Vector3 cMax, out int bestAxis, out int bestSplit)
    {
        bestAxis = -1;
        bestSplit = 0;
        var ext = cMax - cMin;
        var scale = new Vector3(
            ext.X > 1e-12f ? BinCount / ext.X : 0f,
            ext.Y > 1e-12f ? BinCount / ext.Y : 0f,
            ext.Z > 1e-12f ? BinCount / ext.Z : 0f);
        if (scale == Vector3.Zero)
        {
            return false;
        }

        for (var b = 0; b < _bins.Length; b++)
        {
            _bins[b].Reset();
        }

        for (var k = first; k < first + count; k++)
        {
            var i = _order[k];
            var bx = Math.Min(BinCount - 1, (int)((_cx[i] - cMin.X) * scale.X));
            var by = BinCount + Math.Min(BinCount - 1, (int)((_cy[i] - cMin.Y) * scale.Y));
            var bz = 2 * BinCount + Math.Min(BinCount - 1, (int)((_cz[i] - cMin.Z) * scale.Z));
            _bins[bx].Add(_minX[i], _minY[i], _minZ[i], _maxX[i], _maxY[i], _maxZ[i]);
            _bins[by].Add(_minX[i], _minY[i], _minZ[i], _maxX[i], _maxY[i], _maxZ[i]);
            _bins[bz].Add(_minX[i], _minY[i], _minZ[i], _maxX[i], _maxY[i], _maxZ[i]);
        }

        var bestCost = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            if (scale[axis] == 0f)
            {
                continue;
            }

            var o = axis * BinCount;
            var acc = Bin.Empty;
            for (var b = BinCount - 1; b > 0; b--)
            {
                acc.Merge(_bins[o + b]);
                _rightArea[b] = acc.Area();
                _rightCount[b] = acc.Count;
            }

            acc = Bin.Empty;
            for (var b = 0; b < BinCount - 1; b++)
            {
                acc.Merge(_bins[o + b]);
                if (acc.Count == 0 || _rightCount[b + 1] == 0)
                {
                    continue;
                }

                var cost = acc.Area() * acc.Count + _rightArea[b + 1] * _rightCount[b + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestAxis = axis;
                    bestSplit = b + 1;
                }
            }
        }

        if (bestAxis < 0)
        {
            return false;
        }

        var e = max - min;
        var parentArea = e.X * e.Y + e.Y * e.Z + e.Z * e.X;
        var splitCost = TraversalCost + (parentArea > 0f ? bestCost / parentArea : 0f);
        return splitCost < count || count > MaxLeafSize;
    }

    private int Partition(int first, int count, int axis, int split, Vector3 cMin, Vector3 cMax)
    {
        var c = axis == 0 ? _cx : axis == 1 ? _cy : _cz;
        var lo = cMin[axis];
        var scale = BinCount / (cMax[axis] - cMin[axis]);
        var i = first;
        var j = first + count - 1;
        while (i <= j)
        {
            var b = Math.Min(BinCount - 1, (int)((c[_order[i]] - lo) * scale));
            if (b < split)
            {
                i++;
            }
            else
            {
                (_order[i], _order[j]) = (_order[j], _order[i]);
                j--;
            }
        }

        return i;
    }

    private struct Bin
    {
        public float X0, Y0, Z0, X1, Y1, Z1;
        public int Count;

        public static Bin Empty => new() { X0 = float.MaxValue, Y0 = float.MaxValue, Z0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue, Z1 = float.MinValue };

        public void Reset() => this = Empty;

        public void Add(float x0, float y0, float z0, float x1, float y1, float z1)
        {
            X0 = MathF.Min(X0, x0);
            Y0 = MathF.Min(Y0, y0);
            Z0 = MathF.Min(Z0, z0);
            X1 = MathF.Max(X1, x1);
            Y1 = MathF.Max(Y1, y1);
            Z1 = MathF.Max(Z1, z1);
            Count++;
        }

        public void Merge(in Bin o)
        {
            if (o.Count == 0)
            {
                return;
            }

            X0 = MathF.Min(X0, o.X0);
            Y0 = MathF.Min(Y0, o.Y0);
            Z0 = MathF.Min(Z0, o.Z0);
            X1 = MathF.Max(X1, o.X1);
            Y1 = MathF.Max(Y1, o.Y1);
            Z1 = MathF.Max(Z1, o.Z1);
            Count += o.Count;
        }

        public readonly float Area()
        {
            if (Count == 0)
            {
                return 0f;
            }

            float ex = X1 - X0, ey = Y1 - Y0, ez = Z1 - Z0;
            return ex * ey + ey * ez + ez * ex;
        }
    }
}
