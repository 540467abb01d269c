/*
 * Forwards the kinematic rules' ray and sphere casts, arguments unchanged, to the physics scene of
 * the engine context that is current when the call is made.
 */
using System.Numerics;
using Vask.Engine;
using Vask.Engine.Physics;

namespace Vask.Rpg;

/// <summary>Casts against the collision scene of the running engine context.</summary>
public sealed class EngineCollisionCasts : ICollisionCasts
{
    public static readonly EngineCollisionCasts Instance = new();

    private EngineCollisionCasts()
    {
    }

    /// <summary>
    /// The scene is looked up on every call, so the shared instance holds none from an earlier
    /// context.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
        => PhysicsScene.Of(EngineContext.Current).Raycast(origin, direction, out hit, maxDistance, layerMask);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
        => PhysicsScene.Of(EngineContext.Current).SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);
}
