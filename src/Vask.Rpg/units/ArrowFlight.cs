using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// Where an arrow shot now would go: the flight of the arrow rules played ahead, tick by tick,
/// without shooting — the same steps, casts and hit spheres, so the answer is where it lands.
/// </summary>
public static class ArrowFlight
{
    /// <summary>Ticks looked ahead at most; a flight longer than this ends where it got to.</summary>
    public const int MaxSteps = 400;

    /// <summary>
    /// Plays the flight of <paramref name="shell"/> released by <paramref name="shooter"/> now, with
    /// ticks of <paramref name="deltaTime"/>. True when it ends on something (then
    /// <paramref name="unit"/> is the unit struck, if any); false when it runs out of range, and
    /// <paramref name="point"/> is where it expires.
    /// </summary>
    public static bool PredictImpact(UnitState shooter, WeaponEquipConfig shell, float deltaTime, out Vector3 point, out UnitState? unit)
    {
        var position = shooter.GetShootPoint();
        var velocity = shooter.LookVector;
        var range = shooter.GetParameter(DependedParameters.RangeAttackDist);
        var physic = Logic.PhysicHelper;
        unit = null;
        for (var i = 0; i < MaxSteps; i++)
        {
            if (TryHitUnit(shooter.UnitAIData.AttackList, position, shell.RangeBonusDetectHit, out unit))
            {
                point = position;
                return true;
            }

            var step = MotionMath.NormalizeOrZero(velocity) * shell.RangeVelocity * deltaTime;
            var length = step.Length();
            if (length > 0f && physic.Casts.Raycast(position, step / length, out var hit, length, PhysicHelper.SolidLayerMask))
            {
                point = hit.Point;
                return true;
            }

            position += step;
            velocity = physic.RecalculateArrowVelocity(velocity, shell.RangeGravityCoefficient, deltaTime);
            if (Vector3.Distance(position, shooter.Position) > range)
            {
                break;
            }
        }

        point = position;
        return false;
    }

    /// <summary>The first target whose hit sphere (grown by <paramref name="bonus"/>) holds the arrow's point.</summary>
    public static bool TryHitUnit(IReadOnlyList<UnitState> targets, Vector3 position, float bonus, out UnitState? unit)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            var u = targets[i];
            var colliders = u.UnitConfig.HitColliders?.Colliders;
            if (colliders is null)
            {
                continue;
            }

            for (var c = 0; c < colliders.Count; c++)
            {
                var centre = u.Position + Vector3.Transform(colliders[c].Position, u.Rotation);
                if (Vector3.Distance(position, centre) < colliders[c].HalfSize + bonus)
                {
                    unit = u;
                    return true;
                }
            }
        }

        unit = null;
        return false;
    }
}
