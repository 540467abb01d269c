using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.Physics;

/// <summary>A box turned and placed with its node; Size is scaled by the node's scale.</summary>
[ContentType]
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the node's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full edge lengths in the node's space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeChanged();
        }
    }

    internal override void AppendPrimitives(List<Primitive> into, PrimitiveTemplate template, PhysicsScene scene)
    {
        World(out var centre, out var half, out var rotation);
        into.Add(new Primitive { A = centre, B = half, Q = rotation, Kind = PrimitiveKind.Box | template.Flags, Owner = template.Owner, LayerBit = template.LayerBit });
    }

    internal override void AppendTriangles(List<Vector3> into)
    {
        World(out var centre, out var half, out var rotation);
        AppendBoxTriangles(into, centre, half, rotation);
    }

    private void World(out Vector3 centre, out Vector3 half, out Quaternion rotation)
    {
        centre = Node.TransformPoint(_center);
        half = Vector3.Abs(_size * Node.LossyScale) * 0.5f;
        rotation = Node.Rotation;
    }
}
