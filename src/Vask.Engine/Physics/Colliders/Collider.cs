using System.Numerics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Physics;

/// <summary>
/// Static collision geometry on its object's layer, with its object's tag. Colliders of inactive
/// objects take no part in casts.
/// </summary>
/// <remarks>
/// A collider joins the collision scene of its engine context when it is enabled and leaves it
/// when it is disabled or destroyed. Moves of its node, and changes of its layer, trigger flag or
/// shape, are picked up at the first cast of each frame and fixed step, or at once by
/// <see cref="PhysicsScene.SyncTransforms"/>.
/// </remarks>
public abstract class Collider : SceneComponent
{
    /// <summary>Triggers are hit only when the scene's setting says so.</summary>
    public bool IsTrigger;

    private PhysicsScene? _scene;

    internal int Slot { get; set; } = -1;

    internal int SeenVersion { get; set; }

    internal int SeenLayer { get; set; }

    internal bool SeenTrigger { get; set; }

    internal int SeenShape { get; set; }

    /// <summary>Changes whenever the collider's own shape data changes.</summary>
    internal virtual int ShapeStamp => ShapeVersion;

    private protected int ShapeVersion { get; set; }

    /// <summary>Appends the world-space primitives of this collider.</summary>
    internal abstract void AppendPrimitives(List<Primitive> into, PrimitiveTemplate template, PhysicsScene scene);

    /// <summary>
    /// Appends world-space triangles (three points each) whose face normal is
    /// (b - a) x (c - a), for navigation data. Shapes without faces append nothing.
    /// </summary>
    internal abstract void AppendTriangles(List<Vector3> into);

    protected sealed override void OnEnable()
    {
        _scene = PhysicsScene.Of(SceneObject.Scene.Context);
        _scene.Add(this);
    }

    protected sealed override void OnDisable()
    {
        _scene?.Remove(this);
        _scene = null;
    }

    private protected void MarkShapeChanged() => ShapeVersion++;

    private protected static void AppendBoxTriangles(List<Vector3> into, Vector3 centre, Vector3 half, Quaternion rotation)
    {
        Span<Vector3> corner = stackalloc Vector3[8];
        for (var k = 0; k < 8; k++)
        {
            var local = new Vector3((k & 1) != 0 ? half.X : -half.X, (k & 2) != 0 ? half.Y : -half.Y, (k & 4) != 0 ? half.Z : -half.Z);
            corner[k] = centre + Vector3.Transform(local, rotation);
        }

        // Each face as four corner indices around it; the winding is fixed below by the outward direction.
        ReadOnlySpan<int> faces = [0, 2, 6, 4, 1, 5, 7, 3, 0, 4, 5, 1, 2, 3, 7, 6, 0, 1, 3, 2, 4, 6, 7, 5];
        for (var f = 0; f < 6; f++)
        {
            var a = corner[faces[4 * f]];
            var b = corner[faces[4 * f + 1]];
            var c = corner[faces[4 * f + 2]];
            var e = corner[faces[4 * f + 3]];
            var outward = (a + b + c + e) * 0.25f - centre;
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
            {
                (b, e) = (e, b);
            }

            into.Add(a);
            into.Add(b);
            into.Add(c);
            into.Add(a);
            into.Add(c);
            into.Add(e);
        }
    }
}
