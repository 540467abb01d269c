using System.Globalization;
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// An authored description of a mesh: a primitive, a terrain, or several shapes merged. Its mesh is
/// built once per engine and shared by every renderer with an equal description.
/// </summary>
public abstract class MeshShape
{
    /// <summary>Offset of the shape from its node.</summary>
    public Vector3 Center;

    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>Vertex colour, multiplied with the material's colour.</summary>
    public Color Color = Color.White;

    [ThreadStatic]
    private static bool _coarse;

    /// <summary>
    /// The same shape with about half as many segments around each curved part, for a model seen
    /// small; the mesh itself when the shape has nothing to spare (a box). Cached like <see cref="GetMesh"/>.
    /// </summary>
    public Mesh GetCoarseMesh()
    {
        var cache = MeshCache.Of(EngineContext.Current);
        var key = "coarse " + CacheKey();
        if (!cache.TryGet(key, out var mesh))
        {
            _coarse = true;
            try
            {
                mesh = BuildMesh();
            }
            finally
            {
                _coarse = false;
            }

            var full = GetMesh();
            if (mesh.TriangleCount >= full.TriangleCount)
            {
                mesh = full;
            }

            cache.Add(key, mesh);
        }

        return mesh;
    }

    /// <summary>The segments to turn a curve with: <paramref name="segments"/>, or about half (never under <paramref name="least"/>) while a coarse mesh is built.</summary>
    protected static int Detail(int segments, int least) => _coarse ? Math.Min(segments, Math.Max(least, (segments + 1) / 2)) : segments;

    public Mesh GetMesh()
    {
        var cache = MeshCache.Of(EngineContext.Current);
        var key = CacheKey();
        if (!cache.TryGet(key, out var mesh))
        {
            mesh = BuildMesh();
            cache.Add(key, mesh);
        }

        return mesh;
    }

    /// <summary>Builds the mesh with <see cref="Center"/>, <see cref="Rotation"/> and <see cref="Color"/> applied.</summary>
    public Mesh BuildMesh()
    {
        var local = BuildLocal();
        if (Center == Vector3.Zero && Rotation.IsIdentity && Color == Color.White)
        {
            return local;
        }

        var m = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Center);
        return MeshMerger.Merge([new MeshPart(local, m, Color)], local.Name);
    }

    /// <summary>A text equal for equal descriptions.</summary>
    public string CacheKey() => string.Create(CultureInfo.InvariantCulture, $"{GetType().Name}({Describe()}) @{Center} {Rotation} {Color}");

    protected abstract Mesh BuildLocal();

    protected abstract string Describe();
}
