/*
 * Turns stance and equipment into concrete actions, decides whether an action may start, and
 * starts it. The getters only choose a type; the controller takes a requested type, asks
 * IsActionAvailable and then calls InitRandomAction, while ApplyHit calls InitRandomAction
 * directly for hit reactions. All of it rests on the stance, the equipment list in equip order,
 * the stored energies and ActionState, which holds the action in progress.
 */
namespace Vask.Rpg;

// Stance and action choice: what the buttons stand for now, whether an action may start, and starting it.
public sealed partial class UnitState
{
    public UnitFightingStates FightingState
    {
        get => _fightingState;
        set
        {
            // Rewriting the same stance raises nothing. A real change is stored before the event,
            // so handlers already see the new stance and the derived parameters that follow from
            // it, since only active equipment adds its modifiers.
            if (_fightingState == value)
            {
                return;
            }

            _fightingState = value;
            OnFightingStateChanged?.Invoke();
        }
    }

    /// <summary>The first active weapon: a one- or two-handed one in melee, a bow or crossbow in range, none when idle.</summary>
    public WeaponEquipConfig? GetActiveEquipForAttack()
    {
        // TryEquip appends, so the item equipped earliest wins when several match.
        for (var i = 0; i < _equipment.Count; i++)
        {
            if (_equipment[i] is WeaponEquipConfig weapon && IsActive(weapon) && weapon.EquipType.IsWeapon())
            {
                return weapon;
            }
        }

        return null;
    }

    public EquipType GetActiveEquipTypeForAttack() => GetActiveEquipForAttack()?.EquipType ?? EquipType.None;

    public UnitActionTypes GetSimpleAttackActions()
    {
        if (_fightingState == UnitFightingStates.Idle)
        {
            return UnitActionTypes.None;
        }

        var weapon = GetActiveEquipForAttack();
        // An armed stance without an active weapon still gives an attack, the punch; the power
        // attack has no such fallback and gives None.
        if (weapon is null)
        {
            return UnitActionTypes.Punch;
        }

        return EquipKinds.Of(weapon.EquipType).SimpleAttack;
    }

    public UnitActionTypes GetPowerAttackActions()
    {
        if (_fightingState == UnitFightingStates.Idle)
        {
            return UnitActionTypes.None;
        }

        // A permanent shell turns the power attack into a bow shot whatever weapon is active, and
        // that shot spends simple attack energy, not power attack energy.
        if (UnitConfig.PermanentRangeShell is not null)
        {
            return UnitActionTypes.SimpleAttackBow;
        }

        return GetActiveEquipForAttack() is { } weapon ? EquipKinds.Of(weapon.EquipType).PowerAttack : UnitActionTypes.None;
    }

    public UnitActionTypes GetKickAttackActions()
        => _fightingState == UnitFightingStates.Idle ? UnitActionTypes.None : UnitActionTypes.Kick;

    public UnitActionTypes GetIdleToMeleeActionType()
    {
        // Looks through all equipment rather than the active items, because melee weapons are not
        // active while the unit is idle. Without an item that has its own draw action, the unit
        // still enters melee by the general one.
        for (var i = 0; i < _equipment.Count; i++)
        {
            if (EquipKinds.Of(_equipment[i].EquipType) is { Stance: EquipStance.Melee, Draw: not UnitActionTypes.None } kind)
            {
                return kind.Draw;
            }
        }

        return UnitActionTypes.IdleToMeleeFighting;
    }

    public UnitActionTypes GetIdleToRangeActionType()
    {
        for (var i = 0; i < _equipment.Count; i++)
        {
            if (EquipKinds.Of(_equipment[i].EquipType) is { Stance: EquipStance.Range, Draw: not UnitActionTypes.None } kind)
            {
                return kind.Draw;
            }
        }

        // Unlike melee, there is no general way into the range stance: without a suitable item the
        // answer is None.
        return UnitActionTypes.None;
    }

    public UnitActionTypes GetFightingToIdleAction()
    {
        for (var i = 0; i < _equipment.Count; i++)
        {
            var item = _equipment[i];
            // Only what is active in the current stance can be put away; active items without a
            // sheathe action are passed over.
            if (!IsActive(item))
            {
                continue;
            }

            if (EquipKinds.Of(item.EquipType).Sheathe is var sheathe and not UnitActionTypes.None)
            {
                return sheathe;
            }
        }

        return UnitActionTypes.MeleeFightingToIdle;
    }

