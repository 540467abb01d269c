using System.Numerics;

namespace Vask.Engine.Physics;

/// <summary>Casts against the collision scene of the current engine context.</summary>
public static class Physics
{
    /// <summary>Every layer but 2, the one default casts ignore.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = ~0;

    public static PhysicsScene Scene => PhysicsScene.Of(EngineContext.Current);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Scene.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Scene.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);
}
