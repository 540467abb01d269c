namespace Vask.Rpg;

/// <summary>Groups of action types that the rules treat alike.</summary>
public static class ActionKinds
{
    /// <summary>Blows that test for a target in reach and cone at their moments: swings, kicks and punches.</summary>
    public static bool IsMeleeAttack(UnitActionTypes type) => type is UnitActionTypes.SimpleAttackOneHand
        or UnitActionTypes.PowerAttackOneHand or UnitActionTypes.SimpleAttackTwoHand
        or UnitActionTypes.PowerAttackTwoHand or UnitActionTypes.Kick or UnitActionTypes.Punch;

    public static bool IsDodge(UnitActionTypes type) => type is UnitActionTypes.DodgeRight
        or UnitActionTypes.DodgeLeft or UnitActionTypes.DodgeForward or UnitActionTypes.DodgeBack;
}
