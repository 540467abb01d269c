using System.Runtime.CompilerServices;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Rendering;

/// <summary>
/// Draws the mesh renderers below its node as a few merged meshes, each vertex carried by the
/// node of the part it came from, so an animated model of many parts costs one draw call per
/// kind of material instead of one per part. Parts are merged when their materials differ only
/// in colour; the colours are baked into the vertices, so a part's material changed afterwards
/// is not seen. The parts are the renderers below the node when the model is first drawn; parts
/// turning on or off (cloth variants) rebuild the merge, while renderers added later (a weapon
/// put in a hand, an arrow stuck in a bone) are drawn on their own, as are transparent parts,
/// static ones and parts beyond <see cref="MaxBones"/> nodes. <see cref="Rescan"/> takes the
/// parts again.
/// </summary>
[ContentType]
public sealed class SkinnedModel : SceneComponent
{
    public const int MaxBones = 32;

    private readonly List<MeshRenderer> _candidates = [];
    private bool _scanned;
    private readonly List<MeshRenderer> _parts = [];
    private readonly List<SceneNode> _bones = [];
    private readonly List<ModelPiece> _pieces = [];
    private int _signature;
    private bool _built;

    /// <summary>The nodes that carry the merged vertices, indexed by each vertex's bone.</summary>
    public IReadOnlyList<SceneNode> Bones => _bones;

    /// <summary>The renderers merged into <see cref="Pieces"/>.</summary>
    public IReadOnlyList<MeshRenderer> Parts => _parts;

    public IReadOnlyList<ModelPiece> Pieces => _pieces;

    /// <summary>
    /// Whether it gets a <see cref="DiscShadow"/> where discs stand in for moving shadows: off
    /// while the ground is far beneath it (a swimmer), where a disc at its feet would hang in the water.
    /// </summary>
    public bool CastsDiscShadow { get; set; } = true;

    /// <summary>The detail its pieces were last drawn at.</summary>
    public MeshDetail DrawnDetail { get; internal set; }

    /// <summary>Scales the light its merged parts take: below 1 in a place darker than the scene's lighting.</summary>
    public float LightFactor { get; set; } = 1f;

    /// <summary>
    /// Every shadow-casting part in one mesh, for the depth pass where materials do not matter;
    /// null when the pieces themselves are one draw or none.
    /// </summary>
    public Mesh? ShadowMesh { get; private set; }

    /// <summary>The world box around every merged part.</summary>
    public AxisAlignedBox WorldBounds
    {
        get
        {
            var b = AxisAlignedBox.Empty;
            for (var i = 0; i < _parts.Count; i++)
            {
                b = b.Encapsulate(_parts[i].WorldBounds);
            }

            return b;
        }
    }

    /// <summary>
    /// The world box around the shadow-casting parts shown now, merged or drawn one by one, reaching
    /// down to the lowest part shown: thin legs that cast no shadow still stand on the ground.
    /// </summary>
    public AxisAlignedBox CasterBounds
    {
        get
        {
            EnsureScanned();
            var b = AxisAlignedBox.Empty;
            var lowest = float.MaxValue;
            for (var i = 0; i < _candidates.Count; i++)
            {
                var r = _candidates[i];
                if (!Eligible(r))
                {
                    continue;
                }

                var part = r.WorldBounds;
                lowest = MathF.Min(lowest, part.Min.Y);
                if (r.CastShadows)
                {
                    b = b.Encapsulate(part);
                }
            }

            return b.IsEmpty || lowest >= b.Min.Y ? b : new AxisAlignedBox(b.Min with { Y = lowest }, b.Max);
        }
    }

    /// <summary>Checks the parts below and rebuilds the merge when they changed; called by the renderer each frame.</summary>
    public void Refresh()
    {
        EnsureScanned();

        var signature = 17;
        foreach (var r in _candidates)
        {
            if (Eligible(r))
            {
                signature = HashCode.Combine(signature, RuntimeHelpers.GetHashCode(r), RuntimeHelpers.GetHashCode(r.Mesh), RuntimeHelpers.GetHashCode(r.DrawMaterial));
            }
        }

        if (_built && signature == _signature)
        {
            return;
        }

        _signature = signature;
        _built = true;
        Build();
    }

    /// <summary>Hands the parts back to be drawn on their own, until the next <see cref="Refresh"/> merges them again.</summary>
    public void Unmerge()
    {
        if (_built)
        {
            Release();
        }
    }

    /// <summary>Takes the renderers below as the model's parts again, at the next draw.</summary>
    public void Rescan() => _scanned = false;

    private void EnsureScanned()
    {
        if (!_scanned)
        {
            _scanned = true;
            _candidates.Clear();
            Scan(Node);
        }
    }

