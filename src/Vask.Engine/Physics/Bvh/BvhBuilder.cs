using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>
/// Builds a bounding volume hierarchy with a binned surface-area heuristic: at each node the
/// centroids are sorted into bins along all three axes and the cheapest plane between bins wins.
/// </summary>
/// <remarks>
/// <para>Each primitive is one 32-byte item, its box as two four-lane vectors, partitioned in place
/// (a centroid is taken as min + max, the halving cancels out of the bins). Each child's box comes
/// from the bins and its centroid bounds from the partition pass, so a level costs one binning pass
/// and one partition pass. The working arrays are kept between builds.</para>
/// <para>Big builds share their nodes out over worker threads: the node being split is taken from a
/// common list by whichever thread is free, and subtrees of at most <see cref="Grain"/> primitives are
/// built whole by one thread. Every node is split the same way whoever builds it, so the tree does
/// not depend on the threads, only where its nodes sit in the array does.</para>
/// <para>The methods of a build are compiled fully optimised at first use: a scene is mostly built
/// once, at load, long before the runtime would recompile them from their profiles.</para>
/// </remarks>
internal sealed class BvhBuilder
{
    public const int MaxLeafSize = 4;
    private const int BinCount = 16;
    private const float TraversalCost = 1f;

    /// <summary>Nodes this small become leaves without a search: splitting a pair saves at most one test.</summary>
    private const int LeafAtOnce = 2;
    private const int ParallelMinimum = 20_000;
    private const int Grain = 2048;

    /// <summary>Nodes this big bin into two sets of bins in turn, so runs of items in one bin do not wait on each other.</summary>
    private const int TwoSets = 256;

    /// <summary>Lane 3 of an item's min holds its input index, offset so that it reads as a normal float.</summary>
    private const int IndexBias = 0x0080_0000;

    private readonly Scratch _main = new();
    private readonly Stack<Scratch> _spare = new();
    private readonly Helper _helper;
    private Item[] _items = [];
    private int[] _order = [];

    // The build shared with the helpers.
    private readonly Stack<Task> _open = new();
    private BvhNode[] _work = [];
    private int _used;
    private int _remaining;
    private int _depth;

    public BvhBuilder() => _helper = new Helper(this);

    /// <summary>After <see cref="Build(ReadOnlySpan{Vector3}, ReadOnlySpan{Vector3}, ref BvhNode[])"/>: Order[k] is the input index of the primitive in leaf slot k.</summary>
    public int[] Order => _order;

    /// <summary>Whether big builds may share their nodes out over worker threads.</summary>
    public bool AllowThreads { get; set; } = true;

    /// <summary>Depth of the deepest leaf of the last build (the root has depth 0).</summary>
    public int MaxDepth { get; private set; }

    /// <summary>Builds over the given bounds; returns the node count (root is node 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs, ref BvhNode[] nodes)
    {
        var n = mins.Length;
        Ensure(n);
        var items = _items.AsSpan(0, n);
        var bounds = Side.Empty;
        for (var i = 0; i < items.Length; i++)
        {
            items[i] = Item.Of(mins[i].AsVector128Unsafe(), maxs[i].AsVector128Unsafe(), i);
            bounds.Add(items[i]);
        }

        return Build(n, bounds, ref nodes);
    }

    /// <summary>Builds over the bounds of the given primitives; returns the node count (root is node 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Build(ReadOnlySpan<Primitive> prims, ref BvhNode[] nodes)
    {
        var n = prims.Length;
        Ensure(n);
        var items = _items.AsSpan(0, n);
        var bounds = Side.Empty;
        var xyz = Vector128.Create(-1, -1, -1, 0).AsSingle();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var p = ref prims[i];
            Vector128<float> lo, hi;
            if ((p.Kind & PrimitiveKind.KindMask) == PrimitiveKind.Triangle)
            {
                // The corner and both edges straight from the primitive, the integer fourth lanes cleared.
                var a = Unsafe.As<Vector3, Vector128<float>>(ref Unsafe.AsRef(in p.A)) & xyz;
                var b = a + (Unsafe.As<Vector3, Vector128<float>>(ref Unsafe.AsRef(in p.B)) & xyz);
                var c = a + (Unsafe.As<Vector3, Vector128<float>>(ref Unsafe.AsRef(in p.C)) & xyz);
                lo = Vector128.Min(a, Vector128.Min(b, c));
                hi = Vector128.Max(a, Vector128.Max(b, c));
            }
            else
            {
                p.GetBounds(out var min, out var max);
                lo = min.AsVector128Unsafe();
                hi = max.AsVector128Unsafe();
            }

            items[i] = Item.Of(lo, hi, i);
            bounds.Add(items[i]);
        }

