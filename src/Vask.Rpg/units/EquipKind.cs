namespace Vask.Rpg;

/// <summary>The rules of one equipment kind: one row of <see cref="EquipKinds"/>.</summary>
public sealed record EquipKind(EquipType Type)
{
    /// <summary>The kinds of new item that displace an equipped item of this kind.</summary>
    public EquipType[] DisplacedBy { get; init; } = [];

    public bool IsWeapon { get; init; }

    /// <summary>The actions an item of the kind offers; null where the kind has no action list.</summary>
    public UnitActionTypes[]? Actions { get; init; }

    public UnitActionTypes SimpleAttack { get; init; }

    public UnitActionTypes PowerAttack { get; init; }

    /// <summary>When an equipped item of the kind is in use.</summary>
    public EquipStance Stance { get; init; }

    /// <summary>The action that takes the item from idle into its stance.</summary>
    public UnitActionTypes Draw { get; init; }

    /// <summary>The action that puts the item away, back to idle.</summary>
    public UnitActionTypes Sheathe { get; init; }

    /// <summary>The animation move state on the ground in a fighting stance; null where the models have none.</summary>
    public float? MoveState { get; init; } = 0f;

    public EquipMount Mount { get; init; }

    /// <summary>
    /// The stance in which the item is shown in the hand rather than carried, where it differs
    /// from <see cref="Stance"/>: kinds the rules give no use still show drawn in a fight.
    /// </summary>
    public EquipStance? ShownDrawnIn { get; init; }

    /// <summary>Whether an equipped item of the kind is in use in the stance.</summary>
    public bool IsActiveIn(UnitFightingStates stance) => Matches(Stance, stance);

    /// <summary>Whether an equipped item of the kind is shown in the hand in the stance.</summary>
    public bool IsShownDrawnIn(UnitFightingStates stance) => Matches(ShownDrawnIn ?? Stance, stance);

    private static bool Matches(EquipStance kindStance, UnitFightingStates stance) => kindStance switch
    {
        EquipStance.Always => true,
        EquipStance.Melee => stance == UnitFightingStates.Melee,
        EquipStance.Range => stance == UnitFightingStates.Range,
        _ => false,
    };
}
