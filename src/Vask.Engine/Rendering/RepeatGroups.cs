using System.Numerics;
using System.Runtime.InteropServices;

namespace Vask.Engine.Rendering;

/// <summary>
/// The frame's small opaque renderers that share a mesh, a material and how they are lit (the
/// sparks of a hit, the dust of an impact): gathered while the queue is collected, then each kind
/// seen more than once becomes one item that draws them all from a <see cref="RepeatBatch"/>.
/// </summary>
internal sealed class RepeatGroups
{
    /// <summary>Meshes larger than this are drawn on their own: placing their copies would cost more than a draw.</summary>
    public const int MaxVertices = 128;

    /// <summary>A kind not seen for this many frames is let go, so kinds that come and go do not pile up.</summary>
    public const int UnusedFrames = 600;

    private readonly Dictionary<(Mesh, Material, bool, bool, float), Group> _groups = [];
    private readonly List<Group> _used = [];
    private readonly List<(Mesh, Material, bool, bool, float)> _stale = [];
    private long _frame;

    /// <summary>The kinds kept, seen lately or not.</summary>
    public int Count => _groups.Count;

    public static bool Suits(Mesh mesh, Material material, DistanceFade fade)
        => mesh.VertexCount <= MaxVertices && !material.IsTransparent && !fade.IsActive;

    /// <summary>Gathers one renderer; <paramref name="pointLights"/> are the lights reaching it, and its batch takes those of all its copies.</summary>
    public void Add(Mesh mesh, Material material, bool receiveShadows, bool castShadows, float light, in Matrix4x4 model, float distance, byte pointLights = byte.MaxValue)
    {
        var key = (mesh, material, receiveShadows, castShadows, light);
        if (!_groups.TryGetValue(key, out var group))
        {
            group = new Group(new RepeatBatch(mesh), material, receiveShadows, castShadows, light);
            _groups[key] = group;
        }

        if (group.Places.Count == 0)
        {
            _used.Add(group);
            group.Nearest = distance;
            group.LastFrame = _frame;
            group.PointLights = 0;
        }

        group.Places.Add(model);
        group.Nearest = MathF.Min(group.Nearest, distance);
        group.PointLights |= pointLights;
    }

    /// <summary>Adds an item per kind gathered to <paramref name="opaque"/>, one batch for a kind seen more than once, and starts over.</summary>
    public void Emit(List<DrawItem> opaque)
    {
        foreach (var g in _used)
        {
            var places = CollectionsMarshal.AsSpan(g.Places);
            opaque.Add(places.Length == 1
                ? new DrawItem(g.Batch.Source, -1, places[0], MeshBuilder.NormalMatrix(places[0]), g.Material, g.ReceiveShadows, g.CastShadows, g.Nearest, null, g.Light, PointLights: g.PointLights)
                : new DrawItem(g.Batch.Place(places), -1, Matrix4x4.Identity, Matrix4x4.Identity, g.Material, g.ReceiveShadows, g.CastShadows, g.Nearest, null, g.Light, PointLights: g.PointLights));
            g.Places.Clear();
        }

        _used.Clear();
        if (++_frame % UnusedFrames == 0)
        {
            LetGoOfUnused();
        }
    }

    private void LetGoOfUnused()
    {
        _stale.Clear();
        foreach (var (key, g) in _groups)
        {
            if (_frame - g.LastFrame > UnusedFrames)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            _groups.Remove(key);
        }
    }

    private sealed class Group(RepeatBatch batch, Material material, bool receiveShadows, bool castShadows, float light)
    {
        public RepeatBatch Batch { get; } = batch;

        public Material Material { get; } = material;

        public bool ReceiveShadows { get; } = receiveShadows;

        public bool CastShadows { get; } = castShadows;

        public float Light { get; } = light;

        public List<Matrix4x4> Places { get; } = [];

        public float Nearest { get; set; }

        public byte PointLights { get; set; }

        public long LastFrame { get; set; }
    }
}
