using System.Numerics;
using System.Runtime.InteropServices;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// What a frame draws, decided without a GPU: static renderers merged per material and cell, the
/// draw items the camera sees (opaque front to back, transparent back to front), the shadow
/// casters inside the sun's view and the point lights nearest the eye. A backend turns the items
/// into draw calls; the lists are reused from frame to frame.
/// </summary>
public sealed class RenderQueue
{
    public const int MaxPointLights = 8;

    private readonly List<StaticBatch> _batches = [];
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<DrawItem> _casters = [];
    private readonly List<MeshRenderer> _visible = [];
    private readonly List<Matrix4x4> _discs = [];
    private readonly RepeatBatch _discBatch = new(DiscShadow.Mesh, turnNormals: false);
    private readonly RepeatGroups _repeats = new();
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[MaxPointLights];
    private readonly Comparison<DrawItem> _frontToBack = static (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly Comparison<DrawItem> _backToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
    private int _staticVersion = -1;
    private int _pointCount;

    /// <summary>The merged static geometry; empty when static batching is off.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Whether static renderers are drawn as <see cref="Batches"/> rather than one by one.</summary>
    public bool StaticBatched { get; private set; }

    /// <summary>Opaque items of the last <see cref="Collect"/>, nearest first.</summary>
    public ReadOnlySpan<DrawItem> Opaque => CollectionsMarshal.AsSpan(_opaque);

    /// <summary>Transparent items of the last <see cref="Collect"/>, farthest first.</summary>
    public ReadOnlySpan<DrawItem> Transparent => CollectionsMarshal.AsSpan(_transparent);

    /// <summary>The matrix of each disc shadow of the last <see cref="Collect"/>, drawn together as one item.</summary>
    public ReadOnlySpan<Matrix4x4> Discs => CollectionsMarshal.AsSpan(_discs);

    /// <summary>The world box around the moving casters of the last <see cref="CollectCasters"/>.</summary>
    public AxisAlignedBox MovingCasterBounds { get; private set; } = AxisAlignedBox.Empty;

    /// <summary>Opaque shadow casters of the last <see cref="CollectCasters"/>.</summary>
    public ReadOnlySpan<DrawItem> Casters => CollectionsMarshal.AsSpan(_casters);

    /// <summary>Position (w: range) of each point light of the last <see cref="GatherPointLights"/>, nearest first.</summary>
    public ReadOnlySpan<Vector4> PointPositions => _pointPos.AsSpan(0, _pointCount);

    /// <summary>Colour times intensity of each point light, in the order of <see cref="PointPositions"/>.</summary>
    public ReadOnlySpan<Vector3> PointColors => _pointColor.AsSpan(0, _pointCount);

    /// <summary>Rebuilds the static batches when the static renderers or the batching choice changed; true when it did.</summary>
    public bool RefreshStatic(RenderWorld world, bool batching)
    {
        if (_staticVersion == world.StaticVersion && StaticBatched == batching)
        {
            return false;
        }

        _batches.Clear();
        _staticVersion = world.StaticVersion;
        StaticBatched = batching;
        if (batching)
        {
            _batches.AddRange(StaticBatcher.Build(world.StaticRenderers));
        }

        return true;
    }

    /// <summary>
    /// Collects the items the camera at <paramref name="eye"/> sees (everything when
    /// <paramref name="cull"/> is off) and sorts them, counting visible and culled objects. With
    /// <paramref name="mergeModels"/> off, skinned models hand their parts back to be drawn one by one.
    /// With <paramref name="fades"/> off, nothing sinks away with the distance and a fading renderer
    /// is drawn whole however far it is. Given <paramref name="discShadowsToSun"/>, the direction to
    /// the sun, each model casting shadows gets a <see cref="DiscShadow"/> beneath it: all of them one
    /// transparent item, drawn before the other transparent ones since they lie on the ground.
    /// A merged model farther than <paramref name="coarseBeyond"/> times its size (0: never) is drawn
    /// with its pieces' coarse meshes, farther than <paramref name="farBeyond"/> times (0: never) with
    /// their far ones and farther than <paramref name="tinyBeyond"/> times (0: never) with their tiny ones.
    /// Ground whose nearest point is farther than <paramref name="coarseGroundBeyond"/> metres (0: never) is drawn coarse.
    /// With <paramref name="repeats"/>, small opaque renderers of one mesh and material are drawn as one batch.
    /// A lone renderer (a spark, a dropped item, a weapon in a hand) takes the models' lesser details
    /// at <paramref name="loneReach"/> times their distances in sizes (0: always full).
    /// Each item says which of the lights of the last <see cref="GatherPointLights"/> reach it, so
    /// gather them first.
    /// </summary>
    public void Collect(RenderWorld world, in Frustum frustum, Vector3 eye, bool cull, RenderStats stats, bool mergeModels = true, bool fades = true,
        Vector3? discShadowsToSun = null, float coarseBeyond = 0f, float farBeyond = 0f, float tinyBeyond = 0f, float coarseGroundBeyond = 0f,
        bool repeats = false, float loneReach = 0f)
    {
        _opaque.Clear();
        _transparent.Clear();
        _discs.Clear();
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if ((cull && !frustum.Intersects(b.Bounds)) || b.IsBeyondDrawDistance(eye))
            {
                stats.CulledObjects++;
                continue;
            }

            var mesh = b.Mesh;
            if (b.Coarse is not null && coarseGroundBeyond > 0f && b.IsFartherThan(eye, coarseGroundBeyond))
            {
                mesh = b.Coarse;
                stats.CoarseGround++;
            }

            Add(new DrawItem(mesh, i, Matrix4x4.Identity, Matrix4x4.Identity, b.Material, b.ReceiveShadows, b.CastShadows,
                Vector3.Distance(eye, b.Bounds.Center), Fade: fades ? b.Fade : default, PointLights: LightsReaching(b.Bounds, b.Material)));
            stats.VisibleObjects++;
        }

        // Models first: merging marks their parts, which are then not drawn on their own.
        var models = world.Models;
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            if (discShadowsToSun is { } toSun && model.CastsDiscShadow)
            {
                AddDiscShadow(model, frustum, eye, toSun, cull);
            }

            if (!mergeModels)
            {
                // Unmerged, the parts are drawn one by one with the dynamic renderers below.
                model.Unmerge();
                continue;
            }

            model.Refresh();
            if (model.Pieces.Count == 0)
            {
                continue;
            }

            var bounds = model.WorldBounds;
            if (cull && !frustum.Intersects(bounds))
            {
                stats.CulledObjects++;
                continue;
            }

            var distance = Vector3.Distance(eye, bounds.Center);
            var detail = DetailFor(model.DrawnDetail, distance / bounds.LargestSide, coarseBeyond, farBeyond, tinyBeyond);
            model.DrawnDetail = detail;
            switch (detail)
            {
                case MeshDetail.Coarse:
                    stats.CoarseModels++;
                    break;
                case MeshDetail.Far:
                    stats.FarModels++;
                    break;
                case MeshDetail.Tiny:
                    stats.TinyModels++;
                    break;
            }

            var pieces = model.Pieces;
            for (var k = 0; k < pieces.Count; k++)
            {
                var piece = pieces[k];
                Add(new DrawItem(piece.At(detail), -1, Matrix4x4.Identity, Matrix4x4.Identity, piece.Material, piece.ReceiveShadows, piece.CastShadows, distance, model, model.LightFactor,
                    PointLights: LightsReaching(bounds, piece.Material)));
            }

            stats.VisibleObjects++;
        }

