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

    private static readonly string[] DetailKeys = ["", "coarse ", "far ", "tiny "];

    [ThreadStatic]
    private static MeshDetail _building;

    /// <summary>
    /// The same shape built with fewer segments, for a model seen small (<see cref="MeshDetail.Coarse"/>),
    /// far (<see cref="MeshDetail.Far"/>) or tiny (<see cref="MeshDetail.Tiny"/>); the next finer mesh
    /// when it spares nothing more (a box is its own mesh at every detail). Cached like <see cref="GetMesh()"/>.
    /// </summary>
    public Mesh GetMesh(MeshDetail detail)
    {
        if (detail == MeshDetail.Full)
        {
            return GetMesh();
        }

        var cache = MeshCache.Of(EngineContext.Current);
        var key = DetailKeys[(int)detail] + CacheKey();
        if (!cache.TryGet(key, out var mesh))
        {
            var outer = _building;
            _building = detail;
            try
            {
                mesh = BuildMesh();
            }
            finally
            {
                _building = outer;
            }

            var finer = GetMesh(detail - 1);
            if (mesh.TriangleCount >= finer.TriangleCount)
            {
                mesh = finer;
            }

            cache.Add(key, mesh);
        }

        return mesh;
    }

    /// <summary>The detail the mesh being built now is built at.</summary>
    protected static MeshDetail Building => _building;

    /// <summary>
    /// The segments to turn a curve with: <paramref name="segments"/> in full, about half (never
    /// under <paramref name="least"/>) for a coarse mesh, about a third (never under
    /// <paramref name="farLeast"/>) for a far one and about a quarter (never under
    /// <paramref name="tinyLeast"/>) for a tiny one.
    /// </summary>
    protected static int Detail(int segments, int least, int farLeast = 4, int tinyLeast = 3) => _building switch
    {
        MeshDetail.Coarse => Math.Min(segments, Math.Max(least, (segments + 1) / 2)),
        MeshDetail.Far => Math.Min(segments, Math.Max(farLeast, (segments + 2) / 3)),
        MeshDetail.Tiny => Math.Min(segments, Math.Max(tinyLeast, (segments + 3) / 4)),
        _ => segments,
    };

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
