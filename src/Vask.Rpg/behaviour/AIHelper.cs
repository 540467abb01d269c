using System.Numerics;

namespace Vask.Rpg;

/// <summary>The steps the creature states share: finding enemies, walking to a point, choosing a wander point.</summary>
public static class AIHelper
{
    /// <summary>Closer than this to its target point a walking unit stops.</summary>
    public const float TargetPointReachDist = 1f;

    /// <summary>Forward axis of an unhurried walk: half the unit's top speed.</summary>
    public const float WalkForwardAxis = 0.5f;

    /// <summary>Navigation areas a random walk may end in.</summary>
    public const int RandomWalkAreaMask = 1;

    /// <summary>
    /// Appends the nearest living visible unit that this unit's kind attacks on sight to its
    /// attack list. It does not look for that unit in the list: called twice it appends twice.
    /// </summary>
    public static void CheckEnemies(UnitController unitController)
    {
        ArgumentNullException.ThrowIfNull(unitController);
        var unitState = unitController.UnitState;
        foreach (var other in unitController.VisibleUnits)
        {
            // A corpse is no enemy: chasing it would pin the creature to it for good.
            if (other.IsDead)
            {
                continue;
            }

            if (unitState.CalculateAttitude(other) is { ForcedAttack: true })
            {
                unitState.UnitAIData.AttackList.Add(other);
                return;
            }
        }
    }

    /// <summary>
    /// Drops the enemies a creature can no longer fight: dead ones and ones it no longer sees
    /// (out of its vision distance or gone from the world). Left alone, the first enemy a
    /// creature found would hold it in its attack state for the rest of its life.
    /// </summary>
    public static void ForgetLostEnemies(UnitController unitController)
    {
        ArgumentNullException.ThrowIfNull(unitController);
        var attackList = unitController.UnitState.UnitAIData.AttackList;
        if (attackList.Count == 0)
        {
            return;
        }

        var visible = unitController.VisibleUnits;
        for (var i = attackList.Count - 1; i >= 0; i--)
        {
            var enemy = attackList[i];
            if (enemy.IsDead || !visible.Contains(enemy))
            {
                attackList.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The common start of an attack state's tick: lost enemies are dropped; with none left the
    /// unit hands over to <paramref name="idleState"/> and nothing comes back; otherwise it takes
    /// the melee stance and locks onto the first enemy of its list, which comes back.
    /// </summary>
    public static UnitState? FocusFirstEnemy(UnitController unitController, AIStates idleState)
    {
        ForgetLostEnemies(unitController);
        var unitState = unitController.UnitState;
        var attackList = unitState.UnitAIData.AttackList;
        if (attackList.Count == 0)
        {
            unitController.AIState = AIStateRoster.Get(idleState, unitController);
            return null;
        }

        unitState.FightingState = UnitFightingStates.Melee;
        var target = attackList[0];
        unitController.Input.FocusTarget = target;
        return target;
    }

    /// <summary>
    /// Walks the unit towards <paramref name="targetPosition"/> at half speed, or stops it when
    /// it is closer than 1. The look direction keeps the height difference.
    /// </summary>
    public static void MoveToTargetPoint(UnitController unitController, Vector3 targetPosition)
    {
        ArgumentNullException.ThrowIfNull(unitController);
        var input = unitController.Input;
        var offset = targetPosition - unitController.UnitState.Position;
        if (offset.Length() < TargetPointReachDist)
        {
            input.MoveForwardAxis = 0f;
            return;
        }

        input.LookAxis = offset;
        input.MoveForwardAxis = WalkForwardAxis;
    }

    /// <summary>
    /// A random reachable point within about <paramref name="homePositionRadius"/> of the unit's
    /// home; the home itself when the running world has no navigation to ask.
    /// </summary>
    public static Vector3 RandomWalk(UnitController unitController, float homePositionRadius)
    {
        ArgumentNullException.ThrowIfNull(unitController);
        var unitState = unitController.UnitState;
        var home = unitState.UnitAIData.HomePosition;
        var navigation = Logic.CurrentWorldGameObject?.NavigationConfig;
        return navigation is null
            ? home
            : navigation.GetRandomPoint(home, homePositionRadius, unitState, RandomWalkAreaMask);
    }
}
