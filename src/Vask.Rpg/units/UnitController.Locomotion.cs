using System.Numerics;

namespace Vask.Rpg;

// Look, turn, and movement on the ground, on walls, on water and in the air.
public sealed partial class UnitController
{
    private const float LookDegreesPerSecond = 180f;
    private const float TurnRate = 45f;
    private const float TurnLagDivisor = 20f;

    /// <summary>The look pitch follows the look axis (or the focus target) at up to 180 degrees a second.</summary>
    private void UpdateLook(float deltaTime)
    {
        var unit = _unitState;
        if (Input.FocusTarget is { } focus)
        {
            Input.LookAxis = MotionMath.NormalizeOrZero(focus.GetFocusPoint() - unit.GetFocusPoint());
        }

        var right = unit.RightAxis;
        var current = MotionMath.ProjectOnPlane(unit.LookVector, right);
        var a = MotionMath.SignedAngle(current, Input.LookAxis, right);
        var pitch = MotionMath.MoveTowards(unit.LookXRotation, unit.LookXRotation + a, LookDegreesPerSecond * deltaTime);
        unit.LookXRotation = Math.Clamp(pitch, -90f, 90f);
    }

    /// <summary>
    /// The body turns about its up axis toward the look axis: the remaining angle shrinks by a
    /// share per tick until it is within one tick's rate, then snaps. Actions scale the rate; in
    /// the air the unit does not turn.
    /// </summary>
    private void UpdateTurn(float deltaTime)
    {
        var unit = _unitState;
        var up = unit.UpAxis;
        var target = MotionMath.ProjectOnPlane(Input.LookAxis, up);
        var angle = MotionMath.SignedAngle(unit.ForwardAxis, target, up);
        var rate = TurnRate;
        if (unit.ActionState.InProcess)
        {
            var multipliers = SimulationConfig.I.ActionsTurnYMultipliers
                ?? throw new InvalidOperationException($"{SimulationConfig.I} names no ActionsTurnYMultipliers record.");
            rate = TurnRate * multipliers.Get(unit.ActionState.Type);
        }

        if (unit.PhysicSurfaceType == PhysicSurfaceTypes.InAir)
        {
            rate = 0f;
        }

        var turn = rate * deltaTime > MathF.Abs(angle) ? angle : angle / TurnLagDivisor * deltaTime * rate;
        if (turn == 0f)
        {
            return;
        }

        // About the up axis in world space, so a unit standing on a wall turns on the wall.
        unit.Rotation = Quaternion.Normalize(MotionMath.AngleAxis(turn, up) * unit.Rotation);
    }

    private void MoveOnGround(float deltaTime)
    {
        if (_unitState.ActionState.InProcess)
        {
            return;
        }

        UpdateVelocity(deltaTime);
        if (_unitState.UnitConfig.CanStickingToWalls)
        {
            MoveOnGroundSurfaceNormalUp(deltaTime);
        }
        else
        {
            MoveOnGroundGlobalUp(deltaTime);
        }
    }

    /// <summary>Velocity moves toward the wished speed along the forward axis only.</summary>
    private void UpdateVelocity(float deltaTime)
    {
        var config = _unitState.UnitConfig;
        var wish = Math.Clamp(Input.MoveForwardAxis, -1f, 1f);
        var target = Forward * wish * config.MainMovementSpeed;
        _unitState.Velocity = MotionMath.MoveTowards(_unitState.Velocity, target, config.MainMovementSpeedChangePerSecond * deltaTime);
    }

    private void MoveOnGroundGlobalUp(float deltaTime)
    {
        var unit = _unitState;
        Logic.PhysicHelper.InterpolatePositionOnGround(unit, deltaTime, unit.UpAxis, unit.UnitAIData.AttackList);
        var w = unit.GetWaterBalancePoint();
        var s = WaterConfig.I.GetWaterSurfacePoint(w);
        if (w.Y < s.Y)
        {
            SetPhysicSurfaceType(PhysicSurfaceTypes.OnWater);
        }
    }

    private void MoveOnGroundSurfaceNormalUp(float deltaTime)
    {
        var unit = _unitState;
        var normal = Logic.PhysicHelper.InterpolatePositionOnWall(unit, deltaTime, unit.UpAxis, unit.UnitAIData.AttackList);
        unit.SetUpAxis(normal);
    }

    /// <summary>Swimming: upright, the water balance point held on the surface, back to the ground where the feet touch it.</summary>
    private void MoveOnWater(float deltaTime)
    {
        var unit = _unitState;
        var physic = Logic.PhysicHelper;
        UpdateVelocity(deltaTime);
        var w = unit.GetWaterBalancePoint();
        var s = WaterConfig.I.GetWaterSurfacePoint(w + unit.Velocity * deltaTime);
        var o = unit.GetWaterSurfaceOffset();
        unit.SetUpAxis(Vector3.UnitY);
        unit.Position = physic.UnitColliderInterpolate(unit.Position, s + o, Vector3.UnitY, unit.UnitAIData.AttackList);
        if (physic.TryDetectGround(unit.Position, out _, Vector3.UnitY, false))
        {
            SetPhysicSurfaceType(PhysicSurfaceTypes.OnGround);
        }
    }

    /// <summary>Falling: upright at once, gravity and air friction, landing where the ground is met on the way down.</summary>
    private void InAir(float deltaTime)
    {
        var unit = _unitState;
        var physic = Logic.PhysicHelper;
        unit.Rotation = Quaternion.Normalize(MotionMath.FromToRotation(unit.UpAxis, Vector3.UnitY) * unit.Rotation);
        unit.Velocity = physic.RecalculateVelocityInFreeFalling(unit.Velocity, deltaTime);
        var next = physic.CalculateNextPosition(unit, deltaTime);
        if (unit.Velocity.Y < 0f && physic.TryDetectGround(next, out var ground, unit.UpAxis, false))
        {
            unit.Position = ground;
            SetPhysicSurfaceType(PhysicSurfaceTypes.OnGround);
            unit.InitRandomAction(UnitActionTypes.Landing, true);
            return;
        }

        unit.Position = physic.UnitColliderInterpolate(unit.Position, next, unit.UpAxis, unit.UnitAIData.AttackList);
    }
}
