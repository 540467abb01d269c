using System.Numerics;
using Raylib_cs;
using Color = Vask.Engine.Mathematics.Color;
using Material = Vask.Engine.Rendering.Material;
using Mesh = Vask.Engine.Rendering.Mesh;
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
    private ShaderProgram? _lit;
    private ShaderProgram? _depth;
    private TextureCache? _textures;
    private ShadowMap? _shadowMap;
    private int _staticVersion = -1;
    private bool _staticBatched;
    private long _frame;
    private LitLocations _loc;
    private int _depthModel;
    private int _depthViewProj;
    private Material? _boundMaterial;
    private bool _cullingOn;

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

        EnsureLoaded(context);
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
        _lit!.Use();
        SetSceneUniforms(world, settings, sun, eye, frustum, viewProj, shadowsOn, shadowViewProj, normalOffset);
        _boundMaterial = null;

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
        _lit?.Dispose();
        _depth?.Dispose();
        _textures?.Dispose();
        _lit = null;
        _depth = null;
        _textures = null;
        if (_context is not null)
        {
            _context.Disposing -= Dispose;
            _context = null;
        }
    }

    private void EnsureLoaded(EngineContext context)
    {
        if (_lit is not null)
        {
            return;
        }

        _context = context;
        context.Disposing += Dispose;
        _lit = ShaderProgram.Load(context.Assets, "Lit");
        _depth = ShaderProgram.Load(context.Assets, "Shadow");
        _textures = new TextureCache(context.Assets);
        _loc = new LitLocations(_lit);
        _depthModel = _depth.Location("uModel");
        _depthViewProj = _depth.Location("uViewProj");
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
            if (Options.FrustumCulling && !frustum.Intersects(b.Bounds))
            {
                stats.CulledObjects++;
                continue;
            }

            Add(new DrawItem(_staticMeshes[i], Matrix4x4.Identity, Matrix4x4.Identity, b.Material, b.ReceiveShadows, b.CastShadows,
                Vector3.Distance(eye, b.Bounds.Center)));
            stats.VisibleObjects++;
        }

        _visible.Clear();
        if (Options.FrustumCulling)
        {
            world.CollectVisible(frustum, _visible);
            stats.CulledObjects += world.DynamicRenderers.Count - _visible.Count;
        }
        else
        {
            foreach (var r in world.DynamicRenderers)
            {
                if (r.Mesh is not null)
                {
                    _visible.Add(r);
                }
            }
        }

        if (!_staticBatched)
        {
            foreach (var r in world.StaticRenderers)
            {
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
            return false;
        }

        lightViewProj = ShadowFit.LightViewProjection(camera, sun.Direction, settings.ShadowDistance, size, out var texel);
        normalOffset = texel * 1.5f;
        var lightFrustum = Frustum.FromViewProjection(lightViewProj);
        CollectCasters(world, lightFrustum);

        Rlgl.EnableFramebuffer(_shadowMap.Framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces: thin sheets (terrain, planes) must cast too; the normal offset keeps acne away.
        Rlgl.DisableBackfaceCulling();
        _depth!.Use();
        ShaderProgram.SetMatrix(_depthViewProj, lightViewProj);
        foreach (var c in _casters)
        {
            ShaderProgram.SetMatrix(_depthModel, c.Model);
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

        AddCasters(world.DynamicRenderers, lightFrustum);
        if (!_staticBatched)
        {
            AddCasters(world.StaticRenderers, lightFrustum);
        }
    }

    private void AddCasters(IReadOnlyList<MeshRenderer> renderers, in Frustum lightFrustum)
    {
        foreach (var r in renderers)
        {
            if (r.CastShadows && r.Mesh is not null && !r.DrawMaterial.IsTransparent && lightFrustum.Intersects(r.WorldBounds))
            {
                _casters.Add(new DrawItem(MeshOf(r.Mesh), r.LocalToWorld, Matrix4x4.Identity, r.DrawMaterial, false, true, 0));
            }
        }
    }

    private void SetSceneUniforms(RenderWorld world, RenderSettings settings, Light? sun, Vector3 eye, in Frustum frustum,
        in Matrix4x4 viewProj, bool shadowsOn, in Matrix4x4 shadowViewProj, float normalOffset)
    {
        ShaderProgram.SetMatrix(_loc.ViewProj, viewProj);
        ShaderProgram.Set(_loc.CameraPos, eye);
        var ambient = settings.AmbientIntensity;
        ShaderProgram.Set(_loc.AmbientSky, Rgb(settings.AmbientSkyColor) * ambient);
        ShaderProgram.Set(_loc.AmbientGround, Rgb(settings.AmbientGroundColor) * ambient);
        if (sun is not null)
        {
            ShaderProgram.Set(_loc.ToSun, -Vector3.Normalize(sun.Direction));
            ShaderProgram.Set(_loc.SunColor, Rgb(sun.Color) * MathF.Max(0f, sun.Intensity));
        }
        else
        {
            ShaderProgram.Set(_loc.ToSun, Vector3.UnitY);
            ShaderProgram.Set(_loc.SunColor, Vector3.Zero);
        }

        var points = Options.PointLights ? GatherPointLights(world, eye, frustum) : 0;
        ShaderProgram.Set(_loc.PointCount, points);
        ShaderProgram.Set(_loc.PointPos, _pointPos, points);
        ShaderProgram.Set(_loc.PointColor, _pointColor, points);

        var fog = Options.Fog && settings.Fog;
        ShaderProgram.Set(_loc.Fog, new Vector4(Rgb(settings.FogColor), fog ? 1f : 0f));
        ShaderProgram.Set(_loc.FogRange, new Vector2(settings.FogStartDistance, settings.FogEndDistance));

        ShaderProgram.Set(_loc.ShadowParams, new Vector4(shadowsOn ? 1f : 0f, normalOffset, 0.0015f, settings.ShadowDistance));
        ShaderProgram.SetMatrix(_loc.ShadowViewProj, shadowViewProj);
        ShaderProgram.Set(_loc.Texture, 0);
        ShaderProgram.Set(_loc.ShadowMap, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowsOn && _shadowMap is not null ? _shadowMap.DepthTexture : _textures!.White.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    private int GatherPointLights(RenderWorld world, Vector3 eye, in Frustum frustum)
    {
        var count = 0;
        Span<float> dist = stackalloc float[MaxPointLights];
        foreach (var l in world.Lights)
        {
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
        if (!ReferenceEquals(m, _boundMaterial))
        {
            _boundMaterial = m;
            var c = m.EffectiveColor;
            ShaderProgram.Set(_loc.Color, new Vector4(c.R, c.G, c.B, c.A));
            ShaderProgram.Set(_loc.Emission, Rgb(m.Emission));
            ShaderProgram.Set(_loc.Gloss, m.Glossiness);
            ShaderProgram.Set(_loc.Unlit, m.Unlit ? 1f : 0f);
            ShaderProgram.Set(_loc.DoubleSided, m.DoubleSided ? 1f : 0f);
            Rlgl.EnableTexture(_textures!.Get(m.Texture));
            SetCulling(!m.DoubleSided);
        }

        ShaderProgram.Set(_loc.ReceiveShadows, item.Receive ? 1f : 0f);
        ShaderProgram.SetMatrix(_loc.Model, item.Model);
        ShaderProgram.SetMatrix(_loc.NormalMatrix, item.Normal);
        if (item.Mesh.Draw())
        {
            stats.DrawCalls++;
            stats.Triangles += item.Mesh.TriangleCount;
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

    private readonly record struct DrawItem(GpuMesh Mesh, Matrix4x4 Model, Matrix4x4 Normal, Material Material, bool Receive, bool Cast, float Distance);

    private readonly struct LitLocations(ShaderProgram p)
    {
        public readonly int Model = p.Location("uModel");
        public readonly int NormalMatrix = p.Location("uNormalMatrix");
        public readonly int ViewProj = p.Location("uViewProj");
        public readonly int Color = p.Location("uColor");
        public readonly int Emission = p.Location("uEmission");
        public readonly int Gloss = p.Location("uGloss");
        public readonly int Unlit = p.Location("uUnlit");
        public readonly int DoubleSided = p.Location("uDoubleSided");
        public readonly int ReceiveShadows = p.Location("uReceiveShadows");
        public readonly int Texture = p.Location("uTexture");
        public readonly int CameraPos = p.Location("uCameraPos");
        public readonly int AmbientSky = p.Location("uAmbientSky");
        public readonly int AmbientGround = p.Location("uAmbientGround");
        public readonly int ToSun = p.Location("uToSun");
        public readonly int SunColor = p.Location("uSunColor");
        public readonly int PointCount = p.Location("uPointCount");
        public readonly int PointPos = p.Location("uPointPos");
        public readonly int PointColor = p.Location("uPointColor");
        public readonly int Fog = p.Location("uFog");
        public readonly int FogRange = p.Location("uFogRange");
        public readonly int ShadowMap = p.Location("uShadowMap");
        public readonly int ShadowViewProj = p.Location("uShadowViewProj");
        public readonly int ShadowParams = p.Location("uShadowParams");
    }
}
