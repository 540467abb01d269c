using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Static geometry of one material in one cell of the world, merged into a world-space mesh. With a
/// draw distance its pieces sink away over the last stretch of it (<paramref name="fadeDepth"/>:
/// the height of the tallest), so the batch is gone before it stops being drawn. A batch of ground
/// knows its steepest slope (<paramref name="groundSlope"/>, radians; below 0 for other geometry),
/// and may have a <paramref name="coarse"/> mesh of the same cell for when it is seen far off.
/// </summary>
public sealed class StaticBatch(Material material, Mesh mesh, bool castShadows, bool receiveShadows, float drawDistance = 0f, float fadeDepth = 0f,
    float groundSlope = -1f, Mesh? coarse = null)
{
    public Material Material { get; } = material;

    public Mesh Mesh { get; } = mesh;

    /// <summary>The cell's ground with every other grid line, meeting full cells without a crack; null when there is none.</summary>
    public Mesh? Coarse { get; } = coarse;

    public AxisAlignedBox Bounds { get; } = mesh.Bounds;

    public bool CastShadows { get; } = castShadows;

    public bool ReceiveShadows { get; } = receiveShadows;

    /// <summary>Beyond this distance from the camera the batch is not drawn (0: no limit).</summary>
    public float DrawDistance { get; } = drawDistance;

    public DistanceFade Fade { get; } = drawDistance > 0f ? new DistanceFade(drawDistance, fadeDepth) : default;

    /// <summary>The steepest slope of a batch of ground in radians; below 0 when the batch is not ground.</summary>
    public float GroundSlope { get; } = groundSlope;

    /// <summary>
    /// Whether the batch goes into the sun's map under a sun <paramref name="sunElevation"/>
    /// radians above the horizon (null: always, as authored). Ground has only itself beneath, and
    /// ground no steeper than the sun is high cannot rise into a sunbeam that touched it, so
    /// it would only cost the map triangles and texels; whatever else stands on it still casts.
    /// </summary>
    public bool CastsUnder(float? sunElevation) =>
        CastShadows && (GroundSlope < 0f || sunElevation is not { } elevation || GroundSlope > elevation);

    /// <summary>Whether the batch is out of its draw distance from <paramref name="eye"/>.</summary>
    public bool IsBeyondDrawDistance(Vector3 eye) => DrawDistance > 0f && IsFartherThan(eye, DrawDistance);

    /// <summary>Whether the batch's nearest point is more than <paramref name="metres"/> from <paramref name="eye"/>.</summary>
    public bool IsFartherThan(Vector3 eye, float metres) => Bounds.IsFartherThan(eye, metres);
}
