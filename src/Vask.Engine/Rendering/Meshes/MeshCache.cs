namespace Vask.Engine.Rendering;

/// <summary>Meshes built from shapes, shared within one engine by the shape's description.</summary>
public sealed class MeshCache
{
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    public int Count => _meshes.Count;

    public static MeshCache Of(EngineContext context) => ContextService.Get<MeshCache>(context);

    public bool TryGet(string key, out Mesh mesh) => _meshes.TryGetValue(key, out mesh!);

    public void Add(string key, Mesh mesh) => _meshes[key] = mesh;

    public void Clear() => _meshes.Clear();
}
