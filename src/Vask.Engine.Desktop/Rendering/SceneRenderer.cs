using System.Numerics;
using Raylib_cs;
using Color = Vask.Engine.Mathematics.Color;
using Material = Vask.Engine.Rendering.Material;
using Mesh = Vask.Engine.Rendering.Mesh;
using Vask.Engine.Diagnostics;
using Vask.Engine.Rendering;
using Vask.Engine.Timing;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// Draws the scene through the main camera: a depth map from the sun, then opaque surfaces front
/// to back, then transparent ones back to front, all lit by our own shaders with ambient, sun,
/// point lights and fog. Static renderers are merged per material and cell; everything is culled
/// against the view. The world is left-handed and so is the projection, so the engine's front
/// faces come out clockwise on screen: culling removes GL's "front" faces.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private const int MaxPointLights = 8;
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = [];
    private readonly List<GpuMesh> _staticMeshes = [];
    private readonly List<StaticBatch> _batches = [];
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<DrawItem> _casters = [];
    private readonly List<MeshRenderer> _visible = [];
    private readonly List<Mesh> _stale = [];
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[MaxPointLights];
    private readonly Comparison<DrawItem> _frontToBack = static (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly Comparison<DrawItem> _backToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    private EngineContext? _context;
    private readonly LitVariant?[] _variants = new LitVariant?[LitVariant.Count];
    private readonly Matrix4x4[] _boneScratch = new Matrix4x4[SkinnedModel.MaxBones];
    private ShaderProgram? _depth;
    private ShaderProgram? _depthSkinned;
    private int _depthSkinnedViewProj;
    private int _depthSkinnedBones;
    private TextureCache? _textures;
    private ShadowMap? _shadowMap;
    private int _staticVersion = -1;
    private bool _staticBatched;
    private long _frame;
    private LitVariant? _active;
    private uint _boundTexture;
    private FrameUniforms _frameUniforms;
    private int _depthModel;
    private int _depthViewProj;
    private bool _cullingOn;
    private bool _shadowWarned;
    private bool _failed;
    private float _shadowDepthBias;

    public int Order => 100;

    public RendererOptions Options { get; } = new();

    public void Render(EngineContext context)
    {
        var world = RenderWorld.Of(context);
        var stats = RenderStats.Of(context);
        stats.Reset();
        var camera = world.MainCamera;
        if (camera is null)
        {
            return;
        }

        if (!EnsureLoaded(context))
        {
            return;
        }

        _frame++;
        Rlgl.DrawRenderBatchActive();
        camera.PixelWidth = Math.Max(1, Raylib.GetScreenWidth());
        camera.PixelHeight = Math.Max(1, Raylib.GetScreenHeight());
        var bg = Hosting.DesktopHost.Convert(camera.BackgroundColor);
        Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
        Rlgl.ClearScreenBuffers();

        RefreshStatic(world, stats);
        var settings = RenderSettings.Of(context);
        var viewProj = camera.ViewProjectionMatrix;
        var frustum = camera.Frustum;
        var eye = camera.Node.Position;
        Collect(world, frustum, eye, stats);

        var sun = world.Sun;
        var shadowsOn = Options.Shadows && settings.Shadows && sun is { Shadows: true } && sun.Intensity > 0f;
        var shadowViewProj = Matrix4x4.Identity;
        var normalOffset = 0f;
        if (shadowsOn)
        {
            shadowsOn = DrawShadowMap(world, camera, sun!, settings, stats, out shadowViewProj, out normalOffset);
        }

        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);
        _cullingOn = true;
        PrepareFrameUniforms(world, settings, sun, eye, frustum, viewProj, shadowsOn, shadowViewProj, normalOffset);
        _active = null;
        _boundTexture = 0;

        _opaque.Sort(_frontToBack);
        Rlgl.DisableColorBlend();
        foreach (var item in _opaque)
        {
            DrawLit(item, stats);
        }

        _transparent.Sort(_backToFront);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        foreach (var item in _transparent)
        {
            DrawLit(item, stats);
        }

        RestoreState();
        SweepUnused();
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            m.Dispose();
        }

        _meshes.Clear();
        ReleaseStatic();
        _shadowMap?.Dispose();
        _shadowMap = null;
        for (var i = 0; i < _variants.Length; i++)
        {
            _variants[i]?.Dispose();
            _variants[i] = null;
        }

        _depth?.Dispose();
        _depthSkinned?.Dispose();
        _textures?.Dispose();
        _depth = null;
        _textures = null;
        if (_context is not null)
        {
            _context.Disposing -= Dispose;
            _context = null;
        }
    }

    /// <summary>Loads the shaders on first use; when they cannot be loaded, says so once and draws nothing.</summary>
    private bool EnsureLoaded(EngineContext context)
    {
        if (_depth is not null)
        {
            return true;
        }

        if (_failed)
        {
            return false;
        }

        try
        {
            _depth = ShaderProgram.Load(context.Assets, "Shadow", "#define SKINNED 0\n");
            _depthSkinned = ShaderProgram.Load(context.Assets, "Shadow", "#define SKINNED 1\n");
            _variants[0] = new LitVariant(context.Assets, 0);
        }
        catch (Exception e) when (e is InvalidOperationException or Content.AssetException or IOException)
        {
            _failed = true;
            _depth?.Dispose();
            _depth = null;
            _depthSkinned?.Dispose();
            _depthSkinned = null;
            Log.Error($"The scene renderer is off: {e.Message}");
            return false;
        }

        _context = context;
        context.Disposing += Dispose;
        _textures = new TextureCache(context.Assets);
        _depthModel = _depth.Location("uModel");
        _depthViewProj = _depth.Location("uViewProj");
        _depthSkinnedViewProj = _depthSkinned!.Location("uViewProj");
        _depthSkinnedBones = _depthSkinned.Location("uBones");
        return true;
    }

    private void RefreshStatic(RenderWorld world, RenderStats stats)
    {
        if (_staticVersion == world.StaticVersion && _staticBatched == Options.StaticBatching)
        {
            stats.StaticBatches = _batches.Count;
            return;
        }

        ReleaseStatic();
        _staticVersion = world.StaticVersion;
        _staticBatched = Options.StaticBatching;
        if (_staticBatched)
        {
            _batches.AddRange(StaticBatcher.Build(world.StaticRenderers));
            foreach (var b in _batches)
            {
                _staticMeshes.Add(GpuMesh.Upload(b.Mesh));
            }
        }

        stats.StaticBatches = _batches.Count;
    }

    private void ReleaseStatic()
    {
        foreach (var m in _staticMeshes)
        {
            m.Dispose();
        }

        _staticMeshes.Clear();
        _batches.Clear();
    }

    private void Collect(RenderWorld world, in Frustum frustum, Vector3 eye, RenderStats stats)
    {
        _opaque.Clear();
        _transparent.Clear();
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if ((Options.FrustumCulling && !frustum.Intersects(b.Bounds)) || b.IsBeyondDrawDistance(eye))
            {
                stats.CulledObjects++;
                continue;
            }

            Add(new DrawItem(_staticMeshes[i], Matrix4x4.Identity, Matrix4x4.Identity, b.Material, b.ReceiveShadows, b.CastShadows,
                Vector3.Distance(eye, b.Bounds.Center)));
            stats.VisibleObjects++;
        }

        // Models first: merging marks their parts, which are then not drawn on their own.
        var models = world.Models;
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            model.Refresh();
            if (model.Pieces.Count == 0)
            {
                continue;
            }

            var bounds = model.WorldBounds;
            if (Options.FrustumCulling && !frustum.Intersects(bounds))
            {
                stats.CulledObjects++;
                continue;
            }

            var distance = Vector3.Distance(eye, bounds.Center);
            var pieces = model.Pieces;
            for (var k = 0; k < pieces.Count; k++)
            {
                var piece = pieces[k];
                Add(new DrawItem(MeshOf(piece.Mesh), Matrix4x4.Identity, Matrix4x4.Identity, piece.Material, piece.ReceiveShadows, piece.CastShadows, distance, model));
            }

            stats.VisibleObjects++;
        }

        _visible.Clear();
        if (Options.FrustumCulling)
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

        if (!_staticBatched)
        {
            var statics = world.StaticRenderers;
            for (var i = 0; i < statics.Count; i++)
            {
                var r = statics[i];
                if (r.Mesh is not null && (!Options.FrustumCulling || frustum.Intersects(r.WorldBounds)))
                {
                    _visible.Add(r);
                }
            }
        }

        foreach (var r in _visible)
        {
            Add(ItemOf(r, eye));
            stats.VisibleObjects++;
        }
    }

    private DrawItem ItemOf(MeshRenderer r, Vector3 eye)
    {
        var model = r.LocalToWorld;
        return new DrawItem(MeshOf(r.Mesh!), model, MeshBuilder.NormalMatrix(model), r.DrawMaterial, r.ReceiveShadows, r.CastShadows,
            Vector3.Distance(eye, r.WorldBounds.Center));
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

    private GpuMesh MeshOf(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = GpuMesh.Upload(mesh);
            _meshes[mesh] = g;
        }
        else
        {
            g.RefreshIfChanged();
        }

        g.LastUsedFrame = _frame;
        return g;
    }

    private bool DrawShadowMap(RenderWorld world, Camera camera, Light sun, RenderSettings settings, RenderStats stats,
        out Matrix4x4 lightViewProj, out float normalOffset)
    {
        var size = Math.Clamp(settings.ShadowMapSize, 128, 4096);
        if (_shadowMap is null || _shadowMap.Size != size)
        {
            _shadowMap?.Dispose();
            _shadowMap = ShadowMap.Create(size);
        }

        lightViewProj = Matrix4x4.Identity;
        normalOffset = 0f;
        if (_shadowMap is null)
        {
            if (!_shadowWarned)
            {
                _shadowWarned = true;
                Log.Warning("The sun's shadow map could not be made; shadows are off.");
            }

            return false;
        }

        lightViewProj = ShadowFit.LightViewProjection(camera, sun.Direction, settings.ShadowDistance, size, out var texel);
        normalOffset = texel * 1.5f;
        // A few centimetres of bias, in the map's depth units.
        _shadowDepthBias = 0.04f / (texel * size + ShadowFit.CasterReach);
        var lightFrustum = Frustum.FromViewProjection(lightViewProj);
        CollectCasters(world, lightFrustum);

        Rlgl.EnableFramebuffer(_shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces: thin sheets (terrain, planes) must cast too; the normal offset keeps acne away.
        Rlgl.DisableBackfaceCulling();
        _depthSkinned!.Use();
        ShaderProgram.SetMatrix(_depthSkinnedViewProj, lightViewProj);
        _depth!.Use();
        ShaderProgram.SetMatrix(_depthViewProj, lightViewProj);
        var skinnedOn = false;
        foreach (var c in _casters)
        {
            if ((c.Skin is not null) != skinnedOn)
            {
                skinnedOn = !skinnedOn;
                (skinnedOn ? _depthSkinned : _depth).Use();
            }

            if (c.Skin is not null)
            {
                UploadBones(_depthSkinnedBones, c.Skin);
            }
            else
            {
                ShaderProgram.SetMatrix(_depthModel, c.Model);
            }

            if (c.Mesh.Draw())
            {
                stats.ShadowDrawCalls++;
                stats.ShadowTriangles += c.Mesh.TriangleCount;
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableFramebuffer();
        return true;
    }

    private void CollectCasters(RenderWorld world, in Frustum lightFrustum)
    {
        _casters.Clear();
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.CastShadows && !b.Material.IsTransparent && lightFrustum.Intersects(b.Bounds))
            {
                _casters.Add(new DrawItem(_staticMeshes[i], Matrix4x4.Identity, Matrix4x4.Identity, b.Material, false, true, 0));
            }
        }

        var models = world.Models;
        for (var i = 0; i < models.Count; i++)
        {
            var model = models[i];
            if (model.Pieces.Count == 0 || !lightFrustum.Intersects(model.WorldBounds))
            {
                continue;
            }

            var pieces = model.Pieces;
            for (var k = 0; k < pieces.Count; k++)
            {
                var piece = pieces[k];
                if (piece.CastShadows)
                {
                    _casters.Add(new DrawItem(MeshOf(piece.Mesh), Matrix4x4.Identity, Matrix4x4.Identity, piece.Material, false, true, 0, model));
                }
            }
        }

        AddCasters(world.DynamicRenderers, lightFrustum);
        if (!_staticBatched)
        {
            AddCasters(world.StaticRenderers, lightFrustum);
        }
    }

    private void AddCasters(IReadOnlyList<MeshRenderer> renderers, in Frustum lightFrustum)
    {
        // Indexed: enumerating through the interface would allocate every frame.
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.CastShadows && !r.Absorbed && r.Mesh is not null && !r.DrawMaterial.IsTransparent && lightFrustum.Intersects(r.WorldBounds))
            {
                _casters.Add(new DrawItem(MeshOf(r.Mesh), r.LocalToWorld, Matrix4x4.Identity, r.DrawMaterial, false, true, 0));
            }
        }
    }

    private void PrepareFrameUniforms(RenderWorld world, RenderSettings settings, Light? sun, Vector3 eye, in Frustum frustum,
        in Matrix4x4 viewProj, bool shadowsOn, in Matrix4x4 shadowViewProj, float normalOffset)
    {
        var ambient = settings.AmbientIntensity;
        var fog = Options.Fog && settings.Fog;
        _frameUniforms = new FrameUniforms
        {
            ViewProj = viewProj,
            Eye = eye,
            AmbientSky = Rgb(settings.AmbientSkyColor) * ambient,
            AmbientGround = Rgb(settings.AmbientGroundColor) * ambient,
            ToSun = sun is null ? Vector3.UnitY : -Vector3.Normalize(sun.Direction),
            SunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * MathF.Max(0f, sun.Intensity),
            PointCount = Options.PointLights ? GatherPointLights(world, eye, frustum) : 0,
            Fog = new Vector4(Rgb(settings.FogColor), fog ? 1f : 0f),
            FogRange = new Vector2(settings.FogStartDistance, settings.FogEndDistance),
            Shadows = shadowsOn,
            ShadowViewProj = shadowViewProj,
            ShadowParams = new Vector4(shadowsOn ? 1f : 0f, normalOffset, _shadowDepthBias, settings.ShadowDistance),
        };
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadowMap is not null ? _shadowMap.DepthTexture : _textures!.White.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Switches to the variant a material needs, giving it this frame's scene values once.</summary>
    private LitVariant Activate(Material m, bool skinned)
    {
        var flags = LitVariant.FlagsFor(m, _frameUniforms.Shadows, skinned);
        var v = _variants[flags] ??= new LitVariant(_context!.Assets, flags);
        if (v != _active)
        {
            v.Program.Use();
            _active = v;
        }

        if (v.SceneFrame == _frame)
        {
            return v;
        }

        v.SceneFrame = _frame;
        v.BoundMaterial = null;
        var f = _frameUniforms;
        var loc = v.Loc;
        ShaderProgram.SetMatrix(loc.ViewProj, f.ViewProj);
        ShaderProgram.Set(loc.CameraPos, f.Eye);
        ShaderProgram.Set(loc.AmbientSky, f.AmbientSky);
        ShaderProgram.Set(loc.AmbientGround, f.AmbientGround);
        ShaderProgram.Set(loc.ToSun, f.ToSun);
        ShaderProgram.Set(loc.SunColor, f.SunColor);
        ShaderProgram.Set(loc.PointCount, f.PointCount);
        ShaderProgram.Set(loc.PointPos, _pointPos, f.PointCount);
        ShaderProgram.Set(loc.PointColor, _pointColor, f.PointCount);
        ShaderProgram.Set(loc.Fog, f.Fog);
        ShaderProgram.Set(loc.FogRange, f.FogRange);
        ShaderProgram.Set(loc.ShadowParams, f.ShadowParams);
        ShaderProgram.SetMatrix(loc.ShadowViewProj, f.ShadowViewProj);
        ShaderProgram.Set(loc.Texture, 0);
        ShaderProgram.Set(loc.ShadowMap, 1);
        return v;
    }

    private int GatherPointLights(RenderWorld world, Vector3 eye, in Frustum frustum)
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
            if (!frustum.Intersects(Bounds.FromCenterSize(p, new Vector3(l.Range * 2f))))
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

        return count;
    }

    private void DrawLit(in DrawItem item, RenderStats stats)
    {
        var m = item.Material;
        var v = Activate(m, item.Skin is not null);
        var loc = v.Loc;
        if (!ReferenceEquals(m, v.BoundMaterial))
        {
            v.BoundMaterial = m;
            var c = m.EffectiveColor;
            ShaderProgram.Set(loc.Color, new Vector4(c.R, c.G, c.B, c.A));
            ShaderProgram.Set(loc.Emission, Rgb(m.Emission));
            ShaderProgram.Set(loc.Gloss, m.Glossiness);
            ShaderProgram.Set(loc.Unlit, m.Unlit ? 1f : 0f);
            ShaderProgram.Set(loc.DoubleSided, m.DoubleSided ? 1f : 0f);
        }

        if ((v.Flags & LitVariant.Texture) != 0)
        {
            var texture = _textures!.Get(m.Texture);
            if (texture != _boundTexture)
            {
                Rlgl.EnableTexture(texture);
                _boundTexture = texture;
            }
        }

        SetCulling(!m.DoubleSided);
        ShaderProgram.Set(loc.ReceiveShadows, item.Receive ? 1f : 0f);
        if (item.Skin is not null)
        {
            UploadBones(loc.Bones, item.Skin);
        }
        else
        {
            ShaderProgram.SetMatrix(loc.Model, item.Model);
            ShaderProgram.SetMatrix(loc.NormalMatrix, item.Normal);
        }

        if (item.Mesh.Draw())
        {
            stats.DrawCalls++;
            stats.Triangles += item.Mesh.TriangleCount;
        }
    }

    /// <summary>Hands the world matrices of a model's nodes to the bound program.</summary>
    private unsafe void UploadBones(int location, SkinnedModel model)
    {
        var bones = model.Bones;
        var count = Math.Min(bones.Count, _boneScratch.Length);
        if (location < 0 || count == 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            _boneScratch[i] = Matrix4x4.Transpose(bones[i].LocalToWorldMatrix);
        }

        fixed (Matrix4x4* p = _boneScratch)
        {
            Rlgl.SetUniformMatrices(location, p, count);
        }
    }

    private void SetCulling(bool on)
    {
        if (on == _cullingOn)
        {
            return;
        }

        _cullingOn = on;
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    private static void RestoreState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Frees uploaded meshes nobody drew for a while (views that went away).</summary>
    private void SweepUnused()
    {
        if (_frame % 600 != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (mesh, g) in _meshes)
        {
            if (_frame - g.LastUsedFrame > 600)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private struct FrameUniforms
    {
        public Matrix4x4 ViewProj;
        public Vector3 Eye;
        public Vector3 AmbientSky;
        public Vector3 AmbientGround;
        public Vector3 ToSun;
        public Vector3 SunColor;
        public int PointCount;
        public Vector4 Fog;
        public Vector2 FogRange;
        public bool Shadows;
        public Matrix4x4 ShadowViewProj;
        public Vector4 ShadowParams;
    }

    private readonly record struct DrawItem(GpuMesh Mesh, Matrix4x4 Model, Matrix4x4 Normal, Material Material, bool Receive, bool Cast, float Distance, SkinnedModel? Skin = null);
}
