/*
 * Builds unit, action and equipment configs in memory, so rule tests can state their numbers next
 * to their checks. Unit covers the action types of the enum by calling Action for two variants of
 * each, while WithActions takes just the actions a test hands it. Weapon and Cloth turn type and
 * value pairs into parameter modifiers the same way Unit does for its base parameters.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.Support;

/// <summary>Unit kinds, items and actions made in code for rule tests.</summary>
public static class TestKinds
{
    /// <summary>A kind with two variants ("A", "B") of every action type, each 1 s long with no events or path.</summary>
    public static UnitConfig Unit(params (DependedParameters Type, float Value)[] baseParameters)
    {
        var actions = new List<UnitActionContainer>();
        foreach (var type in Enum.GetValues<UnitActionTypes>())
        {
            if (type == UnitActionTypes.None)
            {
                continue;
            }

            // The trigger is the type name plus a letter, such as SimpleAttackBowA, so a test can
            // tell which variant was chosen.
            actions.Add(Action(type, $"{type}A", 1f));
            actions.Add(Action(type, $"{type}B", 1f));
        }

        return new UnitConfig
        {
            BaseParameters = [.. baseParameters.Select(p => new UnitParameterModifier(p.Type, p.Value))],
            ActionsConfig = new UnitActionsConfig { Actions = [.. actions] },
            HitColliders = new HitColliders(),
        };
    }

    /// <summary>
    /// Events are given as bare times, and null events or points become empty collections.
    /// </summary>
    public static UnitActionContainer Action(UnitActionTypes type, string trigger, float duration, float[]? events = null, MoveTargetPoint[]? points = null)
        => new()
        {
            Type = type,
            Data = new UnitActionData
            {
                AnimatorTrigger = trigger,
                Duration = duration,
                Events = [.. (events ?? []).Select(t => new UnitAnimationEvent(t, 0f))],
                MoveTargetPoints = points ?? [],
            },
        };

    /// <summary>
    /// Sets no base parameters, unlike Unit, so they stay as a new UnitConfig has them.
    /// </summary>
    public static UnitConfig WithActions(params UnitActionContainer[] actions)
        => new() { ActionsConfig = new UnitActionsConfig { Actions = actions }, HitColliders = new HitColliders() };

    public static WeaponEquipConfig Weapon(EquipType type, params (DependedParameters Type, float Value)[] modifiers)
        => new() { _equipType = type, Modifiers = [.. modifiers.Select(m => new UnitParameterModifier(m.Type, m.Value))] };

    public static ClothEquipConfig Cloth(params (DependedParameters Type, float Value)[] modifiers)
        => new() { Modifiers = [.. modifiers.Select(m => new UnitParameterModifier(m.Type, m.Value))] };

    /// <summary>Puts one of each item in the unit's inventory.</summary>
    public static void Give(UnitState unit, params HumanoidEquipConfig[] items)
    {
        foreach (var item in items)
        {
            // An item listed twice is added twice.
            unit.AddInventory(item, 1);
        }
    }

    public static MoveTargetPoint Point(float time, float x, float y, float z) => new(time, new Vector3(x, y, z));
}
