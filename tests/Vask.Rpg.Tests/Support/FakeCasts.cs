/*
 * Answers physics casts from two settable values instead of a scene: a ground height for rays and
 * a hit distance for sphere sweeps. Each call is recorded before its answer is worked out, so
 * misses are listed too. A value left null makes its kind of cast miss.
 */
using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Rpg.Tests.Support;

/// <summary>
/// A collision scene made of a flat ground (rays only) and a sweep that hits at a set distance,
/// recording every cast, for the arithmetic of the kinematic rules.
/// </summary>
public sealed class FakeCasts : ICollisionCasts
{
    public float? GroundY { get; set; }

    public float? SphereHitDistance { get; set; }

    public List<(Vector3 Origin, Vector3 Direction, float Reach, int Mask)> Rays { get; } = [];

    public List<(Vector3 Origin, float Radius, Vector3 Direction, float Reach, int Mask)> Sweeps { get; } = [];

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        Rays.Add((origin, direction, maxDistance, layerMask));
        hit = default;
        var dir = Vector3.Normalize(direction);
        // Only a ray going down from on or above the ground can hit; a level one would divide by
        // zero below.
        if (GroundY is not { } ground || dir.Y >= 0f || origin.Y < ground)
        {
            return false;
        }

        // Length along the ray, not height: 3 above the ground with dir.Y = -0.6 gives 3 / 0.6 =
        // 5.
        var distance = (origin.Y - ground) / -dir.Y;
        if (distance > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + dir * distance, Normal = Vector3.UnitY, Distance = distance };
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        Sweeps.Add((origin, radius, direction, maxDistance, layerMask));
        hit = default;
        if (SphereHitDistance is not { } d || d > maxDistance)
        {
            return false;
        }

        // The point lies on the path of the sphere's centre, with the radius left out.
        hit = new RaycastHit { Point = origin + Vector3.Normalize(direction) * d, Normal = -Vector3.Normalize(direction), Distance = d };
        return true;
    }
}
