namespace Vask.Engine.Rendering;

/// <summary>One merged mesh of a <see cref="SkinnedModel"/>: the parts sharing a kind of material, their colours baked in.</summary>
public sealed class ModelPiece(Mesh mesh, Material material, bool castShadows, bool receiveShadows)
{
    public Mesh Mesh { get; } = mesh;

    public Material Material { get; } = material;

    public bool CastShadows { get; } = castShadows;

    public bool ReceiveShadows { get; } = receiveShadows;
}