        _visible.Clear();
        if (cull)
        {
            stats.CulledObjects += world.CollectVisible(frustum, _visible) - _visible.Count;
        }
        else
        {
            var all = world.DynamicRenderers;
            for (var i = 0; i < all.Count; i++)
            {
                var r = all[i];
                if (r.Mesh is not null && !r.Absorbed)
                {
                    _visible.Add(r);
                }
            }
        }

        if (!StaticBatched)
        {
            var statics = world.StaticRenderers;
            for (var i = 0; i < statics.Count; i++)
            {
                var r = statics[i];
                if (r.Mesh is not null && (!cull || frustum.Intersects(r.WorldBounds)))
                {
                    _visible.Add(r);
                }
            }
        }

        foreach (var r in _visible)
        {
            var bounds = r.WorldBounds;
            var fade = fades ? r.Fade : default;
            if (fade.IsGone(bounds, eye))
            {
                stats.CulledObjects++;
                continue;
            }

            var model = r.LocalToWorld;
            var material = r.DrawMaterial;
            var distance = Vector3.Distance(eye, bounds.Center);
            var mesh = r.Mesh!;
            if (loneReach > 0f && r.Shape is not null)
            {
                r.DrawnDetail = DetailFor(r.DrawnDetail, distance / MathF.Max(bounds.LargestSide, 1e-4f), coarseBeyond * loneReach, farBeyond * loneReach, tinyBeyond * loneReach);
                mesh = r.MeshAt(r.DrawnDetail)!;
                if (!ReferenceEquals(mesh, r.Mesh))
                {
                    stats.LesserLoneMeshes++;
                }
            }

            var lights = LightsReaching(bounds, material);
            if (repeats && RepeatGroups.Suits(mesh, material, fade))
            {
                _repeats.Add(mesh, material, r.ReceiveShadows, r.CastShadows, r.LightFactor, model, distance, lights);
            }
            else
            {
                Add(new DrawItem(mesh, -1, model, MeshBuilder.NormalMatrix(model), material, r.ReceiveShadows, r.CastShadows, distance, null, r.LightFactor, fade, lights));
            }

            stats.VisibleObjects++;
        }

