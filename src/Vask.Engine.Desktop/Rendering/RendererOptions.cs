using Vask.Engine.Rendering;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>Switches for the renderer's costlier features, so a benchmark can price each one and a settings screen can set them.</summary>
public sealed class RendererOptions
{
    /// <summary>The largest map and nearest reach of <see cref="ShadowQuality.Low"/>.</summary>
    public const int LowShadowMapSize = 1024;

    public const float LowShadowDistance = 35f;

    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Low caps the map at <see cref="LowShadowMapSize"/> texels and the reach at
    /// <see cref="LowShadowDistance"/> metres and samples it once a pixel, with harder edges;
    /// High keeps the scene's own and softens the edges; Off draws none. Unless set, it follows
    /// the GL in use: a software rasteriser shades High's four reads of the map at every pixel on
    /// the processor, and gets Low.
    /// </summary>
    public ShadowQuality ShadowQuality
    {
        get => _shadowQuality ?? (_softwareRenderer is true ? SoftwareShadowQuality : ShadowQuality.High);
        set => _shadowQuality = value;
    }

    /// <summary>Lets <see cref="ShadowQuality"/> follow the GL in use again after it was set.</summary>
    public void FollowRendererShadows() => _shadowQuality = null;

    /// <summary>The shadows a software rasteriser draws unless told otherwise.</summary>
    public const ShadowQuality SoftwareShadowQuality = ShadowQuality.Low;

    private ShadowQuality? _shadowQuality;

    /// <summary>Keep the still casters in a map drawn again only when the sun or the covered area moves.</summary>
    public bool ShadowCaching { get; set; } = true;

    private bool? _mergeModels;

    /// <summary>
    /// Leave ground that is nowhere steeper than the sun is high out of the shadow casters: it
    /// could shadow only itself, and cannot; what stands on it still casts and it still receives.
    /// </summary>
    public bool LeaveOutGentleGround { get; set; } = true;

    /// <summary>
    /// Draw each skinned model (creatures, humanoids) as one merged mesh per material posed by a
    /// bone palette, rather than part by part: far fewer draw calls, which is what every driver
    /// pays for. Software GL pays per skinned vertex too, and measured slower merged while the
    /// models were drawn into the sun's map each frame as well; with <see cref="DiscShadows"/> it
    /// measured faster. Unless set, it is on except for a software rasteriser drawing moving
    /// shadows into the map.
    /// </summary>
    public bool MergeModels
    {
        get => _mergeModels ?? (_softwareRenderer is not true || DiscShadows);
        set => _mergeModels = value;
    }

    private float? _renderScale;
    // Unknown until the GL is up.
    private bool? _softwareRenderer;
    private int? _flushEvery;
    private bool? _discShadows;

    /// <summary>
    /// Moving things (creatures, people) cast a soft disc on the ground beneath them instead of
    /// being drawn into the sun's map every frame; the still world keeps its cached shadows. A
    /// software rasteriser shades the map and waits for it before the scene, each frame; discs are
    /// a few transparent triangles. Unless set, it follows the GL in use (<see cref="SuitRenderer"/>).
    /// </summary>
    public bool DiscShadows
    {
        get => _discShadows ?? false;
        set => _discShadows = value;
    }

