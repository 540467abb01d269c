using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>
/// Several shapes merged into one mesh, each with its own offset, rotation and colour: a model made
/// of parts. Built far, it leaves out the parts under <see cref="FarLeastShare"/> of the whole's size
/// (eyes, studs); built tiny, those under <see cref="TinyLeastShare"/> of its largest part (ears,
/// noses, buckles), so a cluster of like parts (a creature's legs) keeps them all.
/// </summary>
[ContentType]
public sealed class CompositeShape : MeshShape
{
    /// <summary>The share of the whole's largest extent a part must reach to be kept in a far mesh.</summary>
    public const float FarLeastShare = 0.04f;

    /// <summary>The share of the largest part's largest extent a part must reach to be kept in a tiny mesh.</summary>
    public const float TinyLeastShare = 0.25f;

    public List<MeshShape> Parts = [];

    protected override Mesh BuildLocal()
    {
        var parts = new List<MeshPart>(Parts.Count);
        var whole = AxisAlignedBox.Empty;
        var largest = 0f;
        foreach (var p in Parts)
        {
            var mesh = p.BuildMesh();
            parts.Add(new MeshPart(mesh, System.Numerics.Matrix4x4.Identity));
            whole = whole.Encapsulate(mesh.Bounds);
            largest = MathF.Max(largest, mesh.Bounds.LargestSide);
        }

        var least = Building switch
        {
            MeshDetail.Far => FarLeastShare * whole.LargestSide,
            MeshDetail.Tiny => TinyLeastShare * largest,
            _ => 0f,
        };
        if (least > 0f)
        {
            parts.RemoveAll(p => p.Mesh.Bounds.LargestSide < least);
        }

        return MeshMerger.Merge(parts, "Composite");
    }

    protected override string Describe() => string.Join(";", Parts.Select(p => p.CacheKey()));
}
