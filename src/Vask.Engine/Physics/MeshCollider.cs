using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;

namespace Vask.Engine.Physics;

/// <summary>
/// Triangles in the node's space, three indices each. Casts hit both sides; for navigation a
/// face's up side is that of (b - a) x (c - a), as for height fields. Triangles naming a vertex
/// that does not exist are left out with a warning.
/// </summary>
[ContentType]
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            MarkShapeChanged();
        }
    }

    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value ?? [];
            MarkShapeChanged();
        }
    }

    /// <summary>Replaces the mesh; the arrays are kept, not copied.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? [];
        _indices = indices ?? [];
        MarkShapeChanged();
    }

    internal override void AppendPrimitives(List<Primitive> into, PrimitiveTemplate template, PhysicsScene scene)
    {
        var m = Node.LocalToWorldMatrix;
        ForEachTriangle((a, b, c) =>
        {
            var wa = Vector3.Transform(a, m);
            into.Add(new Primitive
            {
                A = wa,
                B = Vector3.Transform(b, m) - wa,
                C = Vector3.Transform(c, m) - wa,
                Q = Quaternion.Identity,
                Kind = PrimitiveKind.Triangle | template.Flags,
                Owner = template.Owner,
                LayerBit = template.LayerBit,
            });
        });
    }

    internal override void AppendTriangles(List<Vector3> into)
    {
        var m = Node.LocalToWorldMatrix;
        ForEachTriangle((a, b, c) =>
        {
            into.Add(Vector3.Transform(a, m));
            into.Add(Vector3.Transform(b, m));
            into.Add(Vector3.Transform(c, m));
        });
    }

    private void ForEachTriangle(Action<Vector3, Vector3, Vector3> body)
    {
        var bad = 0;
        var n = _vertices.Length;
        for (var k = 0; k + 2 < _indices.Length; k += 3)
        {
            int a = _indices[k], b = _indices[k + 1], c = _indices[k + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            {
                bad++;
                continue;
            }

            body(_vertices[a], _vertices[b], _vertices[c]);
        }

        if (bad > 0 || _indices.Length % 3 != 0)
        {
            Log.Warning($"MeshCollider on '{SceneObject.Path}': {bad} triangle(s) name missing vertices and {_indices.Length % 3} index(es) are left over; they are ignored.");
        }
    }
}
