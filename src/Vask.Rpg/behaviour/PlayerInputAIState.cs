using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// The player's unit: each tick turns the controls gathered by the input hub into the unit's
/// input — look and movement, action requests from button presses, the units the player can
/// hit, the lock-on target, and the nearby object the accept button picks up.
/// </summary>
public class PlayerInputAIState : BaseAIState
{
    /// <summary>Degrees per second the sideways axis turns the view when nothing else turns it.</summary>
    public const float AxisTurnSpeed = 90f;

    /// <summary>A movement axis past this (either way) asks for a dodge while locked on in melee.</summary>
    public const float DodgeAxisThreshold = 0.3f;

    /// <summary>How far the player's ranged attacks reach for targets.</summary>
    public const float RangeAttackListDist = 30f;

    /// <summary>How far the player's blows reach for targets in every other stance.</summary>
    public const float MeleeAttackListDist = 5f;

    /// <summary>Steepest the look may point up or down, in degrees from level, so it never turns over.</summary>
    public const float LookPitchLimit = 80f;

    /// <summary>How far from the unit's focus point an object may be picked up.</summary>
    public const float AutoSelectDist = 5f;

    // The unit the player locked onto. The unit's input drops its focus whenever the unit lands,
    // jumps or swims; the lock itself holds until the player lets go or the target is lost.
    private UnitState? _lockedTarget;

    /// <summary>The unit the player is locked onto, if any.</summary>
    public UnitState? LockedTarget => _lockedTarget;

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        var userInput = Logic.PlayerControls;
        if (userInput is null || !userInput.GameControllerEnable)
        {
            return;
        }

        // A target killed earlier in this tick is let go before the axes are read, so that the
        // movement keys held through the kill do not dodge about a corpse.
        if (_lockedTarget is { IsDead: true })
        {
            SetLock(null);
        }
        else if (_lockedTarget is not null)
        {
            unitController.Input.FocusTarget ??= _lockedTarget;
        }

