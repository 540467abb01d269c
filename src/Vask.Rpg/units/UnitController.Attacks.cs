using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Rpg;

// What the moments of timed actions mean, and the flight of this unit's arrows.
public sealed partial class UnitController
{
    // A target on the edge of reach or cone is hit; this absorbs the rounding of single-precision
    // lengths and angles (a target placed at exactly 30 degrees measures 30.000006).
    private const float MeleeEdgeSlack = 1e-4f;

    // A blow's hit lives only while it is applied, so the unit's blows share one.
    private readonly Hit _meleeHit = new();

    // Arrows whose flight ended (in a unit, in the ground, past their range), each with its hit,
    // shot again by this unit after their last event.
    private readonly Stack<ArrowData> _spareArrows = new();

    /// <summary>An arrow was released.</summary>
    public static event Action<ArrowData>? GlobalOnShoot;

    /// <summary>An arrow passed its range.</summary>
    public static event Action<ArrowData>? GlobalOnShootExpired;

    /// <summary>An arrow struck static geometry.</summary>
    public static event Action<ArrowData, RaycastHit>? GlobalOnArrowImpactObject;

    /// <summary>An arrow struck a unit.</summary>
    public static event Action<ArrowData, UnitState>? GlobalOnArrowImpactUnit;

    /// <summary>A unit took an item into its inventory.</summary>
    public static event Action<UnitState, InventoryItemConfig>? GlobalOnPickUp;

    /// <summary>A shot found no shell to release: the unit has none of its weapon's arrows or bolts equipped.</summary>
    public static event Action<UnitState>? GlobalOnShootEmpty;

    private void OnAnimationEvent(UnitAnimationEvent e)
    {
        var unit = _unitState;
        var type = unit.ActionState.Type;
        if (ActionKinds.IsMeleeAttack(type))
        {
            OnMeleeAttackEvent(e);
            return;
        }

        switch (type)
        {
            case UnitActionTypes.SimpleAttackBow:
            case UnitActionTypes.SimpleAttackCrossbow:
                OnRangeAttackEvent(e);
                break;
            case UnitActionTypes.Jump:
                unit.Velocity = (Forward + unit.UpAxis * 0.5f) * unit.UnitConfig.JumpVelocity;
                SetPhysicSurfaceType(PhysicSurfaceTypes.InAir);
                break;
            case UnitActionTypes.IdleToMeleeFighting:
            case UnitActionTypes.IdleToMeleeOneHand:
            case UnitActionTypes.IdleToMeleeTwoHand:
                unit.FightingState = UnitFightingStates.Melee;
                break;
            case UnitActionTypes.IdleToRangeBow:
            case UnitActionTypes.IdleToRangeCrossbow:
                unit.FightingState = UnitFightingStates.Range;
                break;
            case UnitActionTypes.MeleeFightingToIdle:
            case UnitActionTypes.MeleeOneHandToIdle:
            case UnitActionTypes.MeleeTwoHandToIdle:
            case UnitActionTypes.RangeBowToIdle:
            case UnitActionTypes.RangeCrossbowToIdle:
                unit.FightingState = UnitFightingStates.Idle;
                break;
            case UnitActionTypes.PickUp:
                PickUpSelected();
                break;
        }
    }

    /// <summary>Hits the nearest unit of the attack list within reach and cone, or reports a miss.</summary>
    private void OnMeleeAttackEvent(UnitAnimationEvent e)
    {
        _ = e;
        var attacker = _unitState;
        var reach = attacker.GetParameter(DependedParameters.MeleeAttackDist);
        var cone = attacker.GetParameter(DependedParameters.MeleeAttackAngle);
        var origin = attacker.GetFocusPoint();
        var up = attacker.UpAxis;
        var forward = attacker.ForwardAxis;
        UnitState? best = null;
        var bestDistance = 0f;
        var candidates = attacker.UnitAIData.AttackList;
        for (var i = 0; i < candidates.Count; i++)
        {
            var u = candidates[i];
            var d = u.GetFocusPoint() - origin;
            var m = d.Length();
            if (m - MeleeHitRadiusOf(u) > reach + MeleeEdgeSlack)
            {
                continue;
            }

            if (MotionMath.Angle(MotionMath.ProjectOnPlane(d, up), forward) > cone + MeleeEdgeSlack)
            {
                continue;
            }

            if (best is null || m < bestDistance)
            {
                best = u;
                bestDistance = m;
            }
        }

        if (best is not null)
        {
            best.ApplyHit(_meleeHit.Fill(attacker));
        }
        else
        {
            attacker.MissMeleeAttack();
        }
    }

