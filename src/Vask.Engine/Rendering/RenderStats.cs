namespace Vask.Engine.Rendering;

/// <summary>What the renderer drew in the last frame, for benchmarks and overlays.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; set; }

    public int Triangles { get; set; }

    public int ShadowDrawCalls { get; set; }

    public int ShadowTriangles { get; set; }

    /// <summary>Times the map of still shadow casters was drawn this frame (0 while it is reused).</summary>
    public int ShadowRedraws { get; set; }

    /// <summary>Dynamic renderers and static batches drawn.</summary>
    public int VisibleObjects { get; set; }

    /// <summary>Dynamic renderers and static batches left out by the frustum.</summary>
    public int CulledObjects { get; set; }

    public int StaticBatches { get; set; }

    /// <summary>Models drawn with their coarse meshes, seen small.</summary>
    public int CoarseModels { get; set; }

    /// <summary>Merged models drawn with their far meshes.</summary>
    public int FarModels { get; set; }

    /// <summary>Merged models drawn with their tiny meshes.</summary>
    public int TinyModels { get; set; }

    /// <summary>Lone renderers (not parts of a model) drawn with fewer segments, seen small.</summary>
    public int LesserLoneMeshes { get; set; }

    /// <summary>Cells of ground drawn with their coarse meshes, seen far off.</summary>
    public int CoarseGround { get; set; }

    /// <summary>The pixels the scene was shaded at, which the window may show larger (0 before the first frame).</summary>
    public int SceneWidth { get; set; }

    public int SceneHeight { get; set; }

    public static RenderStats Of(EngineContext context) => ContextService.Get<RenderStats>(context);

    public void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        ShadowDrawCalls = 0;
        ShadowTriangles = 0;
        ShadowRedraws = 0;
        VisibleObjects = 0;
        CulledObjects = 0;
        CoarseModels = 0;
        FarModels = 0;
        TinyModels = 0;
        LesserLoneMeshes = 0;
        CoarseGround = 0;
    }
}
