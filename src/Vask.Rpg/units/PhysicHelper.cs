using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Rpg;

/// <summary>
/// The kinematic rules units move by: ground probe, walking on the ground and over walls, the
/// collision step every movement ends with, free fall, the climb probe and the bending of an
/// arrow's flight. The collision scene is only probed with rays and one swept sphere; units
/// hold each other off by distance. Constants are read from the simulation config on every call.
/// </summary>
public sealed class PhysicHelper
{
    /// <summary>Walkable geometry only.</summary>
    public const int GroundLayerMask = 1 << 0;

    /// <summary>Everything casts see by default (all but layer 2).</summary>
    public const int SolidLayerMask = Physics.DefaultRaycastLayers;

    private const int MaxBlockerPasses = 5;

    // A step that meets a wall slides along it, and along a second one in a corner.
    private const int MaxSlides = 2;
    private const float MinSlideSqr = 1e-8f;

    private readonly ICollisionCasts _casts;

    public PhysicHelper()
        : this(EngineCollisionCasts.Instance)
    {
    }

    public PhysicHelper(ICollisionCasts casts) => _casts = casts;

    /// <summary>The collision scene the rules probe; arrows cast against it too.</summary>
    public ICollisionCasts Casts => _casts;

    private static SimulationConfig Config => BootConfig.I.Simulation;

    public Vector3 CalculateNextPosition(VisibleObjectState visibleObjectState, float deltaTime)
        => visibleObjectState.Position + visibleObjectState.Velocity * deltaTime;

    /// <summary>
    /// Looks for walkable ground under <paramref name="nextPosition"/>: from the physics centre
    /// down to as far below the position in on-ground mode, only down to the position otherwise.
    /// </summary>
    public bool TryDetectGround(Vector3 nextPosition, out Vector3 groundAtNextPosition, Vector3 upVector, bool onGroundMode)
    {
        var offset = Config.GroundToPhysicCenterOffset;
        var reach = onGroundMode ? 2f * offset : offset;
        if (_casts.Raycast(nextPosition + upVector * offset, -upVector, out var hit, reach, GroundLayerMask))
        {
            groundAtNextPosition = hit.Point;
            return true;
        }

        groundAtNextPosition = nextPosition;
        return false;
    }

    public void InterpolatePositionOnGround(VisibleObjectState visibleObjectState, float deltaTime, Vector3 upVector, IReadOnlyList<VisibleObjectState> blockers)
        => InterpolatePositionOnGround(visibleObjectState, CalculateNextPosition(visibleObjectState, deltaTime), upVector, blockers);

    /// <summary>Moves toward <paramref name="nextPosition"/> snapped onto the ground; with no ground in reach the unit stays put.</summary>
    public void InterpolatePositionOnGround(VisibleObjectState visibleObjectState, Vector3 nextPosition, Vector3 upVector, IReadOnlyList<VisibleObjectState> blockers)
    {
        if (!TryDetectGround(nextPosition, out var ground, upVector, true))
        {
            return;
        }

        visibleObjectState.Position = UnitColliderInterpolate(visibleObjectState.Position, ground, upVector, blockers);
    }

    /// <summary>
    /// One step of a unit that sticks to any surface: the surface under, behind or ahead of the
    /// step becomes the new foot point and its normal the new up vector.
    /// </summary>
    public Vector3 InterpolatePositionOnWall(VisibleObjectState visibleObjectState, float deltaTime, Vector3 upVector, IReadOnlyList<VisibleObjectState> blockers)
    {
        var config = Config;
        var offset = config.GroundToPhysicCenterOffset;
        var next = CalculateNextPosition(visibleObjectState, deltaTime);
        var velocity = visibleObjectState.Velocity;
        var reach = (velocity * deltaTime).Length() + 4f * config.UnitColliderRadius;

        // A unit standing still has no direction to probe along; the probe down keeps it in place.
        var moving = velocity.LengthSquared() > 0f;
        var hit = default(RaycastHit);
        var found = moving && (_casts.Raycast(next - upVector * offset, -velocity, out hit, reach, GroundLayerMask)
            || _casts.Raycast(next + upVector * offset, velocity, out hit, reach, GroundLayerMask));
        if (!found && !_casts.Raycast(next + upVector * offset, -upVector, out hit, 2f * offset, GroundLayerMask))
        {
            return upVector;
        }

        visibleObjectState.Position = UnitColliderInterpolate(visibleObjectState.Position, hit.Point, hit.Normal, blockers);
        return hit.Normal;
    }