    /// <summary>Releases an arrow of the unit's permanent shell, or of the first equipped shell its weapon uses.</summary>
    private void OnRangeAttackEvent(UnitAnimationEvent e)
    {
        _ = e;
        var unit = _unitState;
        var shell = unit.UnitConfig.PermanentRangeShell ?? FindEquippedShell();
        if (shell is null)
        {
            GlobalOnShootEmpty?.Invoke(unit);
            return;
        }

        var arrow = _spareArrows.TryPop(out var spare) ? spare : new ArrowData { Hit = new Hit() };
        arrow.Position = unit.GetShootPoint();
        arrow.VelocityVector = unit.LookVector;
        arrow.Dist = unit.GetParameter(DependedParameters.RangeAttackDist);
        arrow.Config = shell;
        arrow.Hit.Fill(unit);
        _arrows.Add(arrow);
        GlobalOnShoot?.Invoke(arrow);
    }

    private WeaponEquipConfig? FindEquippedShell() => FindEquippedShell(_unitState);

    /// <summary>The shell the unit's ranged weapon would shoot: the first of its compatible shells that is equipped.</summary>
    public static WeaponEquipConfig? FindEquippedShell(UnitState unit)
    {
        var shells = unit.GetActiveEquipForAttack()?.CompatibleShells;
        if (shells is null)
        {
            return null;
        }

        for (var i = 0; i < shells.Length; i++)
        {
            if (shells[i] is not null && unit.IsEquipped(shells[i]))
            {
                return shells[i] as WeaponEquipConfig;
            }
        }

        return null;
    }

    private void PickUpSelected()
    {
        // An item someone else took already is not in the world any more and is not taken twice.
        if (Input.SelectedTarget is { } target && target.VisibleObjectConfig is InventoryItemConfig item
            && Logic.CurrentWorldState.CheckObjectExisting(target))
        {
            _unitState.AddInventory(item, 1);
            Logic.CurrentWorldState.Remove(target);
            GlobalOnPickUp?.Invoke(_unitState, item);
        }
    }

    /// <summary>Each arrow: test the shooter's enemies where it stands, then the geometry along its step, then its range.</summary>
    private void RangeAttackUpdate(float deltaTime)
    {
        for (var i = 0; i < _arrows.Count; i++)
        {
            var arrow = _arrows[i];
            var step = MotionMath.NormalizeOrZero(arrow.VelocityVector) * arrow.Config.RangeVelocity * deltaTime;
            if (DetectArrowHit(arrow, deltaTime))
            {
                _arrows.RemoveAt(i--);
                _spareArrows.Push(arrow);
                continue;
            }

            var length = step.Length();
            if (length > 0f && Logic.PhysicHelper.Casts.Raycast(arrow.Position, step / length, out var hit, length, PhysicHelper.SolidLayerMask))
            {
                PrefabsRoster.I.ImpactEffects.Spawn(hit);
                _arrows.RemoveAt(i--);
                GlobalOnArrowImpactObject?.Invoke(arrow, hit);
                _spareArrows.Push(arrow);
                continue;
            }

            arrow.Position += step;
            arrow.VelocityVector = Logic.PhysicHelper.RecalculateArrowVelocity(arrow.VelocityVector, arrow.Config.RangeGravityCoefficient, deltaTime);
            if (Vector3.Distance(arrow.Position, _unitState.Position) > arrow.Dist)
            {
                _arrows.RemoveAt(i--);
                GlobalOnShootExpired?.Invoke(arrow);
                _spareArrows.Push(arrow);
            }
        }
    }

    // A unit kind authored without hit spheres still has a body of the default radius.
    private static float MeleeHitRadiusOf(UnitState unit) => unit.UnitConfig.HitColliders?.MeleeHitRadius ?? 1f;

    private bool DetectArrowHit(ArrowData arrow, float deltaTime)
    {
        _ = deltaTime;
        if (!ArrowFlight.TryHitUnit(_unitState.UnitAIData.AttackList, arrow.Position, arrow.Config.RangeBonusDetectHit, out var u))
        {
            return false;
        }

        u!.ApplyHit(arrow.Hit);
        GlobalOnArrowImpactUnit?.Invoke(arrow, u);
        return true;
    }
}
