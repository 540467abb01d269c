/*
 * Checks the rules of TryEquip and TryUnEquip on a test unit: conflicts, shells, stance and
 * inventory conditions, and announcements. The Displacers table states the expected conflicts, and
 * a theory compares it with IsConflict and with real equipping for every pair of types. Other
 * tests fix the order of CurrentEquipment, which grows at its end. The rest cover which worn items
 * lend their modifiers in a stance and which actions an item type offers.
 */
using Vask.Rpg.Tests.Support;
using E = Vask.Rpg.EquipType;
using P = Vask.Rpg.DependedParameters;

namespace Vask.Rpg.Tests.Units;

/// <summary>What displaces what, shells that follow their weapons, and which items count in each stance.</summary>
public sealed class EquipmentTests : IDisposable
{
    // Equipped type -> new types that displace it.
    private static readonly Dictionary<E, E[]> Displacers = new()
    {
        [E.None] = [E.None],
        [E.OneHand] = [E.TwoHand, E.Spear, E.Daggers],
        [E.TwoHand] = [E.OneHand, E.Spear, E.Daggers, E.Shield],
        [E.Spear] = [E.OneHand, E.TwoHand, E.Daggers],
        [E.Daggers] = [E.OneHand, E.TwoHand, E.Spear, E.Shield],
        [E.Shield] = [E.TwoHand, E.Spear],
        [E.Bow] = [E.CrossBow],
        [E.CrossBow] = [E.Bow],
        [E.Helmet] = [E.Helmet],
        [E.Cloth] = [E.Cloth],
        [E.Shells] = [],
        [E.Ring] = [E.Ring],
        [E.Bracelet] = [E.Bracelet],
        [E.Amulet] = [E.Amulet],
    };

    /// <summary>
    /// Field initializers run in textual order, so the host exists before the unit below is built.
    /// </summary>
    private readonly RulesHost _host = new();
    private readonly UnitState _unit = RulesHost.Unit(TestKinds.Unit());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Static because MemberData reads it without an instance. It pairs each type with each type,
    /// itself included, in both orders, since conflicts are not symmetric.
    /// </summary>
    public static TheoryData<E, E> AllPairs()
    {
        var data = new TheoryData<E, E>();
        foreach (var my in Enum.GetValues<E>())
        {
            foreach (var other in Enum.GetValues<E>())
            {
                data.Add(my, other);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllPairs))]
    public void The_conflict_table(E my, E other)
    {
        // The row is the worn type and the argument the new one, and the direction matters. A
        // spear displaces a worn shield, but a shield leaves a worn spear in place. A type without
        // a row in Displacers makes this lookup throw.
        Assert.Equal(Displacers[my].Contains(other), my.IsConflict(other));
        // Despite its name, Weapon builds an item of any type, armour and rings included.
        var kept = TestKinds.Weapon(my);
        var added = TestKinds.Weapon(other);
        TestKinds.Give(_unit, kept, added);
        Assert.True(_unit.TryEquip(kept, false));
        Assert.True(_unit.TryEquip(added, false));
        Assert.Equal(!my.IsConflict(other), _unit.IsEquipped(kept));
        // The new item is at the end whether or not it displaced the other.
        Assert.Same(added, _unit.CurrentEquipment[^1]);
    }

    [Theory]
    [InlineData(E.OneHand, true)]
    [InlineData(E.TwoHand, true)]
    [InlineData(E.Spear, true)]
    [InlineData(E.Daggers, true)]
    [InlineData(E.Bow, true)]
    [InlineData(E.CrossBow, true)]
    [InlineData(E.Shield, false)]
    [InlineData(E.Shells, false)]
    [InlineData(E.None, false)]
    public void Which_types_are_weapons(E type, bool weapon) => Assert.Equal(weapon, type.IsWeapon());

    [Fact]
    public void A_two_handed_weapon_displaces_sword_and_shield_and_goes_last()
    {
        var sword = TestKinds.Weapon(E.OneHand);
        var shield = TestKinds.Weapon(E.Shield);
        var helmet = TestKinds.Weapon(E.Helmet);
        var axe = TestKinds.Weapon(E.TwoHand);
        TestKinds.Give(_unit, sword, shield, helmet, axe);
        _unit.TryEquip(sword, true);
        _unit.TryEquip(helmet, true);
        _unit.TryEquip(shield, true);
        _unit.TryEquip(axe, true);
        // The axe removes the sword and the shield from either side of the helmet, which keeps its
        // place.
        Assert.Equal([helmet, axe], _unit.CurrentEquipment);
    }

    [Fact]
    public void A_bow_brings_the_arrows_the_unit_holds_with_one_announcement()
    {
        var arrows = TestKinds.Weapon(E.Shells);
        var bolts = TestKinds.Weapon(E.Shells);
        var bow = TestKinds.Weapon(E.Bow);
        // The bolts are listed first but the unit does not hold them, so the arrows are chosen.
        bow.CompatibleShells = [bolts, arrows];
        TestKinds.Give(_unit, bow, arrows);
        var changes = 0;
        _unit.OnEquipmentChanged += () => changes++;
        Assert.True(_unit.TryEquip(bow, true));
        Assert.Equal([bow, arrows], _unit.CurrentEquipment);
        Assert.Equal(1, changes);

        var crossbow = TestKinds.Weapon(E.CrossBow);
        TestKinds.Give(_unit, crossbow);
        _unit.TryEquip(crossbow, false);
        // The crossbow displaces the bow, yet the bow's arrows stay on. Passing false as the
        // second argument suppresses the announcement, so the count remains 1.
        Assert.Equal([arrows, crossbow], _unit.CurrentEquipment);
        Assert.Equal(1, changes);

        _unit.TryEquip(bow, true);
        _unit.TryUnEquip(bow);
        _unit.TryEquip(bow, true);
        // Shells do not displace shells, so they pile up. Equipping the bow gives arrows, bow,
        // arrows; taking it off leaves both arrows; equipping it again appends the bow and a third
        // entry.
        Assert.Equal([arrows, arrows, bow, arrows], _unit.CurrentEquipment);
    }

