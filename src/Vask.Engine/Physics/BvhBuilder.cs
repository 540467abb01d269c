using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>
/// Builds a bounding volume hierarchy with a binned surface-area heuristic: at each node the
/// centroids are sorted into bins along all three axes and the cheapest plane between bins wins.
/// Bounds are kept as four-lane vectors and partitioned in place (a centroid is taken as min + max, the halving
/// cancels out of the bins); each child's bounds come from
/// the bins and its centroid bounds from the partition pass, so a level costs one binning pass
/// and one partition pass. The working arrays are kept between builds.
/// </summary>
internal sealed class BvhBuilder
{
    public const int MaxLeafSize = 4;
    private const int BinCount = 16;
    private const float TraversalCost = 1f;


    /// <summary>Nodes this small become leaves without a search: splitting a pair saves at most one test.</summary>
    private const int LeafAtOnce = 2;
    private const int ParallelMinimum = 20_000;
    private const int ParallelDepth = 3;

    private readonly List<Scratch> _scratch = [];
    private Vector128<float>[] _lo = [], _hi = [];
    private int[] _order = [];
    private BvhNode[] _packed = [];
    private int[] _packStack = new int[128];

    /// <summary>After <see cref="Build"/>: Order[k] is the input index of the primitive in leaf slot k.</summary>
    public int[] Order => _order;

    /// <summary>Whether big builds may split their lower levels over worker threads.</summary>
    public bool AllowThreads { get; set; } = true;

    /// <summary>Depth of the deepest leaf of the last build (the root has depth 0).</summary>
    public int MaxDepth { get; private set; }

    /// <summary>Builds over the given bounds; returns the node count (root is node 0).</summary>
    public int Build(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs, ref BvhNode[] nodes)
    {
        var n = mins.Length;
        Ensure(n);
        var root = Bin.Empty;
        for (var i = 0; i < n; i++)
        {
            var lo = Vector128.Create(mins[i].X, mins[i].Y, mins[i].Z, 0f);
            var hi = Vector128.Create(maxs[i].X, maxs[i].Y, maxs[i].Z, 0f);
            _lo[i] = lo;
            _hi[i] = hi;
            _order[i] = i;
            root.AddBox(lo, hi);
            root.AddCentroid(lo + hi);
        }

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

        var used = 1;
        var main = ScratchAt(0);
        main.Deferred.Clear();
        var parallel = AllowThreads && n >= ParallelMinimum && Environment.ProcessorCount > 1;
        MaxDepth = Run(new Task(0, 0, n, 0, root), main, ref used, nodes, parallel ? ParallelDepth : int.MaxValue);
        if (!parallel || main.Deferred.Count == 0)
        {
            return used;
        }

        // Each deferred subtree builds into its own block of nodes, on its own thread; the blocks
        // are then packed so every node's children follow it, as a serial build leaves them.
        var deferred = main.Deferred;
        var bases = new int[deferred.Count];
        for (var k = 0; k < deferred.Count; k++)
        {
            bases[k] = used;
            used += 2 * deferred[k].Count - 2;
        }

        // Every thread's scratch is made here: the list of them must not grow under the threads.
        ScratchAt(deferred.Count);
        var depths = new int[deferred.Count];
        var work = nodes;
        Parallel.For(0, deferred.Count, k =>
        {
            var next = bases[k];
            depths[k] = Run(deferred[k], ScratchAt(k + 1), ref next, work, int.MaxValue);
        });
        MaxDepth = Math.Max(MaxDepth, depths.Max());
        return Pack(ref nodes);
    }

    /// <summary>Builds the subtree of <paramref name="start"/>; tasks at <paramref name="deferDepth"/> are set aside in the scratch's list.</summary>
    private int Run(Task start, Scratch scratch, ref int used, BvhNode[] nodes, int deferDepth)
    {
        var depthMax = 0;
        var sp = 0;
        scratch.Push(ref sp, start);
        while (sp > 0)
        {
            var task = scratch.Stack[--sp];
            if (task.Depth >= deferDepth && task.Count > MaxLeafSize)
            {
                scratch.Deferred.Add(task);
                continue;
            }

            depthMax = Math.Max(depthMax, task.Depth);
            ref var node = ref nodes[task.Node];
            node.Min = task.Bounds.Lo.AsVector3();
            node.Max = task.Bounds.Hi.AsVector3();
            node.First = task.First;
            node.Count = task.Count;
            if (task.Count <= LeafAtOnce)
            {
                continue;
            }

            var split = FindSplit(task, scratch, out var left, out var right);
            var mid = -1;
            if (split.Axis >= 0)
            {
                mid = Partition(task, split, ref left, ref right);
            }
            else if (task.Count <= MaxLeafSize)
            {
                continue;
            }

            if (mid <= task.First || mid >= task.First + task.Count)
            {
                // Centroids coincide or no plane pays off, yet the leaf is too big: halve it.
                mid = task.First + task.Count / 2;
                left = Bounds(task.First, mid - task.First);
                right = Bounds(mid, task.First + task.Count - mid);
            }

            var l = used;
            used += 2;
            node.First = l;
            node.Count = 0;
            scratch.Push(ref sp, new Task(l + 1, mid, task.First + task.Count - mid, task.Depth + 1, right));
            scratch.Push(ref sp, new Task(l, task.First, mid - task.First, task.Depth + 1, left));
        }

        return depthMax;
    }

