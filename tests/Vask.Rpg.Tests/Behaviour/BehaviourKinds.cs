/*
 * Builds unit and weapon records in code, so that behaviour tests depend on no content. The
 * constructor links the attitudes once, and the factory methods then return a new UnitConfig on
 * each call that points to those shared types. The static helpers put a unit into a state a test
 * needs: equipped, dead or at a point on the ground plane.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.Behaviour;

/// <summary>Unit kinds for behaviour tests: a humanoid, and a rat and a spider that attack humanoids on sight.</summary>
internal sealed class BehaviourKinds
{
    public BehaviourKinds()
    {
        var neutral = new UnitAttitude();
        var hostile = new UnitAttitude { ForcedAttack = true };
        // Must be set before the rat and spider types, whose attitude entries take this object; in
        // another order they would hold null.
        HumanoidType = new UnitAttitudeConfig { DefaultUnitAttitude = neutral };
        RatType = new UnitAttitudeConfig
        {
            DefaultUnitAttitude = neutral,
            AttitudeData = [new AttitudeData { Unit = HumanoidType, Attitude = hostile }],
        };
        SpiderType = new UnitAttitudeConfig
        {
            DefaultUnitAttitude = neutral,
            AttitudeData = [new AttitudeData { Unit = HumanoidType, Attitude = hostile }],
        };
    }

    public UnitAttitudeConfig HumanoidType { get; }

    public UnitAttitudeConfig RatType { get; }

    public UnitAttitudeConfig SpiderType { get; }

    /// <summary>
    /// The start state is only recorded here. Tests choose the state they drive through
    /// AIStateRoster.
    /// </summary>
    public UnitConfig Humanoid(AIStates startAIState = AIStates.Player) => new()
    {
        UnitType = HumanoidType,
        StartAIState = startAIState,
        BaseParameters = [new UnitParameterModifier { Type = DependedParameters.MeleeAttackDist, AdditionalValue = 1.5f }],
    };

    public UnitConfig Rat(float meleeAttackDist = 0.5f) => new()
    {
        UnitType = RatType,
        StartAIState = AIStates.RatAIIdleRandomWalk,
        BaseParameters = [new UnitParameterModifier { Type = DependedParameters.MeleeAttackDist, AdditionalValue = meleeAttackDist }],
    };

    public UnitConfig Spider(float meleeAttackDist = 1f, WeaponEquipConfig? rangeShell = null) => new()
    {
        UnitType = SpiderType,
        StartAIState = AIStates.SpiderAIIdleRandomWalk,
        CanStickingToWalls = true,
        PermanentRangeShell = rangeShell,
        BaseParameters = [new UnitParameterModifier { Type = DependedParameters.MeleeAttackDist, AdditionalValue = meleeAttackDist }],
    };

    public static WeaponEquipConfig Weapon(EquipType type) => new() { _equipType = type };

    /// <summary>Puts one of the item into the unit's inventory and equips it.</summary>
    public static void Equip(UnitState unit, HumanoidEquipConfig item)
    {
        unit.AddInventory(item, 1);
        // A refused item fails the test here, and not later as a puzzling wrong action.
        Assert.True(unit.TryEquip(item, true));
    }

    /// <summary>
    /// Works through the health parameter alone, so the unit stays in the world and searches still
    /// meet it as a corpse.
    /// </summary>
    public static void Kill(UnitState unit) => unit.SetParameter(SpecificParameters.CurrentHealth, 0f);

    public static Vector3 At(float x, float z) => new(x, 0f, z);
}
