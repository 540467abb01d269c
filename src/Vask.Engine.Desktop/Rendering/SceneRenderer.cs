using System.Numerics;
using Raylib_cs;
using Vask.Engine.Diagnostics;
using Vask.Engine.Rendering;
using Vask.Engine.Timing;
using Color = Vask.Engine.Mathematics.Color;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// Draws the scene through the main camera: a depth map from the sun, then opaque surfaces front
/// to back, then transparent ones back to front, all lit by our own shaders with ambient, sun,
/// point lights and fog. What is drawn, and in which order, the engine's <see cref="RenderQueue"/>
/// decides; this runs its items through the passes. The world is left-handed and so is the
/// projection, so the engine's front faces come out clockwise on screen: culling removes GL's
/// "front" faces.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    private readonly RenderQueue _queue = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly BonePalette _bones = new();
    // The uploaded mesh of each item of the queue's lists, in their order.
    private readonly List<GpuMesh> _opaqueMeshes = [];
    private readonly List<GpuMesh> _transparentMeshes = [];

    private EngineContext? _context;
    private ShadowPass? _shadow;
    private LitPass? _lit;
    private SkyPass? _sky;
    private AntialiasPass? _antialias;
    // The camera whose picture the edge pass keeps to show next frame.
    private Camera? _heldCamera;
    private long _frame;
    private bool _failed;

    public int Order => 100;

    public RendererOptions Options { get; } = new();

    public void Render(EngineContext context)
    {
        var world = RenderWorld.Of(context);
        var stats = RenderStats.Of(context);
        stats.Reset();
        var cover = Hosting.ScreenCover.Of(context);
        var camera = world.MainCamera;
        // Loaded before any camera is, so the options suit the GL from the menus on.
        if (!EnsureLoaded(context) || camera is null)
        {
            DropHeld();
            cover.EnsureCleared();
            return;
        }

        _frame++;
        _meshes.BeginFrame(_frame);
        Rlgl.DrawRenderBatchActive();
        camera.PixelWidth = Math.Max(1, Raylib.GetScreenWidth());
        camera.PixelHeight = Math.Max(1, Raylib.GetScreenHeight());
        var bg = Hosting.DesktopHost.Convert(camera.BackgroundColor);
        Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
        // Through the edge pass every pixel of the screen is painted at the end: no clear here.
        if (!Options.EdgePass)
        {
            Rlgl.ClearScreenBuffers();
        }

        // The window's drawable size now: the size the GL layer kept from start-up stays at the first
        // window's, so a resized window would get its frame drawn into the old rectangle.
        var width = Math.Max(1, Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib.GetRenderHeight());
        var overlap = Options.EdgePass && Options.OverlapFrames;
        if (!overlap || camera != _heldCamera)
        {
            DropHeld();
        }

        // The last frame's picture shades while this one is set up.
        var shown = overlap && _antialias!.ShowHeld(width, height, Options.Antialiasing);
        if (shown)
        {
            GlExtras.Flush();
        }

        if (_queue.RefreshStatic(world, Options.StaticBatching))
        {
            _meshes.SetStatic(_queue.Batches);
        }

        stats.StaticBatches = _queue.Batches.Count;
        var settings = RenderSettings.Of(context);
        var viewProj = camera.ViewProjectionMatrix;
        var frustum = camera.Frustum;
        var eye = camera.Node.Position;
        var sun = world.Sun;
        var shadowsOn = Options.Shadows && Options.ShadowQuality != ShadowQuality.Off && settings.Shadows && sun is { Shadows: true } && sun.Intensity > 0f;
        var discShadows = shadowsOn && Options.DiscShadows;
        var viewHeightPerMetre = 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Before the items are collected: each takes the lights that reach it.
        var pointCount = Options.PointLights ? _queue.GatherPointLights(world, eye, frustum) : 0;
        _queue.Collect(world, frustum, eye, Options.FrustumCulling, stats, Options.MergeModels, Options.DistanceFades,
            discShadows ? -Vector3.Normalize(sun!.Direction) : null, Beyond(Options.CoarseModelShare, viewHeightPerMetre), Beyond(Options.FarModelShare, viewHeightPerMetre),
            Beyond(Options.TinyModelShare, viewHeightPerMetre), Options.CoarseGroundBeyond, Options.RepeatBatching, Options.LoneMeshReach);
        _meshes.Resolve(_queue.Opaque, _opaqueMeshes);
        _meshes.Resolve(_queue.Transparent, _transparentMeshes);

        var shadowViewProj = Matrix4x4.Identity;
        var normalOffset = 0f;
        var shadowDistance = Options.ShadowDistance(settings.ShadowDistance);
        if (shadowsOn)
        {
            shadowsOn = _shadow!.Draw(_queue, _meshes, _bones, world, camera, sun!, Options.ShadowMapSize(settings.ShadowMapSize), shadowDistance,
                Options.ShadowCaching, stats, out shadowViewProj, out normalOffset, Options.LeaveOutGentleGround, movingCasters: !discShadows);
        }

        if (shadowsOn && !discShadows && Options.FlushEvery > 0)
        {
            // The sun's map is shaded while the scene's first draws are set up.
            GlExtras.Flush();
        }

        var (sceneWidth, sceneHeight) = Options.EdgePass ? ScaledSize(width, height, Options.RenderScale) : (width, height);
        var antialias = Options.EdgePass && _antialias!.Begin(sceneWidth, sceneHeight, bg);
        if (!antialias)
        {
            (sceneWidth, sceneHeight) = (width, height);
            if (Options.EdgePass)
            {
                Rlgl.ClearScreenBuffers();
            }
        }

        stats.SceneWidth = sceneWidth;
        stats.SceneHeight = sceneHeight;
        Rlgl.Viewport(0, 0, sceneWidth, sceneHeight);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);
        var uniforms = FrameUniformsOf(settings, sun, eye, pointCount, viewProj, shadowsOn, shadowViewProj, normalOffset, shadowDistance);
        _lit!.Begin(_frame, uniforms, _queue, _shadow!.Map is { } map ? map.DepthTexture : _lit.White, Options.FlushEvery);

        Rlgl.DisableColorBlend();
        _lit.Draw(_queue.Opaque, _opaqueMeshes, _bones, stats);
        if (Options.Sky)
        {
            _sky!.Draw(viewProj, eye, Rgb(camera.BackgroundColor), uniforms.ToSun, uniforms.SunColor, uniforms.Time);
            _lit.Resume();
        }

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        _lit.Draw(_queue.Transparent, _transparentMeshes, _bones, stats);
        if (antialias && overlap)
        {
            _antialias!.Hold(width, height);
            // With nothing shown yet, the new picture is shown now, and again next frame.
            if (!shown)
            {
                _antialias.ShowHeld(width, height, Options.Antialiasing);
            }

            _heldCamera = camera;
            camera.SetShownPose(camera.Pose);
            cover.Covered = true;
        }
        else if (antialias)
        {
            _antialias!.Finish(width, height, Options.Antialiasing);
            cover.Covered = true;
        }
        else
        {
            // Drawn straight to the screen: no picture is kept for the next frame.
            DropHeld();
        }

        RestoreState();
        _meshes.SweepUnused();
    }

    /// <summary>Forgets the picture kept to show next frame, and its camera's screen points follow the camera again.</summary>
    private void DropHeld()
    {
        _antialias?.Drop();
        if (_heldCamera is not null)
        {
            _heldCamera.SetShownPose(null);
            _heldCamera = null;
        }
    }

    public void Dispose()
    {
        DropHeld();
        _meshes.Dispose();
        _shadow?.Dispose();
        _shadow = null;
        _lit?.Dispose();
        _lit = null;
        _sky?.Dispose();
        _sky = null;
        _antialias?.Dispose();
        _antialias = null;
        if (_context is not null)
        {
            _context.Disposing -= Dispose;
            _context = null;
        }
    }

    /// <summary>Loads the shaders on first use; when they cannot be loaded, says so once and draws nothing.</summary>
    private bool EnsureLoaded(EngineContext context)
    {
        if (_lit is not null)
        {
            return true;
        }

        if (_failed)
        {
            return false;
        }

        ShadowPass? shadow = null;
        SkyPass? sky = null;
        AntialiasPass? antialias = null;
        try
        {
            shadow = ShadowPass.Load(context.Assets);
            sky = SkyPass.Load(context.Assets);
            antialias = AntialiasPass.Load(context.Assets);
            _lit = LitPass.Load(context.Assets);
            Options.SuitRenderer(GlExtras.RendererName());
            _shadow = shadow;
            _sky = sky;
            _antialias = antialias;
        }
        catch (Exception e) when (e is InvalidOperationException or Content.AssetException or IOException)
        {
            _failed = true;
            shadow?.Dispose();
            sky?.Dispose();
            antialias?.Dispose();
            Log.Error($"The scene renderer is off: {e.Message}");
            return false;
        }

        _context = context;
        context.Disposing += Dispose;
        return true;
    }

    private FrameUniforms FrameUniformsOf(RenderSettings settings, Light? sun, Vector3 eye, int pointCount,
        in Matrix4x4 viewProj, bool shadowsOn, in Matrix4x4 shadowViewProj, float normalOffset, float shadowDistance)
    {
        var ambient = settings.AmbientIntensity;
        var fog = Options.Fog && settings.Fog;
        return new FrameUniforms
        {
            ViewProj = viewProj,
            Eye = eye,
            AmbientSky = Rgb(settings.AmbientSkyColor) * ambient,
            AmbientGround = Rgb(settings.AmbientGroundColor) * ambient,
            ToSun = sun is null ? Vector3.UnitY : -Vector3.Normalize(sun.Direction),
            SunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * MathF.Max(0f, sun.Intensity),
            PointCount = pointCount,
            Fog = new Vector4(Rgb(settings.FogColor), fog ? 1f : 0f),
            FogRange = new Vector2(settings.FogStartDistance, settings.FogEndDistance),
            Shadows = shadowsOn,
            SharpShadows = Options.ShadowQuality == ShadowQuality.Low,
            Ground = Options.GroundLook,
            ShadowViewProj = shadowViewProj,
            ShadowParams = new Vector4(shadowsOn ? 1f : 0f, normalOffset, _shadow!.DepthBias, shadowDistance),
            Time = (float)Raylib.GetTime(),
        };
    }

    /// <summary>How many times its own size away a model spans <paramref name="share"/> of a view <paramref name="viewHeightPerMetre"/> high a metre off; 0 for no share.</summary>
    private static float Beyond(float share, float viewHeightPerMetre) => share > 0f ? 1f / (viewHeightPerMetre * share) : 0f;

    /// <summary>The scene's size for a window of <paramref name="width"/> by <paramref name="height"/> at <paramref name="scale"/>; at least a pixel each way.</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, float scale)
        => scale >= 1f ? (width, height) : (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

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

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