    /// <summary>
    /// The reachable end of a step: first held off the blockers it approaches, then stopped a safe
    /// gap short of the first collider the unit's sphere would touch. What the wall took of the
    /// step is then spent along the wall (and along a second wall in a corner), each slide swept
    /// and stopped short in the same way, so a unit pressing into a wall at an angle slides
    /// instead of stopping dead and never passes through.
    /// </summary>
    public Vector3 UnitColliderInterpolate(Vector3 unitStartPosition, Vector3 unitFinishPosition, Vector3 upVector, IReadOnlyList<VisibleObjectState> blockers)
    {
        var finish = unitFinishPosition;
        var passes = 0;
        for (; passes < MaxBlockerPasses; passes++)
        {
            if (!TryPullBackFromBlocker(unitStartPosition, ref finish, blockers))
            {
                break;
            }
        }

        if (passes == MaxBlockerPasses)
        {
            return finish;
        }

        var config = Config;
        var centre = upVector * config.GroundToPhysicCenterOffset;
        if (!TrySweep(unitStartPosition, finish, centre, out var reached, out var normal))
        {
            return finish;
        }

        for (var slide = 0; slide < MaxSlides; slide++)
        {
            var rest = finish - reached;
            var along = rest - (Vector3.Dot(rest, normal) * normal);
            if (along.LengthSquared() < MinSlideSqr || Vector3.Dot(normal, normal) < 0.5f)
            {
                break;
            }

            var slideFinish = reached + along;
            if (ApproachesBlocker(reached, slideFinish, blockers))
            {
                break;
            }

            if (!TrySweep(reached, slideFinish, centre, out var slid, out var nextNormal))
            {
                return slideFinish;
            }

            // A slide that would back the unit off further than it stands is not taken.
            if (Vector3.Dot(slid - reached, along) < 0f)
            {
                break;
            }

            finish = slideFinish;
            reached = slid;
            normal = nextNormal;
        }

        return reached;
    }

    /// <summary>
    /// Sweeps the unit's sphere from <paramref name="start"/> toward <paramref name="finish"/>;
    /// false when nothing is in the way, else where the unit stops, a safe gap short of the hit.
    /// </summary>
    private bool TrySweep(Vector3 start, Vector3 finish, Vector3 centre, out Vector3 reached, out Vector3 normal)
    {
        var config = Config;
        var step = finish - start;
        var length = step.Length();
        reached = start;
        normal = Vector3.Zero;
        if (length <= 0f)
        {
            return true;
        }

        var direction = step / length;
        var safe = config.PhysicSafeDist;
        if (!_casts.SphereCast(start + centre, config.UnitColliderRadius, direction, out var hit, length + safe, SolidLayerMask))
        {
            return false;
        }

        reached = start + direction * (Math.Clamp(hit.Distance, 0f, length) - safe);
        normal = MotionMath.NormalizeOrZero(hit.Normal);

        // Stopped short along a slanted step, the gap across to the surface is smaller than the
        // safe gap; it is made up along the normal (nothing for a step straight at the surface).
        reached += normal * (safe * (1f - MathF.Abs(Vector3.Dot(direction, normal))));
        return true;
    }

    public Vector3 RecalculateVelocityInFreeFalling(Vector3 velocity, float deltaTime)
    {
        var config = Config;
        var horizontal = new Vector2(velocity.X, velocity.Z);
        var length = horizontal.Length();
        var shrunk = length - config.AirFrictionXZ * deltaTime;
        horizontal = shrunk > 0f && length > 0f ? horizontal * (shrunk / length) : Vector2.Zero;
        return new Vector3(horizontal.X, velocity.Y - config.GravityAcceleration * deltaTime, horizontal.Y);
    }

    /// <summary>Looks for a top surface between <paramref name="yBegin"/> and <paramref name="height"/> above the feet, one step ahead.</summary>
    public bool TryGetClimbPoint(Vector3 unitPosition, Vector3 unitForward, float height, float yBegin, out Vector3 climbPosition)
    {
        var origin = unitPosition + new Vector3(0f, height, 0f) + unitForward;
        if (_casts.Raycast(origin, -Vector3.UnitY, out var hit, height - yBegin, SolidLayerMask))
        {
            climbPosition = hit.Point;
            return true;
        }

        climbPosition = Vector3.Zero;
        return false;
    }

    /// <summary>Gravity turns the flight down; the speed is kept.</summary>
    public Vector3 RecalculateArrowVelocity(Vector3 velocity, float ballisticCoefficient, float deltaTime)
    {
        var speed = velocity.Length();
        var bent = velocity + new Vector3(0f, -1f, 0f) * ballisticCoefficient * deltaTime;
        return MotionMath.NormalizeOrZero(bent) * speed;
    }

    // Whether a slide would end inside a blocker's radius and closer to it than it began.
    private static bool ApproachesBlocker(Vector3 start, Vector3 finish, IReadOnlyList<VisibleObjectState> blockers)
    {
        for (var i = 0; i < blockers.Count; i++)
        {
            var p = blockers[i].Position;
            var r = blockers[i].VisibleObjectConfig.VisibleRadius;
            var toFinishSqr = Vector3.DistanceSquared(finish, p);
            if (toFinishSqr < r * r && Vector3.DistanceSquared(start, p) > toFinishSqr)
            {
                return true;
            }
        }

        return false;
    }

    private static bool TryPullBackFromBlocker(Vector3 start, ref Vector3 finish, IReadOnlyList<VisibleObjectState> blockers)
    {
        for (var i = 0; i < blockers.Count; i++)
        {
            var blocker = blockers[i];
            var p = blocker.Position;
            var r = blocker.VisibleObjectConfig.VisibleRadius;
            var toFinishSqr = Vector3.DistanceSquared(finish, p);
            if (MathF.Sqrt(toFinishSqr) < r && Vector3.DistanceSquared(start, p) > toFinishSqr)
            {
                finish = MotionMath.MoveTowards(finish, start, r * 0.5f);
                return true;
            }
        }

        return false;
    }
}
