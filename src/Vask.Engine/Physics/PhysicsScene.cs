using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>
/// The static collision scene of one engine context: the enabled colliders, held in a bounding
/// volume hierarchy over their triangles, boxes and spheres, and terrains beside it as grids.
/// </summary>
/// <remarks>
/// <para>The hierarchy (binary, binned surface-area heuristic; casts walk a four-wide fold of it)
/// is built at the first cast after colliders were added or removed, and refitted when colliders
/// move or change (checked at the first cast of each frame and each fixed step, through the node
/// versions). <see cref="SyncTransforms"/> applies changes at once. A collider whose primitive
/// count changes (a new mesh, a resized terrain) makes it rebuild.</para>
/// <para>Casts report the nearest hit; one exactly at the reach counts. A zero or non-finite
/// direction, a negative or NaN reach, or a non-finite origin hits nothing. A ray that starts
/// inside a box or sphere does not hit it; triangles and terrain are hit from both sides, and the
/// normal faces the caster. A sphere that starts overlapping a shape hits it at distance 0, with
/// the normal pushing the sphere out, unless it is moving out of that shape. A sphere cast of
/// radius 0 is a ray cast; a negative or NaN radius hits nothing.</para>
/// </remarks>
[SkipLocalsInit]
public sealed class PhysicsScene
{
    private const int InlineStack = 64;
    private const float ColumnCheckReach = 32f;

    private static EngineContext? _lastContext;
    private static PhysicsScene? _lastScene;

    private readonly EngineContext? _context;
    private readonly List<Collider> _colliders = [];
    private readonly List<Primitive> _scratch = [];
    private readonly List<TerrainEntry> _terrainList = [];
    private readonly BvhBuilder _builder = new();
    private readonly WideTree _wide = new();
    private readonly ColumnTable _footprint = new();

    /// <summary>(x, z, x, z) of the footprint's corner, its columns per metre and its last column, for the look-up.</summary>
    private Vector128<float> _footOrigin, _footScale, _footLast;
    private TerrainEntry[] _terrains = [];
    private Primitive[] _prims = [];
    private BvhNode[] _nodes = [new BvhNode()];
    private int[] _posOf = [];
    private int[] _firstPrim = [];
    private int[] _primCount = [];
    private int _primTotal;
    private int _nodeCount;
    private int _stackSize = 2;
    private (int Node, float Entry)[] _deepStack = [];
    private bool _structureDirty = true;
    private long _seenFrame = -1;
    private double _seenFixedTime = double.NaN;

    /// <summary>A scene not attached to an engine context: changes are applied by <see cref="SyncTransforms"/>.</summary>
    public PhysicsScene()
    {
    }

    private PhysicsScene(EngineContext context) => _context = context;

    /// <summary>Whether casts report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>When set, every cast first looks for moved colliders (slower; for code that moves and casts in one step).</summary>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>Enabled colliders in the scene.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Primitives in the hierarchy after the last build (triangles, boxes, spheres).</summary>
    public int PrimitiveCount => _primTotal;

    /// <summary>Depth of the deepest leaf after the last build.</summary>
    public int TreeDepth => _builder.MaxDepth;

    public static PhysicsScene Of(EngineContext context)
    {
        if (ReferenceEquals(context, _lastContext) && _lastScene is not null)
        {
            return _lastScene;
        }

        var scene = context.GetService<PhysicsScene>();
        if (scene is null)
        {
            scene = new PhysicsScene(context);
            context.SetService(scene);
        }

        _lastContext = context;
        _lastScene = scene;
        return scene;
    }

    /// <summary>Applies collider moves and changes now, so the next cast sees them.</summary>
    public void SyncTransforms()
    {
        if (_structureDirty)
        {
            Rebuild();
        }
        else
        {
            Poll();
        }
    }