    /// <summary>
    /// The share of the window's width and height the scene is drawn at before the edge pass
    /// spreads it over the window (the interface stays sharp): a software rasteriser pays for
    /// every pixel it shades, a graphics card hardly. From <see cref="MinRenderScale"/> to 1;
    /// unless set, it follows the GL in use (<see cref="SuitRenderer"/>). Without the edge pass
    /// (<see cref="EdgePass"/>) the scene is drawn at the window's size.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale ?? (_softwareRenderer is true ? SoftwareRenderScale : 1f);
        set => _renderScale = Math.Clamp(float.IsFinite(value) ? value : 1f, MinRenderScale, 1f);
    }

    /// <summary>Lets <see cref="RenderScale"/> follow the GL in use again after it was set.</summary>
    public void FollowRendererScale() => _renderScale = null;

    public const float MinRenderScale = 0.5f;

    /// <summary>The scale a software rasteriser draws the scene at unless told otherwise.</summary>
    public const float SoftwareRenderScale = 0.75f;

    /// <summary>
    /// Hands the GL what was drawn after this many draws of a pass, 0 never: a software
    /// rasteriser shades nothing until it is handed the work, so handing it over in parts lets its
    /// threads shade one part while the next is set up. Unless set, it follows the GL in use.
    /// </summary>
    public int FlushEvery
    {
        get => _flushEvery ?? 0;
        set => _flushEvery = Math.Max(0, value);
    }

    /// <summary>The draws a software rasteriser is handed at a time unless told otherwise.</summary>
    public const int SoftwareFlushEvery = 80;

    /// <summary>
    /// Chooses what was not set for the GL that draws: software rasterisers shade fewer pixels,
    /// get their work in parts, shadow moving things with discs, read the sun's map once a pixel,
    /// draw people and creatures with their lesser detail sooner and show each scene a frame late.
    /// </summary>
    public void SuitRenderer(string rendererName)
    {
        var software = IsSoftwareRenderer(rendererName);
        _discShadows ??= software;
        _softwareRenderer = software;
        _flushEvery ??= software ? SoftwareFlushEvery : 0;
    }

    /// <summary>True for the names the common software rasterisers give themselves.</summary>
    public static bool IsSoftwareRenderer(string rendererName)
    {
        ArgumentNullException.ThrowIfNull(rendererName);
        return rendererName.Length == 0
            || rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("software", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);
    }

    public bool FrustumCulling { get; set; } = true;

    /// <summary>
    /// A merged model (creature, person) that spans less than this share of the view's height is
    /// drawn with about half its segments; 0 draws every model in full. At 25 % a rat (1.1 m from
    /// nose to tail) turns coarse some 4 metres from the eye, a person some 6.5; side by side with
    /// the full mesh at that size the difference is hard to find.
    /// </summary>
    public float CoarseModelShare { get; set; } = 0.25f;

    /// <summary>
    /// Under this share of the view's height a merged model is drawn with its far meshes: about a
    /// third of the segments, every other ring and none of its smallest parts; 0 never. At 12 % a
    /// rat is far some 8 metres from the eye, a person some 14: about 90 pixels in a 720-pixel view.
    /// Unless set, it follows the GL in use: a software rasteriser, whose drawing thread pays for
    /// every triangle, takes <see cref="SoftwareFarModelShare"/>.
    /// </summary>
    public float FarModelShare
    {
        get => _farModelShare ?? (_softwareRenderer is true ? SoftwareFarModelShare : 0.12f);
        set => _farModelShare = value;
    }

    /// <summary>
    /// The far share a software rasteriser takes unless told otherwise: a rat is far some 5.3
    /// metres from the eye, a person some 9.3, about 130 pixels high; a crowd of 48 then draws some
    /// 4,000 triangles fewer. Side by side at that size the far mesh is hard to tell from the coarse.
    /// </summary>
    public const float SoftwareFarModelShare = 0.18f;

    private float? _farModelShare;

    /// <summary>
    /// Under this share of the view's height a merged model is drawn with its tiny meshes, where
    /// only the outline shows: a quarter of the segments and no part under a quarter of the largest beside it; 0 never.
    /// At 6 % a rat is tiny some 16 metres from the eye, a person some 28: about 43 pixels. Unless
    /// set, it follows the GL in use, as <see cref="FarModelShare"/> does.
    /// </summary>
    public float TinyModelShare
    {
        get => _tinyModelShare ?? (_softwareRenderer is true ? SoftwareTinyModelShare : 0.06f);
        set => _tinyModelShare = value;
    }

    /// <summary>The tiny share a software rasteriser takes unless told otherwise: half its far share, about 65 pixels.</summary>
    public const float SoftwareTinyModelShare = 0.09f;

    private float? _tinyModelShare;

    /// <summary>
    /// A lone renderer (a spark, a dropped item, a weapon in a hand) takes the lesser details at
    /// this many times the distance, in its own sizes, where a model takes them; 0 draws every one
    /// in full. A model's parts are a quarter of its size or less, so at 4 a lone mesh changes
    /// where such a part would: a spark 10 cm across is tiny from some 6 metres, about 11 pixels.
    /// </summary>
    public float LoneMeshReach { get; set; } = 4f;

    /// <summary>
    /// Ground whose nearest point is farther than this many metres is drawn with every other grid
    /// line, about a third of its triangles, its cells' edges kept whole so they meet
    /// without a crack; 0 never. Beyond 96 metres, deep in the fog, a cell of the grid is a few pixels.
    /// </summary>
    public float CoarseGroundBeyond { get; set; } = 96f;

    /// <summary>
    /// Small opaque moving things of one mesh and material (the sparks of a hit) are drawn as one
    /// batch a frame, placed on the processor, rather than one draw each.
    /// </summary>
    public bool RepeatBatching { get; set; } = true;

    /// <summary>Grass and far props sink into the ground at the end of their range rather than vanish at once.</summary>
    public bool DistanceFades { get; set; } = true;

    /// <summary>Merge static renderers per material; when off they are drawn one by one.</summary>
    public bool StaticBatching { get; set; } = true;

    public bool PointLights { get; set; } = true;

    public bool Fog { get; set; } = true;

    /// <summary>The sky's gradient, sun and clouds behind the scene; when off the camera's background colour shows.</summary>
    public bool Sky { get; set; } = true;

    /// <summary>Edges smoothed by a pass over the drawn scene before the interface.</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>
    /// Whether the scene goes through the edge pass: to smooth its edges, or, with smoothing off,
    /// to be spread over the window from a scale under 1 that was asked for (a software
    /// rasteriser's own scale applies only with smoothing on).
    /// </summary>
    public bool EdgePass => Antialiasing || _renderScale < 1f;

    /// <summary>
    /// Shows each scene in the frame after the one that drew it: the edge pass over the last
    /// picture is handed to the GL first and shaded while the new scene is set up, rather than
    /// after it at the end of the frame. The screen then trails input by a frame; the camera's
    /// screen points follow the picture shown (<see cref="Camera.ShownPose"/>). Needs the edge
    /// pass. Unless set, it follows the GL in use: a software rasteriser, which shades on the
    /// processors the frame is set up on, overlaps; a graphics card queues frames by itself.
    /// </summary>
    public bool OverlapFrames
    {
        get => _overlapFrames ?? _softwareRenderer is true;
        set => _overlapFrames = value;
    }

    /// <summary>Lets <see cref="OverlapFrames"/> follow the GL in use again after it was set.</summary>
    public void FollowRendererOverlap() => _overlapFrames = null;

    private bool? _overlapFrames;

    /// <summary>Ground drawn with its noise, rock, worn earth and shore per pixel; when off, as its plain vertex colours.</summary>
    public bool GroundLook { get; set; } = true;

    /// <summary>The shadow map's side for a scene asking for <paramref name="sceneSize"/>.</summary>
    public int ShadowMapSize(int sceneSize)
    {
        var size = Math.Clamp(sceneSize, 128, 4096);
        return ShadowQuality == ShadowQuality.Low ? Math.Min(size, LowShadowMapSize) : size;
    }

    /// <summary>How far shadows reach for a scene asking for <paramref name="sceneDistance"/>.</summary>
    public float ShadowDistance(float sceneDistance)
        => ShadowQuality == ShadowQuality.Low ? MathF.Min(sceneDistance, LowShadowDistance) : sceneDistance;
}
