using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    [ThreadStatic]
    private static Vector3[]? t_world;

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

    // Fully optimised at first use, like the rest of a rebuild: it runs over every triangle of a world.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void AppendPrimitives(List<Primitive> into, PrimitiveTemplate template, PhysicsScene scene)
    {
        var world = WorldVertices();
        var indices = _indices;
        var start = into.Count;
        CollectionsMarshal.SetCount(into, start + indices.Length / 3);
        var output = CollectionsMarshal.AsSpan(into)[start..];
        var prim = new Primitive
        {
            Q = Quaternion.Identity,
            Kind = PrimitiveKind.Triangle | template.Flags,
            Owner = template.Owner,
            LayerBit = template.LayerBit,
        };
        var n = (uint)world.Length;
        var made = 0;

        // A corner that is not a finite number would spoil the bounds of every box above it in the hierarchy.
        var allFinite = AllFinite(world);
        for (var k = 0; k + 2 < indices.Length; k += 3)
        {
            int ia = indices[k], ib = indices[k + 1], ic = indices[k + 2];
            if ((uint)ia >= n || (uint)ib >= n || (uint)ic >= n
                || (!allFinite && !(PhysicsScene.IsFinite(world[ia]) && PhysicsScene.IsFinite(world[ib]) && PhysicsScene.IsFinite(world[ic]))))
            {
                continue;
            }

            prim.A = world[ia];
            prim.B = world[ib] - prim.A;
            prim.C = world[ic] - prim.A;
            output[made++] = prim;
        }

        CollectionsMarshal.SetCount(into, start + made);
        WarnAboutBadIndices(indices.Length / 3 - made);
    }

    /// <summary>The vertices in world space, each moved once however many triangles name it; valid until the next call on this thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ReadOnlySpan<Vector3> WorldVertices()
    {
        var m = Node.LocalToWorldMatrix;
        var world = t_world;
        if (world is null || world.Length < _vertices.Length)
        {
            t_world = world = new Vector3[_vertices.Length];
        }

        for (var i = 0; i < _vertices.Length; i++)
        {
            world[i] = Vector3.Transform(_vertices[i], m);
        }

        return world.AsSpan(0, _vertices.Length);
    }

    internal override void AppendTriangles(List<Vector3> into)
    {
        var m = Node.LocalToWorldMatrix;
        for (var k = 0; k + 2 < _indices.Length; k += 3)
        {
            if (TryTriangle(k, out var a, out var b, out var c))
            {
                into.Add(Vector3.Transform(a, m));
                into.Add(Vector3.Transform(b, m));
                into.Add(Vector3.Transform(c, m));
            }
        }
    }

    private bool TryTriangle(int k, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var n = (uint)_vertices.Length;
        int ia = _indices[k], ib = _indices[k + 1], ic = _indices[k + 2];
        if ((uint)ia >= n || (uint)ib >= n || (uint)ic >= n)
        {
            a = b = c = default;
            return false;
        }

        a = _vertices[ia];
        b = _vertices[ib];
        c = _vertices[ic];
        return PhysicsScene.IsFinite(a) && PhysicsScene.IsFinite(b) && PhysicsScene.IsFinite(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool AllFinite(ReadOnlySpan<Vector3> points)
    {
        var spread = Vector128<float>.Zero;
        foreach (var p in points)
        {
            var v = p.AsVector128();
            spread |= (v - v).AsSingle();
        }

        // v - v is 0 for finite components and NaN otherwise, so any bit set means a bad one.
        return spread == Vector128<float>.Zero;
    }

    private void WarnAboutBadIndices(int bad)
    {
        if (bad > 0 || _indices.Length % 3 != 0)
        {
            Log.Warning($"MeshCollider on '{SceneObject.Path}': {bad} triangle(s) name missing vertices or corners that are not finite numbers, and {_indices.Length % 3} index(es) are left over; they are ignored.");
        }
    }
}
