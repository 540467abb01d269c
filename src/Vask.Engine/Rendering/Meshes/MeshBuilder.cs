using System.Numerics;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>Collects vertices and triangles for a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color> _colors = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];
    private readonly List<int> _bones = [];

    /// <summary>Colour given to vertices added without one.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Bone index given to vertices as they are added (see <see cref="Mesh.BoneSpan"/>).</summary>
    public int Bone { get; set; }

    public int VertexCount => _positions.Count;

    public Vector3 NormalOf(int vertex) => _normals[vertex];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
        => AddVertex(position, normal, Color, uv);

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uv.Add(uv);
        _bones.Add(Bone);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Adds the triangle wound so that its front faces <paramref name="outward"/>; drops it when it has no area.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(n, outward) >= 0)
        {
            AddTriangle(a, b, c);
        }
        else
        {
            AddTriangle(a, c, b);
        }
    }

    /// <summary>Two triangles a-b-c and a-c-d, each facing <paramref name="outward"/>.</summary>
    public void AddQuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangleFacing(a, b, c, outward);
        AddTriangleFacing(a, c, d, outward);
    }

    /// <summary>Appends a whole mesh moved by a row-vector matrix, its colours multiplied by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color tint)
    {
        var normalMatrix = NormalMatrix(transform);
        var flip = transform.GetDeterminant() < 0;
        var start = _positions.Count;
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        for (var i = 0; i < v.Length; i++)
        {
            var normal = Vector3.TransformNormal(n[i], normalMatrix);
            normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY;
            AddVertex(Vector3.Transform(v[i], transform), normal, mesh.GetColor(i) * tint, uv.Length > 0 ? uv[i] : default);
        }

        var t = mesh.TriangleSpan;
        for (var i = 0; i < t.Length; i += 3)
        {
            // A mirroring transform turns the winding over; swap to keep fronts outside.
            if (flip)
            {
                AddTriangle(start + t[i], start + t[i + 2], start + t[i + 1]);
            }
            else
            {
                AddTriangle(start + t[i], start + t[i + 1], start + t[i + 2]);
            }
        }
    }

    /// <summary>The mesh built so far; with <paramref name="keepBones"/> its vertices remember their bones.</summary>
    public Mesh ToMesh(string name = "", bool keepBones = false)
        => new([.. _positions], [.. _triangles], [.. _normals], [.. _colors], [.. _uv], keepBones ? [.. _bones] : null) { Name = name };

    /// <summary>The matrix that carries normals under <paramref name="m"/>: the inverse transpose of its 3x3 part.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }
}
