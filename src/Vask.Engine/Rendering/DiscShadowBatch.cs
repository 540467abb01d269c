using System.Numerics;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// The frame's disc shadows as one mesh, so a crowd's discs cost one draw rather than one each:
/// every disc's vertices are placed by its matrix, and the places left over fold to a point. The
/// mesh is rebuilt only when more discs come than it has room for, doubling its room.
/// </summary>
public sealed class DiscShadowBatch
{
    private const int FirstRoom = 16;

    private Vector3[] _vertices = [];
    private int _room;

    /// <summary>The batch's mesh; null until discs were first added.</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>Places the discs of <paramref name="discs"/> (each a <see cref="DiscShadow.ModelMatrix"/>) in the mesh and returns it.</summary>
    public Mesh Place(ReadOnlySpan<Matrix4x4> discs)
    {
        var one = DiscShadow.Mesh.VertexSpan;
        if (Mesh is null || discs.Length > _room)
        {
            Grow(discs.Length);
        }

        for (var d = 0; d < discs.Length; d++)
        {
            var m = discs[d];
            var at = d * one.Length;
            for (var v = 0; v < one.Length; v++)
            {
                _vertices[at + v] = Vector3.Transform(one[v], m);
            }
        }

        // The room left over folds onto the first disc's centre: its triangles have no area and draw nothing.
        var rest = discs.Length > 0 ? _vertices[0] : Vector3.Zero;
        _vertices.AsSpan(discs.Length * one.Length).Fill(rest);
        Mesh!.SetVertices(_vertices, recalculateNormals: false);
        return Mesh;
    }

    private void Grow(int discs)
    {
        var room = FirstRoom;
        while (room < discs)
        {
            room *= 2;
        }

        var one = DiscShadow.Mesh;
        var count = one.VertexCount;
        var vertices = new Vector3[room * count];
        var normals = new Vector3[vertices.Length];
        var colors = new Color[vertices.Length];
        var triangles = new int[room * one.Triangles.Count];
        for (var d = 0; d < room; d++)
        {
            one.NormalSpan.CopyTo(normals.AsSpan(d * count));
            one.ColorSpan.CopyTo(colors.AsSpan(d * count));
            var tris = one.TriangleSpan;
            for (var t = 0; t < tris.Length; t++)
            {
                triangles[(d * tris.Length) + t] = (d * count) + tris[t];
            }
        }

        _room = room;
        _vertices = vertices;
        Mesh = new Mesh(vertices, triangles, normals, colors) { Name = "Disc shadows" };
    }
}
