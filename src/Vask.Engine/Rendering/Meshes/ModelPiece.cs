namespace Vask.Engine.Rendering;

/// <summary>
/// One merged mesh of a <see cref="SkinnedModel"/>: the parts sharing a kind of material, their
/// colours baked in; and the same made of the parts' meshes at each lesser <see cref="MeshDetail"/>,
/// for the model seen small.
/// </summary>
public sealed class ModelPiece
{
    private static readonly int Details = Enum.GetValues<MeshDetail>().Length;

    private readonly Mesh[] _levels;

    /// <param name="lesser">The merges at <see cref="MeshDetail.Coarse"/> and on, in order; each one
    /// missing, or sparing nothing over the one before it, is the one before it.</param>
    public ModelPiece(Mesh mesh, Material material, bool castShadows, bool receiveShadows, params IReadOnlyList<Mesh?> lesser)
    {
        Material = material;
        CastShadows = castShadows;
        ReceiveShadows = receiveShadows;
        _levels = new Mesh[Details];
        _levels[0] = mesh;
        for (var i = 1; i < _levels.Length; i++)
        {
            var finer = _levels[i - 1];
            var own = i - 1 < lesser.Count ? lesser[i - 1] : null;
            _levels[i] = own is not null && own.TriangleCount < finer.TriangleCount ? own : finer;
        }
    }

    public Mesh Mesh => _levels[0];

    public Material Material { get; }

    public bool CastShadows { get; }

    public bool ReceiveShadows { get; }

    public Mesh At(MeshDetail detail) => _levels[(int)detail];
}
