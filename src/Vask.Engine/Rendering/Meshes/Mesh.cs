using System.Numerics;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Triangles over vertices with normals, optional colours and texture coordinates. A triangle's
/// front is the side its normal (b - a) x (c - a) points to. Game code may read the vertices and
/// colours; meshes built from shapes are shared, so change a <see cref="Clone"/> instead.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices;
    private Vector3[] _normals;
    private Color[] _colors;
    private Vector2[] _uv;
    private int[] _triangles;
    private int[] _bones;

    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uv = null, int[]? bones = null)
    {
        _vertices = vertices;
        _triangles = triangles;
        _normals = normals ?? [];
        _colors = colors ?? [];
        _uv = uv ?? [];
        _bones = bones ?? [];
        Validate();
        if (_normals.Length == 0)
        {
            RecalculateNormals();
        }

        RecalculateBounds();
    }

    public string Name { get; set; } = "";

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>One colour per vertex, or none at all.</summary>
    public IReadOnlyList<Color> Colors => _colors;

    public bool HasColors => _colors.Length > 0;

    public IReadOnlyList<Vector2> UV => _uv;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Color> ColorSpan => _colors;

    public ReadOnlySpan<Vector2> UVSpan => _uv;

    public ReadOnlySpan<int> TriangleSpan => _triangles;

    /// <summary>Per vertex, the index of the node that carries it in a model drawn in one piece (none for plain meshes).</summary>
    public ReadOnlySpan<int> BoneSpan => _bones;

    public AxisAlignedBox Bounds { get; private set; }

    /// <summary>Bumped on every change, so uploaded copies know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Colour of vertex <paramref name="i"/>; white when the mesh has no colours.</summary>
    public Color GetColor(int i) => _colors.Length == 0 ? Color.White : _colors[i];

    public void SetVertices(Vector3[] vertices, bool recalculateNormals = true)
    {
        if (vertices.Length != _vertices.Length)
        {
            throw new ArgumentException($"Expected {_vertices.Length} vertices, got {vertices.Length}.", nameof(vertices));
        }

        _vertices = vertices;
        if (recalculateNormals)
        {
            RecalculateNormals();
        }

        RecalculateBounds();
        Version++;
    }

    /// <summary>New positions with the normals that go with them, each as many as before.</summary>
    public void SetVertices(Vector3[] vertices, Vector3[] normals)
    {
        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"Expected {vertices.Length} normals, got {normals.Length}.", nameof(normals));
        }

        _normals = normals;
        SetVertices(vertices, recalculateNormals: false);
    }

    public void SetColors(Color[] colors)
    {
        if (colors.Length != 0 && colors.Length != _vertices.Length)
        {
            throw new ArgumentException($"Expected {_vertices.Length} colours, got {colors.Length}.", nameof(colors));
        }

        _colors = colors;
        Version++;
    }

    public Mesh Clone() => new((Vector3[])_vertices.Clone(), (int[])_triangles.Clone(), (Vector3[])_normals.Clone(), (Color[])_colors.Clone(), (Vector2[])_uv.Clone()) { Name = Name };

    /// <summary>Smooth normals: each vertex takes the area-weighted normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var t = 0; t < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        _normals = n;
        Version++;
    }

    public void RecalculateBounds() => Bounds = AxisAlignedBox.FromPoints(_vertices);

    private void Validate()
    {
        if (_triangles.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles need three indices each.");
        }

        foreach (var i in _triangles)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices.");
            }
        }

        if ((_normals.Length != 0 && _normals.Length != _vertices.Length)
            || (_colors.Length != 0 && _colors.Length != _vertices.Length)
            || (_uv.Length != 0 && _uv.Length != _vertices.Length)
            || (_bones.Length != 0 && _bones.Length != _vertices.Length))
        {
            throw new ArgumentException("Normals, colours, texture coordinates and bones need one entry per vertex (or none).");
        }
    }
}