    /// <summary>Copies the tree from the root down, children pairs in visiting order, dropping unused nodes.</summary>
    private int Pack(ref BvhNode[] nodes)
    {
        if (_packed.Length < nodes.Length)
        {
            _packed = new BvhNode[nodes.Length];
        }

        var stack = _packStack;
        var sp = 0;
        var next = 1;
        _packed[0] = nodes[0];
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref _packed[stack[--sp]];
            if (node.Count > 0)
            {
                continue;
            }

            // The copied node still names its children by their old places.
            var l = node.First;
            node.First = next;
            _packed[next] = nodes[l];
            _packed[next + 1] = nodes[l + 1];
            if (sp + 2 > stack.Length)
            {
                Array.Resize(ref _packStack, stack.Length * 2);
                stack = _packStack;
            }

            stack[sp++] = next + 1;
            stack[sp++] = next;
            next += 2;
        }

        (nodes, _packed) = (_packed, nodes);
        return next;
    }

    private Scratch ScratchAt(int k)
    {
        while (_scratch.Count <= k)
        {
            _scratch.Add(new Scratch());
        }

        return _scratch[k];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Area(Vector128<float> lo, Vector128<float> hi)
    {
        // Lane by lane: the packed dot product is slow on some processors.
        var e = hi - lo;
        var p = e * Vector128.Shuffle(e, Vector128.Create(1, 2, 0, 3));
        return p.GetElement(0) + p.GetElement(1) + p.GetElement(2);
    }

    private static Vector128<float> ScaleFor(in Bin b, int bins)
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

        _lo = new Vector128<float>[n];
        _hi = new Vector128<float>[n];
        _order = new int[n];
    }

    private Bin Bounds(int first, int count)
    {
        var b = Bin.Empty;
        for (var k = first; k < first + count; k++)
        {
            b.AddBox(_lo[k], _hi[k]);
            b.AddCentroid(_lo[k] + _hi[k]);
        }

        return b;
    }

    private Split FindSplit(in Task task, Scratch scratch, out Bin bestLeft, out Bin bestRight)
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

        var binsArray = scratch.Bins;
        var rightArray = scratch.Right;
        var empty = Bin.Empty;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var b = 0; b < nb; b++)
            {
                binsArray[axis * BinCount + b] = empty;
            }
        }

        var cMin = task.Bounds.CLo;
        var top = Vector128.Create(nb - 1);
        ref var bins = ref MemoryMarshal.GetArrayDataReference(binsArray);
        var los = _lo.AsSpan(task.First, task.Count);
        var his = _hi.AsSpan(task.First, task.Count);
        for (var k = 0; k < los.Length; k++)
        {
            var lo = los[k];
            var hi = his[k];
            var bi = Vector128.Min(Vector128.ConvertToInt32((lo + hi - cMin) * scale), top);
            Unsafe.Add(ref bins, bi.GetElement(0)).AddBox(lo, hi);
            Unsafe.Add(ref bins, BinCount + bi.GetElement(1)).AddBox(lo, hi);
            Unsafe.Add(ref bins, 2 * BinCount + bi.GetElement(2)).AddBox(lo, hi);
        }

        var bestCost = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            if (scale.GetElement(axis) == 0f)
            {
                continue;
            }

            var o = axis * BinCount;
            var acc = Bin.Empty;
            for (var b = nb - 1; b > 0; b--)
            {
                acc.MergeBoxes(binsArray[o + b]);
                rightArray[b] = acc;
            }

            acc = Bin.Empty;
            for (var b = 0; b < nb - 1; b++)
            {
                acc.MergeBoxes(binsArray[o + b]);
                ref readonly var r = ref rightArray[b + 1];
                if (acc.Count == 0 || r.Count == 0)
                {
                    continue;
                }

                var cost = Area(acc.Lo, acc.Hi) * acc.Count + Area(r.Lo, r.Hi) * r.Count;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = new Split(axis, b + 1, scale, nb);
                }
            }
        }

        if (best.Axis < 0)
        {
            return best;
        }

        // The two sides of the winning plane, merged again rather than copied at every better plane.
        bestLeft = Bin.Empty;
        bestRight = Bin.Empty;
        for (var b = 0; b < nb; b++)
        {
            if (b < best.Bin)
            {
                bestLeft.MergeBoxes(binsArray[best.Axis * BinCount + b]);
            }
            else
            {
                bestRight.MergeBoxes(binsArray[best.Axis * BinCount + b]);
            }
        }

        var parentArea = Area(task.Bounds.Lo, task.Bounds.Hi);
        var splitCost = TraversalCost + (parentArea > 0f ? bestCost / parentArea : 0f);
        return splitCost < task.Count || task.Count > MaxLeafSize ? best : best with { Axis = -1 };
    }

    /// <summary>Moves the primitives left of the split plane to the front; gathers each side's centroid bounds.</summary>
    private int Partition(in Task task, Split split, ref Bin left, ref Bin right)
    {
        var empty = Bin.Empty;
        left.CLo = right.CLo = empty.CLo;
        left.CHi = right.CHi = empty.CHi;
        var lo = task.Bounds.CLo.GetElement(split.Axis);
        var scale = split.Scale.GetElement(split.Axis);
        var axis = split.Axis;
        var last = split.Bins - 1;
        var cut = split.Bin;
        ref var los = ref MemoryMarshal.GetArrayDataReference(_lo);
        ref var his = ref MemoryMarshal.GetArrayDataReference(_hi);
        ref var order = ref MemoryMarshal.GetArrayDataReference(_order);
        var i = task.First;
        var j = task.First + task.Count - 1;
        while (i <= j)
        {
            var c = Unsafe.Add(ref los, i) + Unsafe.Add(ref his, i);
            var b = Math.Min(last, (int)((c.GetElement(axis) - lo) * scale));
            if (b < cut)
            {
                left.AddCentroid(c);
                i++;
                continue;
            }

            right.AddCentroid(c);
            Swap(ref Unsafe.Add(ref los, i), ref Unsafe.Add(ref los, j));
            Swap(ref Unsafe.Add(ref his, i), ref Unsafe.Add(ref his, j));
            (Unsafe.Add(ref order, i), Unsafe.Add(ref order, j)) = (Unsafe.Add(ref order, j), Unsafe.Add(ref order, i));
            j--;
        }

        return i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Swap(ref Vector128<float> a, ref Vector128<float> b) => (a, b) = (b, a);

    /// <summary>What one thread of a build works in.</summary>
    private sealed class Scratch
    {
        public readonly Bin[] Bins = new Bin[3 * BinCount];
        public readonly Bin[] Right = new Bin[BinCount];
        public readonly List<Task> Deferred = [];
        public Task[] Stack = new Task[64];

        public void Push(ref int sp, in Task task)
        {
            if (sp == Stack.Length)
            {
                Array.Resize(ref Stack, Stack.Length * 2);
            }

            Stack[sp++] = task;
        }
    }

    private readonly record struct Split(int Axis, int Bin, Vector128<float> Scale, int Bins);

    private readonly record struct Task(int Node, int First, int Count, int Depth, Bin Bounds);

    /// <summary>Bounds of boxes and of their centroids, with a count.</summary>
    private struct Bin
    {
        public Vector128<float> Lo, Hi, CLo, CHi;
        public int Count;

        public static Bin Empty => new()
        {
            Lo = Vector128.Create(float.MaxValue, float.MaxValue, float.MaxValue, 0f),
            Hi = Vector128.Create(float.MinValue, float.MinValue, float.MinValue, 0f),
            CLo = Vector128.Create(float.MaxValue, float.MaxValue, float.MaxValue, 0f),
            CHi = Vector128.Create(float.MinValue, float.MinValue, float.MinValue, 0f),
        };

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void AddBox(Vector128<float> lo, Vector128<float> hi)
        {
            Lo = Vector128.MinNative(Lo, lo);
            Hi = Vector128.MaxNative(Hi, hi);
            Count++;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void AddCentroid(Vector128<float> c)
        {
            CLo = Vector128.MinNative(CLo, c);
            CHi = Vector128.MaxNative(CHi, c);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void MergeBoxes(in Bin o)
        {
            Lo = Vector128.MinNative(Lo, o.Lo);
            Hi = Vector128.MaxNative(Hi, o.Hi);
            Count += o.Count;
        }
    }
}
