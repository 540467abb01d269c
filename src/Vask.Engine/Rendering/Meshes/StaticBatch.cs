using System.Numerics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Static geometry of one material in one cell of the world, merged into a world-space mesh. With a
/// draw distance its pieces sink away over the last stretch of it (<paramref name="fadeDepth"/>:
/// the height of the tallest), so the batch is gone before it stops being drawn.
/// </summary>
public sealed class StaticBatch(Material material, Mesh mesh, bool castShadows, bool receiveShadows, float drawDistance = 0f, float fadeDepth = 0f)
{
    public Material Material { get; } = material;

    public Mesh Mesh { get; } = mesh;

    public AxisAlignedBox Bounds { get; } = mesh.Bounds;

    public bool CastShadows { get; } = castShadows;

    public bool ReceiveShadows { get; } = receiveShadows;

    /// <summary>Beyond this distance from the camera the batch is not drawn (0: no limit).</summary>
    public float DrawDistance { get; } = drawDistance;

    public DistanceFade Fade { get; } = drawDistance > 0f ? new DistanceFade(drawDistance, fadeDepth) : default;

    /// <summary>Whether the batch is out of its draw distance from <paramref name="eye"/>.</summary>
    public bool IsBeyondDrawDistance(Vector3 eye)
    {
        if (DrawDistance <= 0f)
        {
            return false;
        }

        var nearest = Vector3.Clamp(eye, Bounds.Min, Bounds.Max);
        return Vector3.DistanceSquared(eye, nearest) > DrawDistance * DrawDistance;
    }
}