        return Build(n, bounds, ref nodes);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Build(int n, in Side bounds, ref BvhNode[] nodes)
    {
        var needed = Math.Max(1, 2 * n - 1);
        if (nodes.Length < needed)
        {
            nodes = new BvhNode[needed];
        }

        MaxDepth = 0;
        if (n == 0)
        {
            nodes[0] = default;
            return 1;
        }

        var root = new Task(0, 0, n, 0, bounds);
        if (!AllowThreads || n < ParallelMinimum || Environment.ProcessorCount < 2)
        {
            var used = 1;
            MaxDepth = BuildSubtree(root, _main, nodes, ref used);
            TakeOrder(0, n);
            return used;
        }

        // The count is set before the root is shared: a helper left over from an earlier build may take it at once.
        _work = nodes;
        _used = 1;
        _depth = 0;
        Volatile.Write(ref _remaining, n);
        lock (_open)
        {
            _open.Push(root);
        }

        var helpers = Math.Min(Environment.ProcessorCount - 1, n / Grain);
        for (var k = 0; k < helpers; k++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_helper, preferLocal: false);
        }

        Share(_main);
        MaxDepth = _depth;
        return _used;
    }

    /// <summary>Takes nodes from the common list until every primitive sits in a finished subtree.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Share(Scratch scratch)
    {
        var idle = new SpinWait();
        while (Volatile.Read(ref _remaining) > 0)
        {
            Task task;
            lock (_open)
            {
                if (!_open.TryPop(out task))
                {
                    task = default;
                }
            }

            if (task.Count == 0)
            {
                idle.SpinOnce(sleep1Threshold: -1);
                continue;
            }

            idle.Reset();
            var nodes = _work;
            while (task.Count > Grain)
            {
                // Too big to be a leaf, so the split always yields two children.
                var mid = SplitNode(task, scratch, out var left, out var right);
                var l = Interlocked.Add(ref _used, 2) - 2;
                Write(ref nodes[task.Node], task.Bounds, l, 0);
                lock (_open)
                {
                    _open.Push(new Task(l + 1, mid, task.First + task.Count - mid, task.Depth + 1, right));
                }

                task = new Task(l, task.First, mid - task.First, task.Depth + 1, left);
            }

            BuildShared(task, scratch, nodes);
            Interlocked.Add(ref _remaining, -task.Count);
        }
    }

    /// <summary>Builds a subtree in the scratch's own nodes, then copies it into a block of the shared array.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildShared(in Task task, Scratch scratch, BvhNode[] nodes)
    {
        var used = 1;
        var depth = BuildSubtree(task with { Node = 0 }, scratch, scratch.Nodes, ref used);
        var at = Interlocked.Add(ref _used, used - 1) - (used - 1);
        var shift = at - 1;
        var local = scratch.Nodes;
        for (var k = 0; k < used; k++)
        {
            var node = local[k];
            if (node.Count == 0)
            {
                node.First += shift;
            }

            nodes[k == 0 ? task.Node : shift + k] = node;
        }

        TakeOrder(task.First, task.Count);
        for (var seen = Volatile.Read(ref _depth); depth > seen; seen = Volatile.Read(ref _depth))
        {
            if (Interlocked.CompareExchange(ref _depth, depth, seen) == seen)
            {
                break;
            }
        }
    }

    /// <summary>Builds the subtree of <paramref name="start"/> on this thread, left child first; returns its deepest leaf's depth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BuildSubtree(Task start, Scratch scratch, BvhNode[] nodes, ref int used)
    {
        var depthMax = 0;
        var sp = 0;
        var task = start;
        while (true)
        {
            depthMax = Math.Max(depthMax, task.Depth);
            var mid = SplitNode(task, scratch, out var left, out var right);
            if (mid < 0)
            {
                Write(ref nodes[task.Node], task.Bounds, task.First, task.Count);
                if (sp == 0)
                {
                    return depthMax;
                }

                task = scratch.Stack[--sp];
                continue;
            }

            var l = used;
            used += 2;
            Write(ref nodes[task.Node], task.Bounds, l, 0);
            scratch.Push(ref sp, new Task(l + 1, mid, task.First + task.Count - mid, task.Depth + 1, right));
            task = new Task(l, task.First, mid - task.First, task.Depth + 1, left);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(ref BvhNode node, in Side bounds, int first, int count)
    {
        node.Min = bounds.Lo.AsVector3();
        node.Max = bounds.Hi.AsVector3();
        node.First = first;
        node.Count = count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TakeOrder(int first, int count)
    {
        var items = _items.AsSpan(first, count);
        var order = _order.AsSpan(first, count);
        for (var k = 0; k < items.Length; k++)
        {
            order[k] = items[k].Index;
        }
    }

    /// <summary>Splits a node; returns where its right child starts, or -1 when it stays a leaf.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int SplitNode(in Task task, Scratch scratch, out Side left, out Side right)
    {
        if (task.Count <= LeafAtOnce)
        {
            Unsafe.SkipInit(out left);
            Unsafe.SkipInit(out right);
            return -1;
        }

        var split = FindSplit(task, scratch, out left, out right);
        if (split.Axis >= 0)
        {
            var at = Partition(task, split, ref left, ref right);
            if (at > task.First && at < task.First + task.Count)
            {
                return at;
            }
        }
        else if (task.Count <= MaxLeafSize)
        {
            return -1;
        }

        // Centroids coincide or no plane pays off, yet the leaf is too big: halve it.
        var mid = task.First + task.Count / 2;
        left = Bounds(task.First, mid - task.First);
        right = Bounds(mid, task.First + task.Count - mid);
        return mid;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Area(Vector128<float> lo, Vector128<float> hi) => Surface(hi - lo);

    /// <summary>Half the surface of a box of the given extent; the sign of the extent does not matter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Surface(Vector128<float> e)
    {
        // Lane by lane: the packed dot product is slow on some processors.
        var p = e * Vector128.Shuffle(e, Vector128.Create(1, 2, 0, 3));
        return p.GetElement(0) + p.GetElement(1) + p.GetElement(2);
    }

    private static Vector128<float> ScaleFor(in Side b, int bins)
    {
        var ext = b.CHi - b.CLo;
        var ok = Vector128.GreaterThan(ext, Vector128.Create(1e-12f));
        return Vector128.ConditionalSelect(ok, Vector128.Create((float)bins) / Vector128.Max(ext, Vector128.Create(1e-12f)), Vector128<float>.Zero)
            .WithElement(3, 0f);
    }

    private void Ensure(int n)
    {
        if (_order.Length >= n)
        {
            return;
        }

        _items = new Item[n];
        _order = new int[n];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Side Bounds(int first, int count)
    {
        var b = Side.Empty;
        foreach (ref readonly var item in _items.AsSpan(first, count))
        {
            b.Add(item);
        }

        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Split FindSplit(in Task task, Scratch scratch, out Side bestLeft, out Side bestRight)
    {
        bestLeft = bestRight = default;

        // Small nodes gain little from fine bins and pay for them in resets and sweeps.
        var nb = task.Count >= 64 ? BinCount : task.Count >= 16 ? 8 : 4;
        var scale = ScaleFor(task.Bounds, nb);
        var best = new Split(-1, 0, scale, nb);
        if (scale == Vector128<float>.Zero)
        {
            return best;
        }

        var sets = task.Count >= TwoSets ? 2 : 1;
        ref var bins = ref scratch.Bins;
        var empty = BoxBin.Empty;
        for (var row = 0; row < 3 * sets; row++)
        {
            for (var b = 0; b < nb; b++)
            {
                Unsafe.Add(ref bins, row * BinCount + b) = empty;
            }
        }

        Fill(task, scale, nb, sets, ref bins);

        var bestCost = float.MaxValue;
        ref var rightCost = ref MemoryMarshal.GetArrayDataReference(scratch.RightCost);
        for (var axis = 0; axis < 3; axis++)
        {
            if (scale.GetElement(axis) != 0f)
            {
                var plane = BestPlane(ref Unsafe.Add(ref bins, axis * BinCount), nb, sets, ref rightCost, ref bestCost);
                if (plane > 0)
                {
                    best = new Split(axis, plane, scale, nb);
                }
            }
        }

        if (best.Axis < 0)
        {
            return best;
        }

        // The two sides of the winning plane, merged again rather than copied at every better plane.
        var lo = BoxBin.Empty;
        var hi = BoxBin.Empty;
        float nl = 0f, nr = 0f;
        for (var b = 0; b < nb; b++)
        {
            if (b < best.Bin)
            {
                Merge(ref lo, ref nl, ref bins, best.Axis * BinCount + b, sets);
            }
            else
            {
                Merge(ref hi, ref nr, ref bins, best.Axis * BinCount + b, sets);
            }
        }

        bestLeft.Lo = lo.Lo;
        bestLeft.Hi = -lo.NegHi;
        bestRight.Lo = hi.Lo;
        bestRight.Hi = -hi.NegHi;
        var parentArea = Area(task.Bounds.Lo, task.Bounds.Hi);
        var splitCost = TraversalCost + (parentArea > 0f ? bestCost / parentArea : 0f);
        return splitCost < task.Count || task.Count > MaxLeafSize ? best : best with { Axis = -1 };
    }

    /// <summary>The plane between bins of one axis cheaper than <paramref name="bestCost"/>, which it lowers, or 0 when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int BestPlane(ref BoxBin row, int nb, int sets, ref float rightCost, ref float bestCost)
    {
        var acc = BoxBin.Empty;
        var count = 0f;
        for (var b = nb - 1; b > 0; b--)
        {
            Merge(ref acc, ref count, ref row, b, sets);
            Unsafe.Add(ref rightCost, b) = count == 0f ? float.NaN : acc.Area * count;
        }

        acc = BoxBin.Empty;
        count = 0f;
        var plane = 0;
        var best = bestCost;
        for (var b = 1; b < nb; b++)
        {
            Merge(ref acc, ref count, ref row, b - 1, sets);

            // An empty side leaves the cost NaN, which never compares below the best.
            var cost = count == 0f ? float.NaN : acc.Area * count + Unsafe.Add(ref rightCost, b);
            if (cost < best)
            {
                best = cost;
                plane = b;
            }
        }

        bestCost = best;
        return plane;
    }

    /// <summary>Sorts the node's boxes into the bins of each axis, alternating between the sets.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(in Task task, Vector128<float> scale, int nb, int sets, ref BoxBin bins)
    {
        var cMin = task.Bounds.CLo;
        var top = Vector128.Create((uint)(nb - 1));
        ref var item = ref _items[task.First];
        ref var at = ref Unsafe.As<BoxBin, byte>(ref bins);
        var k = 0;
        if (sets == 2)
        {
            ref var at2 = ref Unsafe.Add(ref at, 3 * BinCount * Unsafe.SizeOf<BoxBin>());
            for (; k + 1 < task.Count; k += 2)
            {
                AddToBins(Unsafe.Add(ref item, k), cMin, scale, top, ref at);
                AddToBins(Unsafe.Add(ref item, k + 1), cMin, scale, top, ref at2);
            }
        }

        for (; k < task.Count; k++)
        {
            AddToBins(Unsafe.Add(ref item, k), cMin, scale, top, ref at);
        }
    }

    /// <summary>Bin of the item's centroid on each axis; out-of-range and NaN values end in the top bin, as in <see cref="Partition"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<uint> BinOf(in Item item, Vector128<float> cMin, Vector128<float> scale, Vector128<uint> top)
        => Vector128.Min(Vector128.ConvertToInt32Native((item.Centroid - cMin) * scale).AsUInt32(), top);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddToBins(in Item item, Vector128<float> cMin, Vector128<float> scale, Vector128<uint> top, ref byte bins)
    {
        // Byte offsets of the item's bin in each axis's row.
        var at = (BinOf(item, cMin, scale, top) << 5) + Vector128.Create(0u, 32u * BinCount, 64u * BinCount, 0u);
        Unsafe.As<byte, BoxBin>(ref Unsafe.AddByteOffset(ref bins, (nuint)at.GetElement(0))).Add(item);
        Unsafe.As<byte, BoxBin>(ref Unsafe.AddByteOffset(ref bins, (nuint)at.GetElement(1))).Add(item);
        Unsafe.As<byte, BoxBin>(ref Unsafe.AddByteOffset(ref bins, (nuint)at.GetElement(2))).Add(item);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Merge(ref BoxBin acc, ref float count, ref BoxBin bins, int at, int sets)
    {
        ref readonly var a = ref Unsafe.Add(ref bins, at);
        acc.Merge(a);
        count += a.Count;
        if (sets == 2)
        {
            ref readonly var b = ref Unsafe.Add(ref bins, 3 * BinCount + at);
            acc.Merge(b);
            count += b.Count;
        }
    }

    /// <summary>Moves the primitives left of the split plane to the front; gathers each side's centroid bounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Partition(in Task task, Split split, ref Side left, ref Side right)
    {
        // The bins are worked out as in the binning pass, so each item lands on the side whose box holds it.
        var cMin = task.Bounds.CLo;
        var scale = split.Scale;
        var top = Vector128.Create((uint)(split.Bins - 1));
        var cut = Vector128.Create((uint)split.Bin);
        var bit = 1u << split.Axis;
        var lcLo = Side.Empty.CLo;
        var lcHi = Side.Empty.CHi;
        var rcLo = lcLo;
        var rcHi = lcHi;
        ref var items = ref MemoryMarshal.GetArrayDataReference(_items);
        var i = task.First;
        var j = task.First + task.Count - 1;
        while (true)
        {
            Vector128<float> ci = default, cj = default;
            while (i <= j)
            {
                ref readonly var a = ref Unsafe.Add(ref items, i);
                if ((Vector128.LessThan(BinOf(a, cMin, scale, top), cut).ExtractMostSignificantBits() & bit) == 0)
                {
                    ci = a.Centroid;
                    break;
                }

                var c = a.Centroid;
                lcLo = Vector128.MinNative(lcLo, c);
                lcHi = Vector128.MaxNative(lcHi, c);
                i++;
            }

            while (i < j)
            {
                ref readonly var b = ref Unsafe.Add(ref items, j);
                cj = b.Centroid;
                if ((Vector128.LessThan(BinOf(b, cMin, scale, top), cut).ExtractMostSignificantBits() & bit) != 0)
                {
                    break;
                }

                rcLo = Vector128.MinNative(rcLo, cj);
                rcHi = Vector128.MaxNative(rcHi, cj);
                j--;
            }

            if (i >= j)
            {
                if (i == j)
                {
                    // The first loop stopped here on an item of the right side, where the right side starts.
                    rcLo = Vector128.MinNative(rcLo, ci);
                    rcHi = Vector128.MaxNative(rcHi, ci);
                }

                break;
            }

            (Unsafe.Add(ref items, i), Unsafe.Add(ref items, j)) = (Unsafe.Add(ref items, j), Unsafe.Add(ref items, i));
            lcLo = Vector128.MinNative(lcLo, cj);
            lcHi = Vector128.MaxNative(lcHi, cj);
            rcLo = Vector128.MinNative(rcLo, ci);
            rcHi = Vector128.MaxNative(rcHi, ci);
            i++;
            j--;
        }

        left.CLo = lcLo;
        left.CHi = lcHi;
        right.CLo = rcLo;
        right.CHi = rcHi;
        return i;
    }

    /// <summary>What one thread of a build works in.</summary>
    private sealed class Scratch
    {
        public readonly float[] RightCost = new float[BinCount];
        public Task[] Stack = new Task[64];

        // The bins sit on 32-byte boundaries, so taking in an item never splits a cache line.
        private readonly byte[] _bins = GC.AllocateArray<byte>(2 * 3 * BinCount * 32 + 32, pinned: true);
        private readonly int _binsAt;
        private BvhNode[]? _nodes;

        public Scratch() => _binsAt = (int)(-Marshal.UnsafeAddrOfPinnedArrayElement(_bins, 0) & 31);

        public ref BoxBin Bins => ref Unsafe.As<byte, BoxBin>(ref _bins[_binsAt]);

        /// <summary>Where a subtree of a shared build is made before it is copied; only threaded builds need it.</summary>
        public BvhNode[] Nodes => _nodes ??= new BvhNode[2 * Grain];

        public void Push(ref int sp, in Task task)
        {
            if (sp == Stack.Length)
            {
                Array.Resize(ref Stack, Stack.Length * 2);
            }

            Stack[sp++] = task;
        }
    }

    /// <summary>Runs on a pool thread: joins the build under way, if there still is one.</summary>
    private sealed class Helper(BvhBuilder builder) : IThreadPoolWorkItem
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Execute()
        {
            if (Volatile.Read(ref builder._remaining) == 0)
            {
                return;
            }

            Scratch? scratch;
            lock (builder._spare)
            {
                builder._spare.TryPop(out scratch);
            }

            scratch ??= new Scratch();
            builder.Share(scratch);
            lock (builder._spare)
            {
                builder._spare.Push(scratch);
            }
        }
    }

    private readonly record struct Split(int Axis, int Bin, Vector128<float> Scale, int Bins);

    private readonly record struct Task(int Node, int First, int Count, int Depth, Side Bounds);

    /// <summary>
    /// One primitive's box as its min and its negated max, so that a bin takes it in with minima
    /// alone (one eight-lane minimum where the processor has them); lane 3 of <see cref="Lo"/>
    /// carries its input index.
    /// </summary>
    private struct Item
    {
        public Vector128<float> Lo, NegHi;

        public readonly int Index => Lo.AsInt32().GetElement(3) - IndexBias;

        /// <summary>Min + max, the centroid doubled.</summary>
        public readonly Vector128<float> Centroid => Lo - NegHi;

        /// <summary>The item of a box; the fourth lanes of the corners are not read.</summary>
        public static Item Of(Vector128<float> lo, Vector128<float> hi, int index) => new()
        {
            Lo = lo.WithElement(3, BitConverter.Int32BitsToSingle(index + IndexBias)),
            NegHi = (-hi).WithElement(3, 0f),
        };
    }

    /// <summary>Bounds of the boxes in one bin, laid out as an <see cref="Item"/>; lane 3 of <see cref="Lo"/> counts them, downwards.</summary>
    private struct BoxBin
    {
        public Vector128<float> Lo, NegHi;

        public readonly float Count => -Lo.GetElement(3);

        /// <summary>Surface area (halved); infinite when the bin is empty.</summary>
        public readonly float Area => Surface(Lo + NegHi);

        // Inlined: the build methods skip tiering, and calls to a first, quick compile of this would undo that.
        public static BoxBin Empty
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => new()
            {
                Lo = Vector128.Create(float.MaxValue, float.MaxValue, float.MaxValue, 0f),
                NegHi = Vector128.Create(float.MaxValue, float.MaxValue, float.MaxValue, 0f),
            };
        }

        /// <summary>Takes in an item. Its lane 3 is positive, so the minimum keeps the count, which then steps down by one; taking 0 away leaves the other lanes as they are.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(in Item item)
        {
            if (Vector256.IsHardwareAccelerated)
            {
                ref var both = ref Unsafe.As<BoxBin, Vector256<float>>(ref this);
                both = Vector256.MinNative(both, Unsafe.As<Item, Vector256<float>>(ref Unsafe.AsRef(in item))) - Vector256.Create(0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f);
            }
            else
            {
                Lo = Vector128.MinNative(Lo, item.Lo) - Vector128.Create(0f, 0f, 0f, 1f);
                NegHi = Vector128.MinNative(NegHi, item.NegHi);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Merge(in BoxBin o)
        {
            Lo = Vector128.MinNative(Lo, o.Lo);
            NegHi = Vector128.MinNative(NegHi, o.NegHi);
        }
    }

    /// <summary>Bounds of the boxes and of the centroids on one side of a split.</summary>
    private struct Side
    {
        public Vector128<float> Lo, Hi, CLo, CHi;

        public static Side Empty
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => new()
            {
                Lo = Vector128.Create(float.MaxValue, float.MaxValue, float.MaxValue, 0f),
                Hi = Vector128.Create(float.MinValue, float.MinValue, float.MinValue, 0f),
                CLo = Vector128.Create(float.MaxValue, float.MaxValue, float.MaxValue, 0f),
                CHi = Vector128.Create(float.MinValue, float.MinValue, float.MinValue, 0f),
            };
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(in Item item)
        {
            Lo = Vector128.MinNative(Lo, item.Lo);
            Hi = Vector128.MaxNative(Hi, -item.NegHi);
            var c = item.Centroid;
            CLo = Vector128.MinNative(CLo, c);
            CHi = Vector128.MaxNative(CHi, c);
        }
    }
}
