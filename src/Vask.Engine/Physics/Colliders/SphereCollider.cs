/*
 * Turns a local centre and radius into one world-space sphere primitive, worked out from the node
 * at each append, while the setters only raise the shape version that ShapeStamp reports.
 */
using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.Physics;

/// <summary>A sphere placed with its node; the radius grows with the node's largest scale.</summary>
[ContentType]
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    internal override void AppendPrimitives(List<Primitive> into, PrimitiveTemplate template, PhysicsScene scene)
    {
        var s = Vector3.Abs(Node.LossyScale);
        // Absolute values keep the radius non-negative under mirrored scale: radius 0.5 with scale
        // (1, -3, 2) gives 1.5.
        var r = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // B carries the radius in X alone; Q is identity because turning a sphere about its centre
        // changes nothing.
        into.Add(new Primitive { A = Node.TransformPoint(_center), B = new Vector3(r, 0f, 0f), Q = Quaternion.Identity, Kind = PrimitiveKind.Sphere | template.Flags, Owner = template.Owner, LayerBit = template.LayerBit });
    }

    /// <summary>A sphere has no faces to walk on.</summary>
    internal override void AppendTriangles(List<Vector3> into)
    {
    }
}