        _repeats.Emit(_opaque);

        if (_discs.Count > 0)
        {
            Add(new DrawItem(_discBatch.Place(Discs), -1, Matrix4x4.Identity, Matrix4x4.Identity, DiscShadow.Material, false, false, float.MaxValue, PointLights: 0));
        }

        _opaque.Sort(_frontToBack);
        _transparent.Sort(_backToFront);
    }

    /// <summary>
    /// Collects the opaque shadow casters inside the sun's view: the still ones (static batches
    /// or renderers), the moving ones (models and dynamic renderers), or both. Given the sun's
    /// elevation, batches of ground too gentle to shadow themselves under it are left out.
    /// </summary>
    public void CollectCasters(RenderWorld world, in Frustum lightFrustum, bool still = true, bool moving = true, float? sunElevation = null)
    {
        _casters.Clear();
        MovingCasterBounds = AxisAlignedBox.Empty;
        if (still)
        {
            CollectStillCasters(world, lightFrustum, sunElevation);
        }

        if (moving)
        {
            CollectMovingCasters(world, lightFrustum);
        }
    }

    private void CollectStillCasters(RenderWorld world, in Frustum lightFrustum, float? sunElevation)
    {
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.CastsUnder(sunElevation) && !b.Material.IsTransparent && lightFrustum.Intersects(b.Bounds))
            {
                _casters.Add(new DrawItem(b.Mesh, i, Matrix4x4.Identity, Matrix4x4.Identity, b.Material, false, true, 0));
            }
        }

        if (!StaticBatched)
        {
            AddCasters(world.StaticRenderers, lightFrustum, moving: false);
        }
    }

    private void CollectMovingCasters(RenderWorld world, in Frustum lightFrustum)
    {
        var models = world.Models;
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            if (model.Pieces.Count == 0 || !lightFrustum.Intersects(model.WorldBounds))
            {
                continue;
            }

            var pieces = model.Pieces;
            MovingCasterBounds = MovingCasterBounds.Encapsulate(model.WorldBounds);
            if (model.ShadowMesh is { } shadow)
            {
                // Depth alone: every casting part in one draw.
                _casters.Add(new DrawItem(shadow, -1, Matrix4x4.Identity, Matrix4x4.Identity, pieces[0].Material, false, true, 0, model));
                continue;
            }

            for (var k = 0; k < pieces.Count; k++)
            {
                var piece = pieces[k];
                if (piece.CastShadows)
                {
                    _casters.Add(new DrawItem(piece.Mesh, -1, Matrix4x4.Identity, Matrix4x4.Identity, piece.Material, false, true, 0, model));
                }
            }
        }

        AddCasters(world.DynamicRenderers, lightFrustum, moving: true);
    }

    /// <summary>
    /// A bit for each gathered point light whose reach touches <paramref name="bounds"/>. A light
    /// adds nothing past its reach, so a surface lit without the others looks the same; an unlit
    /// material takes none.
    /// </summary>
    public byte LightsReaching(in AxisAlignedBox bounds, Material material)
    {
        if (material.Unlit)
        {
            return 0;
        }

        var mask = 0;
        for (var k = 0; k < _pointCount; k++)
        {
            var light = _pointPos[k];
            if (!bounds.IsFartherThan(new Vector3(light.X, light.Y, light.Z), light.W))
            {
                mask |= 1 << k;
            }
        }

        return (byte)mask;
    }

    /// <summary>Keeps up to <see cref="MaxPointLights"/> lit point lights whose reach the view touches, nearest the eye first; returns how many.</summary>
    public int GatherPointLights(RenderWorld world, Vector3 eye, in Frustum frustum)
    {
        var count = 0;
        Span<float> dist = stackalloc float[MaxPointLights];
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type != LightType.Point || l.Intensity <= 0f || l.Range <= 0f)
            {
                continue;
            }

            var p = l.Node.Position;
            if (!frustum.Intersects(AxisAlignedBox.FromCenterSize(p, new Vector3(l.Range * 2f))))
            {
                continue;
            }

            // Keep the nearest lights to the eye: insertion into a short sorted list.
            var d = Vector3.DistanceSquared(p, eye);
            var at = count;
            while (at > 0 && dist[at - 1] > d)
            {
                at--;
            }

            if (at >= MaxPointLights)
            {
                continue;
            }

            for (var k = Math.Min(count, MaxPointLights - 1); k > at; k--)
            {
                dist[k] = dist[k - 1];
                _pointPos[k] = _pointPos[k - 1];
                _pointColor[k] = _pointColor[k - 1];
            }

            dist[at] = d;
            _pointPos[at] = new Vector4(p, l.Range);
            _pointColor[at] = Rgb(l.Color) * l.Intensity;
            count = Math.Min(count + 1, MaxPointLights);
        }

        _pointCount = count;
        return count;
    }

    private void AddCasters(IReadOnlyList<MeshRenderer> renderers, in Frustum lightFrustum, bool moving)
    {
        // Indexed: enumerating through the interface would allocate every frame.
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.CastShadows && !r.Absorbed && r.Mesh is not null && !r.DrawMaterial.IsTransparent && lightFrustum.Intersects(r.WorldBounds))
            {
                _casters.Add(new DrawItem(r.Mesh, -1, r.LocalToWorld, Matrix4x4.Identity, r.DrawMaterial, false, true, 0));
                if (moving)
                {
                    MovingCasterBounds = MovingCasterBounds.Encapsulate(r.WorldBounds);
                }
            }
        }
    }

    /// <summary>
    /// The detail a thing <paramref name="sizesAway"/> times its size from the eye is drawn at. It
    /// keeps the detail it was <paramref name="drawn"/> at until it comes a little nearer than where
    /// that began, so a model whose size swings with its pose near a threshold does not flicker
    /// between two meshes.
    /// </summary>
    private static MeshDetail DetailFor(MeshDetail drawn, float sizesAway, float coarseBeyond, float farBeyond, float tinyBeyond)
    {
        const float Keep = 0.92f;
        bool Beyond(MeshDetail d, float beyond) => beyond > 0f && sizesAway > beyond * (drawn >= d ? Keep : 1f);
        return Beyond(MeshDetail.Tiny, tinyBeyond) ? MeshDetail.Tiny
            : Beyond(MeshDetail.Far, farBeyond) ? MeshDetail.Far
            : Beyond(MeshDetail.Coarse, coarseBeyond) ? MeshDetail.Coarse
            : MeshDetail.Full;
    }

    private void AddDiscShadow(SkinnedModel model, in Frustum frustum, Vector3 eye, Vector3 toSun, bool cull)
    {
        var bounds = model.CasterBounds;
        if (bounds.IsEmpty)
        {
            return;
        }

        var disc = DiscShadow.ModelMatrix(bounds, eye, toSun);
        var at = disc.Translation;
        // The length of the disc's longer half-axis, wherever it points.
        var reach = MathF.Max(new Vector3(disc.M11, disc.M12, disc.M13).Length(), new Vector3(disc.M31, disc.M32, disc.M33).Length());
        if (cull && !frustum.Intersects(AxisAlignedBox.FromCenterSize(at, new Vector3(reach * 2f, 0.1f, reach * 2f))))
        {
            return;
        }

        _discs.Add(disc);
    }

    private void Add(in DrawItem item)
    {
        if (item.Material.IsTransparent)
        {
            _transparent.Add(item);
        }
        else
        {
            _opaque.Add(item);
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
