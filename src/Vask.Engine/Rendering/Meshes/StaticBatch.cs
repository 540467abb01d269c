namespace Vask.Engine.Rendering;

/// <summary>Static geometry of one material in one cell of the world, merged into a world-space mesh.</summary>
public sealed class StaticBatch(Material material, Mesh mesh, bool castShadows, bool receiveShadows)
{
    public Material Material { get; } = material;

    public Mesh Mesh { get; } = mesh;

    public AxisAlignedBox Bounds { get; } = mesh.Bounds;

    public bool CastShadows { get; } = castShadows;

    public bool ReceiveShadows { get; } = receiveShadows;
}