        AxisUpdate(userInput, deltaTime);
        InputUpdate(userInput);
        CheckEnemies();
        FocusUpdate(userInput);
        AutoSelectObject();
    }

    private void AxisUpdate(IPlayerControls userInput, float deltaTime)
    {
        var unitState = unitController.UnitState;
        var input = unitController.Input;
        var turnDelta = userInput.TakeTurnDelta();
        if (input.FocusTarget is null)
        {
            var yaw = turnDelta.LengthSquared() < 1e-10f
                ? userInput.MoveRightAxis * AxisTurnSpeed * deltaTime
                : turnDelta.X;
            var look = Rotate(input.LookAxis, unitState.UpAxis, yaw);
            input.LookAxis = LimitPitch(look, Rotate(look, unitState.RightAxis, turnDelta.Y), unitState.UpAxis);
        }
        else if (unitState.FightingState == UnitFightingStates.Melee)
        {
            var forward = userInput.MoveForwardAxis;
            var right = userInput.MoveRightAxis;
            if (forward > DodgeAxisThreshold)
            {
                input.TargetAction = UnitActionTypes.DodgeForward;
            }

            if (forward < -DodgeAxisThreshold)
            {
                input.TargetAction = UnitActionTypes.DodgeBack;
            }

            if (right > DodgeAxisThreshold)
            {
                input.TargetAction = UnitActionTypes.DodgeRight;
            }

            if (right < -DodgeAxisThreshold)
            {
                input.TargetAction = UnitActionTypes.DodgeLeft;
            }
        }

        input.MoveForwardAxis = userInput.MoveForwardAxis;
    }

    // Buttons that the current stance does not test are left pending in the hub.
    private void InputUpdate(IPlayerControls userInput)
    {
        var unitState = unitController.UnitState;
        var input = unitController.Input;
        if (userInput.TakePressedButton(ButtonTypes.Jump))
        {
            input.TargetAction = unitState.IsActionAvailable(UnitActionTypes.ClimbBig) ? UnitActionTypes.ClimbBig
                : unitState.IsActionAvailable(UnitActionTypes.Climb) ? UnitActionTypes.Climb
                : UnitActionTypes.Jump;
        }

        var stance = unitState.FightingState;
        if (stance is UnitFightingStates.Melee or UnitFightingStates.Range)
        {
            if (userInput.TakePressedButton(ButtonTypes.SimpleAttack))
            {
                input.TargetAction = unitState.GetSimpleAttackActions();
            }

            if (userInput.TakePressedButton(ButtonTypes.PowerAttack))
            {
                input.TargetAction = unitState.GetPowerAttackActions();
            }

            if (userInput.TakePressedButton(ButtonTypes.KickAttack))
            {
                input.TargetAction = unitState.GetKickAttackActions();
            }

            if (userInput.TakePressedButton(ButtonTypes.SwitchToIdle))
            {
                input.TargetAction = unitState.GetFightingToIdleAction();
            }
        }

        if (stance == UnitFightingStates.Idle)
        {
            // The switch buttons are taken only when the attack button was not pressed.
            if (userInput.TakePressedButton(ButtonTypes.SimpleAttack) || userInput.TakePressedButton(ButtonTypes.SwitchToMelee))
            {
                input.TargetAction = unitState.GetIdleToMeleeActionType();
            }

            if (userInput.TakePressedButton(ButtonTypes.PowerAttack) || userInput.TakePressedButton(ButtonTypes.SwitchToRange))
            {
                input.TargetAction = unitState.GetIdleToRangeActionType();
            }
        }

        if (userInput.TakePressedButton(ButtonTypes.Accept))
        {
            input.TargetAction = UnitActionTypes.PickUp;
        }
    }

    // Every living visible unit in reach is a target, whatever the attitudes.
    private void CheckEnemies()
    {
        var unitState = unitController.UnitState;
        var attackList = unitState.UnitAIData.AttackList;
        attackList.Clear();
        var maxDist = unitState.FightingState == UnitFightingStates.Range ? RangeAttackListDist : MeleeAttackListDist;
        var position = unitState.Position;
        foreach (var other in unitController.VisibleUnits)
        {
            if (!other.IsDead && Vector3.Distance(position, other.Position) <= maxDist)
            {
                attackList.Add(other);
            }
        }
    }

    // The lock-on: the focus button locks onto the nearest target in front and lets go on the
    // next press; a target that dies or leaves the attack list is let go by itself.
    private void FocusUpdate(IPlayerControls userInput)
    {
        var attackList = unitController.UnitState.UnitAIData.AttackList;
        if (_lockedTarget is not null && (_lockedTarget.IsDead || !attackList.Contains(_lockedTarget)))
        {
            SetLock(null);
        }

        if (userInput.TakePressedButton(ButtonTypes.Focus))
        {
            SetLock(_lockedTarget is null ? FindFocusTarget() : null);
        }
    }

    private void SetLock(UnitState? target)
    {
        // Locked, the look pointed at the target, down at a small one close by; let go, the look
        // keeps its heading but comes back level, so the camera does not stay looking at the floor.
        if (_lockedTarget is not null && target is null)
        {
            var up = unitController.UnitState.UpAxis;
            var heading = MotionMath.NormalizeOrZero(MotionMath.ProjectOnPlane(unitController.Input.LookAxis, up));
            if (heading != Vector3.Zero)
            {
                unitController.Input.LookAxis = heading;
            }
        }

        _lockedTarget = target;
        unitController.Input.FocusTarget = target;
    }

    /// <summary>The nearest unit of the attack list on the side the unit looks to.</summary>
    private UnitState? FindFocusTarget()
    {
        var unitState = unitController.UnitState;
        var up = unitState.UpAxis;
        var look = unitController.Input.LookAxis;
        var lookFlat = look - Vector3.Dot(look, up) * up;
        if (lookFlat.LengthSquared() < 1e-10f)
        {
            lookFlat = unitState.ForwardAxis;
        }

        // The attack list runs nearest first.
        foreach (var other in unitState.UnitAIData.AttackList)
        {
            if (Vector3.Dot(other.Position - unitState.Position, lookFlat) > 0f)
            {
                return other;
            }
        }

        return null;
    }

    // The nearest object in reach that can be taken; a unit, a corpse or anything else that is
    // not an item is passed over, so no prompt is offered that a press would not honour.
    private void AutoSelectObject()
    {
        var unitState = unitController.UnitState;
        VisibleObjectState? selection = null;
        if (unitState.FightingState == UnitFightingStates.Idle)
        {
            var visible = unitController.VisibleList;
            var focus = unitState.GetFocusPoint();
            for (var i = 0; i < visible.Count; i++)
            {
                var other = visible[i];
                if (other.VisibleObjectConfig is InventoryItemConfig && other is not UnitState
                    && Vector3.Distance(focus, other.GetFocusPoint()) <= AutoSelectDist)
                {
                    selection = other;
                    break;
                }
            }
        }

        unitController.Input.SelectedTarget = selection;
    }

    // A pitch that would take the look past the limit (and over the top) keeps the look before it.
    private static Vector3 LimitPitch(Vector3 before, Vector3 after, Vector3 up)
    {
        var limit = MathF.Sin(LookPitchLimit * (MathF.PI / 180f));
        var length = after.Length();
        var sameSide = Vector3.Dot(MotionMath.ProjectOnPlane(after, up), MotionMath.ProjectOnPlane(before, up)) > 0f;
        if (length < 1e-6f || (sameSide && MathF.Abs(Vector3.Dot(after / length, up)) <= limit))
        {
            return after;
        }

        var beforeLength = before.Length();
        var beforeAlong = beforeLength < 1e-6f ? 0f : Vector3.Dot(before / beforeLength, up);
        var flat = MotionMath.NormalizeOrZero(MotionMath.ProjectOnPlane(before, up));
        if (flat == Vector3.Zero)
        {
            return after;
        }

        // Held at the limit on the side it was turning to.
        var sign = MathF.Sign(Vector3.Dot(after, up) == 0f ? beforeAlong : Vector3.Dot(after, up));
        var cos = MathF.Cos(LookPitchLimit * (MathF.PI / 180f));
        return ((flat * cos) + (up * (sign * limit))) * length;
    }

    private static Vector3 Rotate(Vector3 vector, Vector3 axis, float degrees)
        => degrees == 0f ? vector : Vector3.Transform(vector, MotionMath.AngleAxis(degrees, axis));
}