    /// <summary>Every renderer below, active or not (a cloth variant may be switched on later).</summary>
    private void Scan(SceneNode node)
    {
        node.SceneObject.GetComponents(_candidates);
        for (var i = 0; i < node.ChildCount; i++)
        {
            Scan(node.Children[i]);
        }
    }

    protected override void OnEnable()
    {
        _built = false;
        _scanned = false;
        RenderWorld.Of(SceneObject.Scene.Context).Add(this);
    }

    protected override void OnDisable()
    {
        RenderWorld.Of(SceneObject.Scene.Context).Remove(this);
        Release();
    }

    private Mesh Merged(MeshCache cache, string cacheKey, List<(MeshRenderer Part, int Bone)> list, MeshDetail detail)
    {
        if (!cache.TryGet(cacheKey, out var mesh))
        {
            var b = new MeshBuilder();
            foreach (var (part, bone) in list)
            {
                b.Bone = bone;
                b.Append(part.MeshAt(detail)!, System.Numerics.Matrix4x4.Identity, part.DrawMaterial.EffectiveColor.WithAlpha(1f));
            }

            mesh = b.ToMesh(SceneObject.Name, keepBones: true);
            cache.Add(cacheKey, mesh);
        }

        return mesh;
    }

    private static bool Eligible(MeshRenderer r)
        => r.IsActiveAndEnabled && !r.Static && r.Mesh is not null && !r.DrawMaterial.IsTransparent;

    private void Release()
    {
        foreach (var p in _parts)
        {
            p.Absorbed = false;
        }

        _parts.Clear();
        _bones.Clear();
        _pieces.Clear();
        ShadowMesh = null;
        _built = false;
    }

    private void Build()
    {
        Release();
        _built = true;
        var groups = new Dictionary<(string, float, bool, bool, Color), List<(MeshRenderer Part, int Bone)>>();
        var order = new List<(string, float, bool, bool, Color)>();
        foreach (var r in _candidates)
        {
            if (!Eligible(r))
            {
                continue;
            }

            var bone = _bones.IndexOf(r.Node);
            if (bone < 0)
            {
                if (_bones.Count >= MaxBones)
                {
                    continue;
                }

                bone = _bones.Count;
                _bones.Add(r.Node);
            }

            var m = r.DrawMaterial;
            var key = (m.Texture, m.Glossiness, m.Unlit, m.DoubleSided, m.Emission);
            if (!groups.TryGetValue(key, out var list))
            {
                list = [];
                groups[key] = list;
                order.Add(key);
            }

            list.Add((r, bone));
            _parts.Add(r);
            r.Absorbed = true;
        }

        var cache = MeshCache.Of(SceneObject.Scene.Context);
        foreach (var key in order)
        {
            var list = groups[key];
            var partsKey = string.Join(',', list.Select(x => $"{RuntimeHelpers.GetHashCode(x.Part.Mesh)}/{RuntimeHelpers.GetHashCode(x.Part.DrawMaterial)}/{x.Bone}"));
            var mesh = Merged(cache, "model:" + partsKey, list, MeshDetail.Full);
            var coarse = Merged(cache, "model-coarse:" + partsKey, list, MeshDetail.Coarse);
            var far = Merged(cache, "model-far:" + partsKey, list, MeshDetail.Far);
            var tiny = Merged(cache, "model-tiny:" + partsKey, list, MeshDetail.Tiny);
            var first = list[0].Part.DrawMaterial;
            var material = new Material
            {
                Name = $"{SceneObject.Name} merged",
                Texture = first.Texture,
                Glossiness = first.Glossiness,
                Unlit = first.Unlit,
                DoubleSided = first.DoubleSided,
                Emission = first.Emission,
            };
            _pieces.Add(new ModelPiece(mesh, material, list.Exists(x => x.Part.CastShadows), list.Exists(x => x.Part.ReceiveShadows), coarse, far, tiny));
        }

        if (_pieces.Count(p => p.CastShadows) > 1)
        {
            var casters = order.SelectMany(k => groups[k]).Where(x => x.Part.CastShadows).ToList();
            var shadowKey = "model-shadow:" + string.Join(',', casters.Select(x => $"{RuntimeHelpers.GetHashCode(x.Part.Mesh)}/{x.Bone}"));
            if (!cache.TryGet(shadowKey, out var shadow))
            {
                var b = new MeshBuilder();
                foreach (var (part, bone) in casters)
                {
                    b.Bone = bone;
                    b.Append(part.Mesh!, System.Numerics.Matrix4x4.Identity, Color.White);
                }

                shadow = b.ToMesh(SceneObject.Name + " shadow", keepBones: true);
                cache.Add(shadowKey, shadow);
            }

            ShadowMesh = shadow;
        }
    }
}
