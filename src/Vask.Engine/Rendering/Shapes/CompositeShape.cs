using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>Several shapes merged into one mesh, each with its own offset, rotation and colour: a model made of parts.</summary>
[ContentType]
public sealed class CompositeShape : MeshShape
{
    public List<MeshShape> Parts = [];

    protected override Mesh BuildLocal()
    {
        var parts = new List<MeshPart>(Parts.Count);
        foreach (var p in Parts)
        {
            parts.Add(new MeshPart(p.BuildMesh(), System.Numerics.Matrix4x4.Identity));
        }

        return MeshMerger.Merge(parts, "Composite");
    }

    protected override string Describe() => string.Join(";", Parts.Select(p => p.CacheKey()));
}