    [Fact]
    public void Shells_that_list_each_other_are_equipped_once_each()
    {
        var a = TestKinds.Weapon(E.Shells);
        var b = TestKinds.Weapon(E.Shells);
        // The lists form a loop, and a even names itself. Within one TryEquip call, shells already
        // added are not added again, so the chain ends after a and b.
        a.CompatibleShells = [b, a];
        b.CompatibleShells = [a];
        TestKinds.Give(_unit, a, b);
        Assert.True(_unit.TryEquip(a, true));
        Assert.Equal([a, b], _unit.CurrentEquipment);
    }

    [Fact]
    public void Equipment_changes_only_in_the_idle_stance_with_the_item_in_the_inventory()
    {
        var sword = TestKinds.Weapon(E.OneHand);
        var changes = 0;
        _unit.OnEquipmentChanged += () => changes++;
        // Refused because the sword is not in the inventory yet.
        Assert.False(_unit.TryEquip(sword, true));
        TestKinds.Give(_unit, sword);
        _unit.TryEquip(sword, true);
        foreach (var stance in new[] { UnitFightingStates.Melee, UnitFightingStates.Range })
        {
            _unit.FightingState = stance;
            Assert.False(_unit.TryEquip(sword, true));
            Assert.False(_unit.TryUnEquip(sword));
        }

        _unit.FightingState = UnitFightingStates.Idle;
        // The idle stance alone is not enough: an item that is not worn cannot be taken off. None
        // of the refusals raised the event, so the count is still 1 from the one successful equip.
        Assert.False(_unit.TryUnEquip(TestKinds.Weapon(E.OneHand)));
        Assert.Equal(1, changes);
        Assert.True(_unit.TryUnEquip(sword));
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// The unit's own maximum health is 10 and the item adds 5, so 15 means the item counts and 10
    /// means it is worn without effect.
    /// </summary>
    [Theory]
    [InlineData(E.Ring, UnitFightingStates.Melee, 10f)]
    [InlineData(E.Helmet, UnitFightingStates.Idle, 15f)]
    [InlineData(E.Helmet, UnitFightingStates.Range, 15f)]
    [InlineData(E.OneHand, UnitFightingStates.Idle, 10f)]
    [InlineData(E.OneHand, UnitFightingStates.Melee, 15f)]
    [InlineData(E.OneHand, UnitFightingStates.Range, 10f)]
    [InlineData(E.Shield, UnitFightingStates.Melee, 15f)]
    [InlineData(E.Daggers, UnitFightingStates.Melee, 10f)]
    [InlineData(E.Bow, UnitFightingStates.Melee, 10f)]
    [InlineData(E.Bow, UnitFightingStates.Range, 15f)]
    public void Modifiers_count_only_while_their_item_is_active_in_the_stance(E type, UnitFightingStates stance, float maxHealth)
    {
        var item = TestKinds.Weapon(type, (P.MaxHealth, 5f));
        TestKinds.Give(_unit, item);
        // Equipped before the stance changes, because outside Idle the call would be refused.
        _unit.TryEquip(item, true);
        _unit.FightingState = stance;
        Assert.Equal(maxHealth, _unit.GetParameter(P.MaxHealth));
        // The expected count follows from the health column: 15 gives one active modifier, 10
        // gives none.
        Assert.Equal(maxHealth > 10f ? 1 : 0, _unit.GetActiveModifiers().Count());
    }

    /// <summary>
    /// The sequences are compared in order, so rearranging a type's actions fails here too.
    /// </summary>
    [Theory]
    [InlineData(E.None, new[] { UnitActionTypes.Punch, UnitActionTypes.Kick })]
    [InlineData(E.OneHand, new[] { UnitActionTypes.SimpleAttackOneHand, UnitActionTypes.PowerAttackOneHand, UnitActionTypes.Kick, UnitActionTypes.BlockBySword })]
    [InlineData(E.Shield, new[] { UnitActionTypes.BlockByShield })]
    [InlineData(E.CrossBow, new[] { UnitActionTypes.SimpleAttackCrossbow, UnitActionTypes.Punch })]
    [InlineData(E.Cloth, new UnitActionTypes[0])]
    public void Items_list_the_actions_their_type_offers(E type, UnitActionTypes[] actions)
        => Assert.Equal(actions, TestKinds.Weapon(type).GetAvailableActions());

    /// <summary>
    /// ToList enumerates the result, so an exception raised only during enumeration is caught as
    /// well.
    /// </summary>
    [Fact]
    public void Types_without_an_action_list_refuse_to_give_one()
        => Assert.Throws<ArgumentOutOfRangeException>(() => TestKinds.Weapon(E.Spear).GetAvailableActions().ToList());
}
