namespace Vask.Engine.Rendering;

/// <summary>
/// One merged mesh of a <see cref="SkinnedModel"/>: the parts sharing a kind of material, their
/// colours baked in; and the same made of the parts' coarse and far meshes, for the model seen small.
/// </summary>
public sealed class ModelPiece(Mesh mesh, Material material, bool castShadows, bool receiveShadows, Mesh? coarse = null, Mesh? far = null)
{
    public Mesh Mesh { get; } = mesh;

    /// <summary>The parts' coarse meshes merged alike; <see cref="Mesh"/> itself when they spare nothing.</summary>
    public Mesh Coarse { get; } = coarse ?? mesh;

    /// <summary>The parts' far meshes merged alike; <see cref="Coarse"/> when they spare nothing more.</summary>
    public Mesh Far { get; } = far ?? coarse ?? mesh;

    public Material Material { get; } = material;

    public bool CastShadows { get; } = castShadows;

    public bool ReceiveShadows { get; } = receiveShadows;

    public Mesh At(MeshDetail detail) => detail switch
    {
        MeshDetail.Coarse => Coarse,
        MeshDetail.Far => Far,
        _ => Mesh,
    };
}
