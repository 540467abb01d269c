using static Vask.Rpg.EquipType;
using static Vask.Rpg.UnitActionTypes;

namespace Vask.Rpg;

/// <summary>The rules of every equipment kind, one row each: a new kind is a new row.</summary>
public static class EquipKinds
{
    private static readonly EquipKind[] Rows =
    [
        new(EquipType.None)
        {
            DisplacedBy = [EquipType.None],
            Actions = [Punch, Kick],
            SimpleAttack = Punch,
            MoveState = 7f,
        },
        new(OneHand)
        {
            DisplacedBy = [TwoHand, Spear, Daggers],
            IsWeapon = true,
            Actions = [SimpleAttackOneHand, PowerAttackOneHand, Kick, BlockBySword],
            SimpleAttack = SimpleAttackOneHand,
            PowerAttack = PowerAttackOneHand,
            Stance = EquipStance.Melee,
            Draw = IdleToMeleeOneHand,
            Sheathe = MeleeOneHandToIdle,
            MoveState = 1f,
            Mount = EquipMount.OneHand,
        },
        new(TwoHand)
        {
            DisplacedBy = [OneHand, Spear, Daggers, Shield],
            IsWeapon = true,
            Actions = [SimpleAttackTwoHand, PowerAttackTwoHand, Kick, BlockBySword],
            SimpleAttack = SimpleAttackTwoHand,
            PowerAttack = PowerAttackTwoHand,
            Stance = EquipStance.Melee,
            Draw = IdleToMeleeTwoHand,
            Sheathe = MeleeTwoHandToIdle,
            MoveState = 3f,
            Mount = EquipMount.TwoHand,
        },
        // The rules give spears and daggers no attacks of their own, but a carried item is seen:
        // a spear is held and carried like a two-handed weapon, daggers like a sword.
        new(Spear)
        {
            DisplacedBy = [OneHand, TwoHand, Daggers],
            IsWeapon = true,
            MoveState = 3f,
            Mount = EquipMount.TwoHand,
            ShownDrawnIn = EquipStance.Melee,
        },
        new(Daggers)
        {
            DisplacedBy = [OneHand, TwoHand, Spear, Shield],
            IsWeapon = true,
            MoveState = 1f,
            Mount = EquipMount.OneHand,
            ShownDrawnIn = EquipStance.Melee,
        },
        new(Shield)
        {
            DisplacedBy = [TwoHand, Spear],
            Actions = [BlockByShield],
            Stance = EquipStance.Melee,
            Mount = EquipMount.Shield,
        },
        new(Bow)
        {
            DisplacedBy = [CrossBow],
            IsWeapon = true,
            Actions = [SimpleAttackBow, Punch],
            SimpleAttack = SimpleAttackBow,
            Stance = EquipStance.Range,
            Draw = IdleToRangeBow,
            Sheathe = RangeBowToIdle,
            MoveState = 4f,
            Mount = EquipMount.Bow,
        },
        new(CrossBow)
        {
            DisplacedBy = [Bow],
            IsWeapon = true,
            Actions = [SimpleAttackCrossbow, Punch],
            SimpleAttack = SimpleAttackCrossbow,
            Stance = EquipStance.Range,
            Draw = IdleToRangeCrossbow,
            Sheathe = RangeCrossbowToIdle,
            MoveState = 5f,
            Mount = EquipMount.Crossbow,
        },
        new(Helmet) { DisplacedBy = [Helmet], Actions = [], Stance = EquipStance.Always, MoveState = 0f, Mount = EquipMount.Helmet },
        new(Cloth) { DisplacedBy = [Cloth], Actions = [], Stance = EquipStance.Always },
        new(Shells),
        // Jewellery does nothing in the rules but is worn where it is seen.
        new(Ring) { DisplacedBy = [Ring], Mount = EquipMount.Ring },
        new(Bracelet) { DisplacedBy = [Bracelet], Mount = EquipMount.Bracelet },
        new(Amulet) { DisplacedBy = [Amulet], Mount = EquipMount.Amulet },
    ];

    // A value outside the enumeration has no rules: it conflicts with nothing and does nothing.
    private static readonly EquipKind Unknown = new((EquipType)(-1));

    private static readonly EquipKind[] ByType = Index(Rows);

    /// <summary>Every row, in the order of the enumeration.</summary>
    public static IReadOnlyList<EquipKind> All => ByType;

    /// <summary>The row of the kind; a kind without a row has no rules.</summary>
    public static EquipKind Of(EquipType type)
        => (uint)type < (uint)ByType.Length ? ByType[(int)type] : Unknown;

    private static EquipKind[] Index(EquipKind[] rows)
    {
        var values = Enum.GetValues<EquipType>();
        var byType = new EquipKind[values.Max(v => (int)v) + 1];
        foreach (var row in rows)
        {
            if (byType[(int)row.Type] is not null)
            {
                throw new InvalidOperationException($"Equipment kind {row.Type} has two rows.");
            }

            byType[(int)row.Type] = row;
        }

        var missing = values.Where(v => byType[(int)v] is null).ToList();
        return missing.Count == 0
            ? byType
            : throw new InvalidOperationException("Equipment kinds without a row: " + string.Join(", ", missing));
    }
}
