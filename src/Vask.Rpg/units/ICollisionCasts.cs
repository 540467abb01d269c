using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Rpg;

/// <summary>The two casts the kinematic rules ask of the collision scene.</summary>
public interface ICollisionCasts
{
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask);

    bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask);
}
