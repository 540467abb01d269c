namespace Vask.Engine.Rendering;

/// <summary>Merges several meshes into one, keeping every vertex, colour and triangle of each part.</summary>
public static class MeshMerger
{
    public static Mesh Merge(IEnumerable<MeshPart> parts, string name = "Merged")
    {
        var b = new MeshBuilder();
        foreach (var p in parts)
        {
            b.Append(p.Mesh, p.Transform, p.Tint);
        }

        return b.ToMesh(name);
    }

    public static Mesh Merge(params MeshPart[] parts) => Merge((IEnumerable<MeshPart>)parts);
}