    public bool IsActionAvailable(UnitActionTypes actionType)
    {
        // A running action blocks every other except the fatal hit, so a flinch that ApplyHit
        // requests in the middle of an action is dropped.
        if (actionType != UnitActionTypes.FatalHit && ActionState.InProcess)
        {
            return false;
        }

        if (UnitConfig.ActionsConfig is null || !UnitConfig.ActionsConfig.ActionsDictionary.ContainsKey(actionType))
        {
            return false;
        }

        // Any energy above zero is enough, and starting costs 1. With the default maximum of 5,
        // five simple attacks without a refill between them bring it to 0 and the sixth is
        // refused.
        if (UnitEnergyHelper.EnergyByActions.TryGetValue(actionType, out var energy) && GetParameter(energy) <= 0f)
        {
            return false;
        }

        // Returns here for good, so melee attacks and dodges depend on the melee stance alone and
        // never reach the switch.
        if (ActionKinds.IsMeleeAttack(actionType) || ActionKinds.IsDodge(actionType))
        {
            return _fightingState == UnitFightingStates.Melee;
        }

        switch (actionType)
        {
            case UnitActionTypes.SimpleAttackBow:
                return UnitConfig.PermanentRangeShell is not null || _fightingState == UnitFightingStates.Range;
            case UnitActionTypes.SimpleAttackCrossbow:
                return _fightingState == UnitFightingStates.Range;
            case UnitActionTypes.Jump:
                return PhysicSurfaceType == PhysicSurfaceTypes.OnGround;
            case UnitActionTypes.Climb:
            case UnitActionTypes.ClimbBig:
                // The result can be ignored because both climb types yield heights. The ledge
                // point is discarded too, as InitRandomAction searches again when the climb
                // starts.
                TryGetClimbingHeight(actionType, out var height, out var begin);
                return PhysicSurfaceType == PhysicSurfaceTypes.OnGround
                    && Logic.PhysicHelper.TryGetClimbPoint(Position, ForwardAxis, height, begin, out _);
            case UnitActionTypes.IdleToMeleeOneHand:
                return _fightingState == UnitFightingStates.Idle;
            case UnitActionTypes.IdleToRangeBow:
                // The bow may be drawn straight from melee, whereas the one-handed draw above
                // starts only from idle.
                return _fightingState != UnitFightingStates.Range;
            case UnitActionTypes.MeleeOneHandToIdle:
                return _fightingState != UnitFightingStates.Idle;
            default:
                return true;
        }
    }

    /// <summary>
    /// Starts an action: pays its energy, takes the next variant in rotation, plays it (a climb only
    /// where a ledge is found) and raises the variant's animation trigger.
    /// </summary>
    public void InitRandomAction(UnitActionTypes actionType, bool withCheck)
    {
        // Pass false when the caller has already checked, as the controller does, or when the
        // action must start regardless, as with the fatal hit.
        if (withCheck && !IsActionAvailable(actionType))
        {
            return;
        }

        if (UnitEnergyHelper.EnergyByActions.TryGetValue(actionType, out var energy))
        {
            AddParameter(energy, -1f);
        }

        var containers = UnitConfig.ActionsConfig?.ActionsDictionary.GetValueOrDefault(actionType);
        // Reachable when the check was skipped: ApplyHit forces FatalHit, so the config of any
        // unit that can die needs at least one variant of it.
        if (containers is null || containers.Count == 0)
        {
            throw new InvalidOperationException($"{UnitConfig} has no action {actionType}.");
        }

        // Variants rotate rather than being drawn at random. The index is shared by all action
        // types, so other actions shift the turn: with 3 variants and an index of 4, variant 1
        // plays.
        var container = containers[_randomActionIndex % containers.Count];
        var data = container.Data;
        if (TryGetClimbingHeight(actionType, out var height, out var begin))
        {
            if (Logic.PhysicHelper.TryGetClimbPoint(Position, ForwardAxis, height, begin, out var climbPoint))
            {
                ActionState.InitClimbing(container.Type, data.Duration, data.Events, data.MoveTargetPoints, climbPoint);
            }
        }
        else
        {
            ActionState.InitLocalCord(container.Type, data.Duration, data.Events, data.MoveTargetPoints);
        }

        OnAnimation?.Invoke(data.AnimatorTrigger);
        _randomActionIndex++;
    }

    /// <summary>
    /// The return value tells climbs from all other actions. The big climb begins at the height
    /// where the small one ends, so changing ClimbHeight in the config moves both ranges.
    /// </summary>
    private static bool TryGetClimbingHeight(UnitActionTypes type, out float climbHeight, out float climbBegin)
    {
        var config = BootConfig.I.Simulation;
        switch (type)
        {
            case UnitActionTypes.Climb:
                climbHeight = config.ClimbHeight;
                climbBegin = 0.3f;
                return true;
            case UnitActionTypes.ClimbBig:
                climbHeight = config.ClimbBigHeight;
                climbBegin = config.ClimbHeight;
                return true;
            default:
                climbHeight = 0f;
                climbBegin = 0f;
                return false;
        }
    }
}
