using System.Numerics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Physics;

/// <summary>The nearest hit of a cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    /// <summary>Surface normal at the hit, unit length, facing the caster.</summary>
    public Vector3 Normal;

    /// <summary>How far along the cast the hit lies (for a sphere: how far its centre moved).</summary>
    public float Distance;

    public Collider Collider;

    public readonly string Tag => Collider.SceneObject.Tag;

    public readonly SceneNode Node => Collider.Node;
}
