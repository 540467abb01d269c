using System.Numerics;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Copies of one small mesh, each placed by its matrix, as one mesh: many of them (a crowd's disc
/// shadows, the sparks of a fight) cost one draw rather than one each. The room left over folds
/// onto the first copy's first vertex, so its triangles have no area; the mesh is rebuilt only
/// when more copies come than it has room for, doubling its room.
/// </summary>
/// <param name="turnNormals">Whether the normals turn with each copy; off for a mesh lit the same however it is placed.</param>
public sealed class RepeatBatch(Mesh source, bool turnNormals = true)
{
    private const int FirstRoom = 16;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int _room;
    private int _grownAt = -1;

    /// <summary>The mesh every copy is made of.</summary>
    public Mesh Source { get; } = source;

    /// <summary>The batch's mesh; null until copies were first placed.</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>Places a copy of <see cref="Source"/> at each of <paramref name="places"/> in the mesh and returns it.</summary>
    public Mesh Place(ReadOnlySpan<Matrix4x4> places)
    {
        // A source that changed since gets its colours and triangles copied again.
        if (Mesh is null || places.Length > _room || _grownAt != Source.Version)
        {
            Grow(places.Length);
        }

        var one = Source.VertexSpan;
        var normals = Source.NormalSpan;
        for (var c = 0; c < places.Length; c++)
        {
            var m = places[c];
            var at = c * one.Length;
            for (var v = 0; v < one.Length; v++)
            {
                _vertices[at + v] = Vector3.Transform(one[v], m);
            }

            if (turnNormals)
            {
                var nm = MeshBuilder.NormalMatrix(m);
                for (var v = 0; v < normals.Length; v++)
                {
                    var n = Vector3.TransformNormal(normals[v], nm);
                    _normals[at + v] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                }
            }
        }

        var rest = places.Length > 0 ? _vertices[0] : Vector3.Zero;
        _vertices.AsSpan(places.Length * one.Length).Fill(rest);
        Mesh!.SetVertices(_vertices, _normals);
        return Mesh;
    }

    private void Grow(int copies)
    {
        var room = Math.Max(FirstRoom, _room);
        while (room < copies)
        {
            room *= 2;
        }

        var one = Source;
        var count = one.VertexCount;
        var vertices = new Vector3[room * count];
        var normals = new Vector3[vertices.Length];
        var colors = one.HasColors ? new Color[vertices.Length] : [];
        var uv = one.UVSpan.Length > 0 ? new Vector2[vertices.Length] : [];
        var tris = one.TriangleSpan;
        var triangles = new int[room * tris.Length];
        for (var c = 0; c < room; c++)
        {
            one.NormalSpan.CopyTo(normals.AsSpan(c * count));
            if (colors.Length > 0)
            {
                one.ColorSpan.CopyTo(colors.AsSpan(c * count));
            }

            if (uv.Length > 0)
            {
                one.UVSpan.CopyTo(uv.AsSpan(c * count));
            }

            for (var t = 0; t < tris.Length; t++)
            {
                triangles[(c * tris.Length) + t] = (c * count) + tris[t];
            }
        }

        _room = room;
        _grownAt = one.Version;
        _vertices = vertices;
        _normals = normals;
        Mesh = new Mesh(vertices, triangles, normals, colors, uv) { Name = $"{one.Name} ×{room}" };
    }
}
