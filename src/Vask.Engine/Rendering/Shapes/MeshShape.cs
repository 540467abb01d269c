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