    /// <summary>Builds the hierarchy from scratch over the colliders as they are now.</summary>
    /// <remarks>
    /// Each step that runs over every primitive is compiled fully optimised at first use: a world is
    /// built a few times at load, too few for tiered compilation to catch up.
    /// </remarks>
    public void Rebuild()
    {
        _scratch.Clear();
        _terrainList.Clear();
        if (_firstPrim.Length < _colliders.Count)
        {
            _firstPrim = new int[_colliders.Count * 2];
            _primCount = new int[_colliders.Count * 2];
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            Remember(c);
            _firstPrim[i] = _scratch.Count;
            c.AppendPrimitives(_scratch, Template(c, i), this);
            _primCount[i] = _scratch.Count - _firstPrim[i];
        }

        _terrains = [.. _terrainList];
        var n = _scratch.Count;
        if (_prims.Length < n)
        {
            _prims = new Primitive[n];
            _posOf = new int[n];
        }

        _nodeCount = _builder.Build(CollectionsMarshal.AsSpan(_scratch), ref _nodes);
        _primTotal = n;

        // The wide tree only reads the binary one: big scenes fold it while the primitives are put in
        // leaf order and then marked in the footprint, which reads them in that order.
        if (n >= 20_000 && Environment.ProcessorCount > 1)
        {
            Parallel.Invoke(OrderAndMark, () => _wide.Fold(_nodes, _nodeCount));
        }
        else
        {
            OrderAndMark();
            _wide.Fold(_nodes, _nodeCount);
        }

        _stackSize = 3 * (_builder.MaxDepth + 1) + 2;
        if (_stackSize > InlineStack && _deepStack.Length < _stackSize)
        {
            _deepStack = new (int, float)[_stackSize];
        }
        _structureDirty = false;
        MarkSeen();

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void OrderAndMark()
        {
            var src = CollectionsMarshal.AsSpan(_scratch);
            var order = _builder.Order.AsSpan(0, src.Length);
            var prims = _prims.AsSpan(0, src.Length);
            var posOf = _posOf;
            for (var k = 0; k < prims.Length; k++)
            {
                var from = order[k];
                prims[k] = src[from];
                posOf[from] = k;
            }

            FillColumns();
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var len = CastRay.LengthOf(direction);
        if (!(len > 1e-12f) || !float.IsFinite(len) || !IsFinite(origin) || !(maxDistance >= 0f))
        {
            EnsureCurrent();
            return false;
        }

        // Prepared before the scene is brought up to date, while the arguments are still in registers.
        var ray = new CastRay(origin, direction, len, 0f);
        EnsureCurrent();
        var best = Reach(maxDistance);
        var normal = Vector3.Zero;
        var owner = -1;
        var hitTriggers = QueriesHitTriggers;

        // Ground first: near the ground it usually holds the nearest hit, which then prunes the tree.
        foreach (ref readonly var terrain in _terrains.AsSpan())
        {
            if (terrain.Accepts(layerMask, hitTriggers) && PrimitiveCasts.RayTerrain(terrain.Shape, ray, ref best, ref normal))
            {
                owner = terrain.Owner;
            }
        }

        if (TreeMayReach(in ray, best, 0f))
        {
            var visitor = new RayVisitor(in ray, layerMask, hitTriggers, best, normal, owner);
            Walk(ref visitor, new WideRay(ray.Origin, ray.Inverse, ray.Radius));
            best = visitor.Best;
            normal = visitor.Normal;
            owner = visitor.Owner;
        }

        if (owner < 0)
        {
            return false;
        }

        hit.Distance = MathF.Min(best, maxDistance);
        hit.Point = ray.Origin + ray.Direction * best;
        hit.Normal = normal;
        hit.Collider = _colliders[owner];
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        if (radius == 0f)
        {
            return Raycast(origin, direction, out hit, maxDistance, layerMask);
        }

        hit = default;
        EnsureCurrent();
        var len = CastRay.LengthOf(direction);
        if (!(radius > 0f) || !float.IsFinite(radius) || !(len > 1e-12f) || !float.IsFinite(len) || !IsFinite(origin) || !(maxDistance >= 0f))
        {
            return false;
        }

        var ray = new CastRay(origin, direction, len, radius);
        var best = new SweepHit { Key = Reach(maxDistance), Owner = -1 };
        var hitTriggers = QueriesHitTriggers;
        foreach (ref readonly var terrain in _terrains.AsSpan())
        {
            if (terrain.Accepts(layerMask, hitTriggers))
            {
                PrimitiveCasts.SphereTerrain(terrain.Shape, terrain.Owner, ray, ref best);
            }
        }

        var visitor = new SphereVisitor(in ray, layerMask, hitTriggers, best);
        if (TreeMayReach(in ray, visitor.Limit, radius))
        {
            Walk(ref visitor, new WideRay(ray.Origin, ray.Inverse, ray.Radius));
        }


        return Finish(visitor.Best, maxDistance, out hit);
    }

    /// <summary>Walks the wide tree nearest box first, handing the primitives of every leaf met to the visitor.</summary>
    /// <remarks>
    /// The nearest inner child met is entered at once and the others are set aside with their entry
    /// distance; one entered beyond the best hit so far is never opened.
    /// </remarks>
    private void Walk<T>(ref T visitor, in WideRay ray) where T : struct, ILeafVisitor, allows ref struct
    {
        if (_primTotal == 0)
        {
            return;
        }

        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_wide.Nodes);
        ref var prims = ref MemoryMarshal.GetArrayDataReference(_prims);
        var stack = _stackSize <= InlineStack ? stackalloc (int Node, float Entry)[InlineStack] : _deepStack;
        ref var top = ref MemoryMarshal.GetReference(stack);
        var sp = 0;
        var ni = 0;
        while (true)
        {
            ref readonly var node = ref Unsafe.Add(ref nodes, ni);
            var near = ray.Test(in node, visitor.Limit, out var mask);
            ref readonly var child = ref Unsafe.As<Vector128<int>, int>(ref Unsafe.AsRef(in node.Child));
            var next = -1;
            var nextEntry = 0f;
            while (mask != 0)
            {
                var k = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                var c = Unsafe.Add(ref Unsafe.AsRef(in child), k);
                if (c < 0)
                {
                    var first = -c - 1;
                    var end = first + Unsafe.Add(ref Unsafe.As<Vector128<int>, int>(ref Unsafe.AsRef(in node.Count)), k);
                    for (var i = first; i < end; i++)
                    {
                        visitor.Visit(in Unsafe.Add(ref prims, i));
                    }

                    continue;
                }

                var t = near.GetElement(k);
                if (next < 0)
                {
                    next = c;
                    nextEntry = t;
                    continue;
                }

                if (t < nextEntry)
                {
                    (next, c) = (c, next);
                    (nextEntry, t) = (t, nextEntry);
                }

                Unsafe.Add(ref top, sp++) = (c, t);
            }

            if (next >= 0 && nextEntry <= visitor.Limit)
            {
                ni = next;
                continue;
            }

            while (true)
            {
                if (sp == 0)
                {
                    return;
                }

                var (n, entry) = Unsafe.Add(ref top, --sp);
                if (entry <= visitor.Limit)
                {
                    ni = n;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Whether the hierarchy's primitives may lie within <paramref name="pad"/> of the cast's first
    /// <paramref name="reach"/>: some column of the footprint under its box must be taken. Short
    /// casts over open ground skip the walk this way.
    /// </summary>
    private bool TreeMayReach(in CastRay ray, float reach, float pad)
    {
        if (_primTotal == 0)
        {
            return false;
        }

        // Long casts pass over taken columns anyway; the look-up would only cost them.
        if (!(reach <= ColumnCheckReach))
        {
            return true;
        }

        var o = ray.Origin.AsVector128();
        var e = o + ray.Direction.AsVector128() * Vector128.Create(reach);

        // Rounding of hit points and bounds stays well inside this margin.
        var margin = Vector128.Create(pad + 1e-3f + 1e-5f * (MathF.Abs(ray.Origin.X) + MathF.Abs(ray.Origin.Z) + reach));
        var rect = TerrainGrid.GridRect(Vector128.MinNative(o, e) - margin, Vector128.MaxNative(o, e) + margin, _footOrigin, _footScale, _footLast);
        return _footprint.Any(rect.GetElement(0), rect.GetElement(1), rect.GetElement(2), rect.GetElement(3));
    }

    /// <summary>Marks the ground plan of every primitive of the hierarchy in the footprint, columns a metre wide or more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillColumns()
    {
        const int MaxColumns = ColumnTable.MaxSide;
        ref readonly var root = ref _nodes[0];
        var ex = _primTotal > 0 ? root.Max.X - root.Min.X : 0f;
        var ez = _primTotal > 0 ? root.Max.Z - root.Min.Z : 0f;
        var cell = float.MaxNative(float.MaxNative(ex, ez) / MaxColumns, 1f);
        var w = (int)Math.Clamp(MathF.Ceiling(ex / cell), 1f, MaxColumns);
        var d = (int)Math.Clamp(MathF.Ceiling(ez / cell), 1f, MaxColumns);
        _footprint.Reset(w, d);
        var corner = _primTotal > 0 ? new Vector2(root.Min.X, root.Min.Z) : Vector2.Zero;
        _footOrigin = Vector128.Create(corner.X, corner.Y, corner.X, corner.Y);
        _footScale = Vector128.Create(1f / cell);
        _footLast = Vector128.Create(w - 1f, d - 1f, w - 1f, d - 1f);

        // Primitives rather than leaves: a leaf's box may span empty ground between its members.
        foreach (ref readonly var p in _prims.AsSpan(0, _primTotal))
        {
            p.GetBounds(out var lo, out var hi);
            var rect = TerrainGrid.GridRect(lo.AsVector128(), hi.AsVector128(), _footOrigin, _footScale, _footLast);
            _footprint.Mark(rect.GetElement(0), rect.GetElement(1), rect.GetElement(2), rect.GetElement(3));
        }

        _footprint.Seal();
    }

    /// <summary>Enters a terrain, or replaces the one of the same collider.</summary>
    internal void AddTerrain(TerrainEntry entry)
    {
        for (var k = 0; k < _terrainList.Count; k++)
        {
            if (_terrainList[k].Owner == entry.Owner)
            {
                _terrainList[k] = entry;
                return;
            }
        }

        _terrainList.Add(entry);
    }

    internal void Add(Collider c)
    {
        if (c.Slot >= 0)
        {
            return;
        }

        c.Slot = _colliders.Count;
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void Remove(Collider c)
    {
        var slot = c.Slot;
        if (slot < 0 || slot >= _colliders.Count || _colliders[slot] != c)
        {
            return;
        }

        var last = _colliders.Count - 1;
        _colliders[slot] = _colliders[last];
        _colliders[slot].Slot = slot;
        _colliders.RemoveAt(last);
        c.Slot = -1;
        _structureDirty = true;
    }

    /// <summary>World primitives of every enabled collider, terrain as tiles, in collider order (for the reference caster).</summary>
    internal void CopyPrimitives(List<Primitive> into, out TerrainEntry[] terrains)
    {
        EnsureCurrent();
        for (var k = 0; k < _primTotal; k++)
        {
            into.Add(_prims[k]);
        }

        terrains = _terrains;
    }

    internal Collider ColliderAt(int owner) => _colliders[owner];

    internal bool Finish(in SweepHit best, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (best.Owner < 0)
        {
            return false;
        }

        hit.Distance = MathF.Min(best.Distance, maxDistance);
        hit.Point = best.Point;
        hit.Normal = best.Normal;
        hit.Collider = _colliders[best.Owner];
        return true;
    }

    /// <summary>The reach plus a little slack, so a hit exactly at the reach is not lost to rounding.</summary>
    internal static float Reach(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance + 1e-5f + maxDistance * 1e-6f;

    /// <summary>Whether every component is finite, in one vector step: v - v is zero then and NaN otherwise.</summary>
    internal static bool IsFinite(Vector3 v)
    {
        var w = v.AsVector128();
        return Vector128.EqualsAll(w - w, Vector128<float>.Zero);
    }

    private static PrimitiveTemplate Template(Collider c, int owner)
        => new(owner, 1 << (c.SceneObject.Layer & 31), c.IsTrigger ? PrimitiveKind.TriggerFlag : 0);

    private static bool Changed(Collider c)
        => c.Node.Version != c.SeenVersion || c.SceneObject.Layer != c.SeenLayer || c.IsTrigger != c.SeenTrigger || c.ShapeStamp != c.SeenShape;

    private static void Remember(Collider c)
    {
        c.SeenVersion = c.Node.Version;
        c.SeenLayer = c.SceneObject.Layer;
        c.SeenTrigger = c.IsTrigger;
        c.SeenShape = c.ShapeStamp;
    }

    private void EnsureCurrent()
    {
        if (_structureDirty)
        {
            Rebuild();
            return;
        }

        if (AutoSyncTransforms)
        {
            Poll();
            return;
        }

        if (_context is null)
        {
            return;
        }

        var time = _context.Time;
        if (time.FrameCount != _seenFrame || time.FixedTime != _seenFixedTime)
        {
            Poll();
        }
    }

    private void MarkSeen()
    {
        if (_context is not null)
        {
            _seenFrame = _context.Time.FrameCount;
            _seenFixedTime = _context.Time.FixedTime;
        }
    }

    /// <summary>Rewrites the primitives of changed colliders in place and refits; rebuilds when a count changed.</summary>
    private void Poll()
    {
        MarkSeen();
        var moved = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Changed(c))
            {
                continue;
            }

            Remember(c);
            _scratch.Clear();
            c.AppendPrimitives(_scratch, Template(c, i), this);
            if (_scratch.Count != _primCount[i])
            {
                Rebuild();
                return;
            }

            for (var s = 0; s < _scratch.Count; s++)
            {
                _prims[_posOf[_firstPrim[i] + s]] = _scratch[s];
            }

            moved = true;
        }

        if (moved)
        {
            _terrains = [.. _terrainList];
            Refit();
            FillColumns();
            _wide.Fold(_nodes, _nodeCount);
        }
    }

    private void Refit()
    {
        for (var n = _nodeCount - 1; n >= 0; n--)
        {
            ref var node = ref _nodes[n];
            if (node.Count > 0)
            {
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                for (var k = node.First; k < node.First + node.Count; k++)
                {
                    _prims[k].GetBounds(out var a, out var b);
                    lo = Vector3.Min(lo, a);
                    hi = Vector3.Max(hi, b);
                }

                node.Min = lo;
                node.Max = hi;
            }
            else if (_primTotal > 0)
            {
                node.Min = Vector3.Min(_nodes[node.First].Min, _nodes[node.First + 1].Min);
                node.Max = Vector3.Max(_nodes[node.First].Max, _nodes[node.First + 1].Max);
            }
        }
    }
}
