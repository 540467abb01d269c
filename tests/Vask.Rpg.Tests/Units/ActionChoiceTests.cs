/*
 * Checks how equipment, stance, energy, ground contact and a running action decide which action an
 * attack button means, whether it may start and which variant plays. Most tests arm the unit
 * through Equip, set its stance directly and then question it; no world is ticked, so a started
 * action stays in process until Reset. xUnit creates a new instance for each case, so the host and
 * unit in the fields are never carried from one case to the next.
 */
using Vask.Rpg.Tests.Support;
using A = Vask.Rpg.UnitActionTypes;
using E = Vask.Rpg.EquipType;
using F = Vask.Rpg.UnitFightingStates;
using S = Vask.Rpg.SpecificParameters;

namespace Vask.Rpg.Tests.Units;

/// <summary>What the attack buttons stand for, which actions may start, and how variants rotate.</summary>
public sealed class ActionChoiceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the unit is built.
    /// </summary>
    private readonly RulesHost _host = new();
    private readonly UnitState _unit = RulesHost.Unit(TestKinds.Unit());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A weapon counts only in a stance that fits it: a bow in Melee or a one-handed weapon in
    /// Range falls back to Punch, and Idle gives no attack at all. Without a melee weapon in Melee
    /// there is no power attack either.
    /// </summary>
    [Theory]
    [InlineData(F.Idle, new E[0], A.None, A.None, A.None)]
    [InlineData(F.Idle, new[] { E.OneHand }, A.None, A.None, A.None)]
    [InlineData(F.Melee, new E[0], A.Punch, A.None, A.Kick)]
    [InlineData(F.Melee, new[] { E.Shield }, A.Punch, A.None, A.Kick)]
    [InlineData(F.Melee, new[] { E.OneHand }, A.SimpleAttackOneHand, A.PowerAttackOneHand, A.Kick)]
    [InlineData(F.Melee, new[] { E.TwoHand }, A.SimpleAttackTwoHand, A.PowerAttackTwoHand, A.Kick)]
    [InlineData(F.Melee, new[] { E.Spear }, A.Punch, A.None, A.Kick)]
    [InlineData(F.Melee, new[] { E.Bow }, A.Punch, A.None, A.Kick)]
    [InlineData(F.Range, new[] { E.Bow }, A.SimpleAttackBow, A.None, A.Kick)]
    [InlineData(F.Range, new[] { E.CrossBow }, A.SimpleAttackCrossbow, A.None, A.Kick)]
    [InlineData(F.Range, new[] { E.OneHand }, A.Punch, A.None, A.Kick)]
    public void The_attack_choices_by_stance_and_equipment(F stance, E[] equipped, A simple, A power, A kick)
    {
        Equip(equipped);
        _unit.FightingState = stance;
        Assert.Equal(simple, _unit.GetSimpleAttackActions());
        Assert.Equal(power, _unit.GetPowerAttackActions());
        Assert.Equal(kick, _unit.GetKickAttackActions());
    }

    [Fact]
    public void With_two_one_handed_weapons_the_one_equipped_first_attacks()
    {
        var first = Equip(E.OneHand)[0];
        Equip(E.OneHand);
        _unit.FightingState = F.Melee;
        // Both weapons are of the same type, so only reference identity can tell which one was
        // chosen.
        Assert.Same(first, _unit.GetActiveEquipForAttack());
        Assert.Equal(E.OneHand, _unit.GetActiveEquipTypeForAttack());
        _unit.FightingState = F.Idle;
        Assert.Null(_unit.GetActiveEquipForAttack());
        Assert.Equal(E.None, _unit.GetActiveEquipTypeForAttack());
    }

    /// <summary>
    /// Each direction scans the list for itself and skips what doesn't fit. From Shield, TwoHand,
    /// Bow the melee choice passes over the shield and takes the two-hander, while the range choice
    /// passes over both and takes the bow. Bare hands can still go to melee but have no range
    /// stance to enter.
    /// </summary>
    [Theory]
    [InlineData(new E[0], A.IdleToMeleeFighting, A.None)]
    [InlineData(new[] { E.Shield, E.TwoHand, E.Bow }, A.IdleToMeleeTwoHand, A.IdleToRangeBow)]
    [InlineData(new[] { E.OneHand, E.CrossBow }, A.IdleToMeleeOneHand, A.IdleToRangeCrossbow)]
    public void Stance_changes_follow_the_first_matching_item_in_the_list(E[] equipped, A toMelee, A toRange)
    {
        Equip(equipped);
        Assert.Equal(toMelee, _unit.GetIdleToMeleeActionType());
        Assert.Equal(toRange, _unit.GetIdleToRangeActionType());
    }

    /// <summary>
    /// Only a weapon usable in the current stance counts: in Melee with Bow, TwoHand the bow is
    /// skipped although it comes first. Spear and Daggers match nothing, so the bare-handed action
    /// is used.
    /// </summary>
    [Theory]
    [InlineData(F.Idle, new E[0], A.MeleeFightingToIdle)]
    [InlineData(F.Melee, new[] { E.Shield, E.OneHand }, A.MeleeOneHandToIdle)]
    [InlineData(F.Melee, new[] { E.Bow, E.TwoHand }, A.MeleeTwoHandToIdle)]
    [InlineData(F.Range, new[] { E.OneHand, E.CrossBow }, A.RangeCrossbowToIdle)]
    [InlineData(F.Range, new[] { E.Bow }, A.RangeBowToIdle)]
    [InlineData(F.Melee, new[] { E.Spear, E.Daggers }, A.MeleeFightingToIdle)]
    public void Back_to_idle_follows_the_first_active_weapon(F stance, E[] equipped, A expected)
    {
        Equip(equipped);
        _unit.FightingState = stance;
        Assert.Equal(expected, _unit.GetFightingToIdleAction());
    }

    /// <summary>
    /// Nothing is equipped in these rows, so availability does not ask for the weapon; choosing a
    /// fitting action is left to the getters tested above. The Jump row is false for lack of ground
    /// and not because of Melee, since the variants test jumps in Melee once the unit is on the
    /// ground.
    /// </summary>
    [Theory]
    [InlineData(A.SimpleAttackOneHand, F.Melee, true)]
    [InlineData(A.SimpleAttackOneHand, F.Idle, false)]
    [InlineData(A.Kick, F.Range, false)]
    [InlineData(A.Punch, F.Melee, true)]
    [InlineData(A.DodgeLeft, F.Melee, true)]
    [InlineData(A.DodgeBack, F.Range, false)]
    [InlineData(A.SimpleAttackBow, F.Range, true)]
    [InlineData(A.SimpleAttackBow, F.Melee, false)]
    [InlineData(A.SimpleAttackCrossbow, F.Range, true)]
    [InlineData(A.SimpleAttackCrossbow, F.Melee, false)]
    [InlineData(A.IdleToMeleeOneHand, F.Idle, true)]
    [InlineData(A.IdleToMeleeOneHand, F.Melee, false)]
    [InlineData(A.IdleToRangeBow, F.Melee, true)]
    [InlineData(A.IdleToRangeBow, F.Range, false)]
    [InlineData(A.IdleToRangeCrossbow, F.Range, true)]
    [InlineData(A.MeleeOneHandToIdle, F.Idle, false)]
    [InlineData(A.MeleeOneHandToIdle, F.Range, true)]
    [InlineData(A.RangeBowToIdle, F.Idle, true)]
    [InlineData(A.Jump, F.Melee, false)]
    [InlineData(A.Landing, F.Idle, true)]
    [InlineData(A.PickUp, F.Melee, true)]
    public void Availability_by_stance(A action, F stance, bool available)
    {
        _unit.FightingState = stance;
        Assert.Equal(available, _unit.IsActionAvailable(action));
    }

    [Fact]
    public void A_jump_needs_the_ground_and_a_creature_with_a_permanent_shell_shoots_in_any_stance()
    {
        Assert.False(_unit.IsActionAvailable(A.Jump));
        _unit.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
        Assert.True(_unit.IsActionAvailable(A.Jump));

        var config = TestKinds.Unit();
        config.PermanentRangeShell = TestKinds.Weapon(E.Shells);
        var spider = RulesHost.Unit(config);
        // The unit is still in its starting Idle stance, where SimpleAttackBow would otherwise be
        // refused.
        Assert.True(spider.IsActionAvailable(A.SimpleAttackBow));
        spider.FightingState = F.Melee;
        // With a permanent shell the power button also yields the shot, even in Melee.
        Assert.Equal(A.SimpleAttackBow, spider.GetPowerAttackActions());
    }

    [Fact]
    public void Without_simple_energy_only_the_simple_attacks_are_refused()
    {
        _unit.FightingState = F.Melee;
        _unit.SetParameter(S.SimpleAttackEnergy, 0f);
        foreach (var a in new[] { A.Punch, A.SimpleAttackOneHand, A.SimpleAttackTwoHand })
        {
            Assert.False(_unit.IsActionAvailable(a));
        }

        Assert.True(_unit.IsActionAvailable(A.PowerAttackOneHand));
        Assert.True(_unit.IsActionAvailable(A.Kick));
        // The stance has to change first, or the two shots would be refused for being in Melee and
        // the energy rule would go untested.
        _unit.FightingState = F.Range;
        Assert.False(_unit.IsActionAvailable(A.SimpleAttackBow));
        Assert.False(_unit.IsActionAvailable(A.SimpleAttackCrossbow));
    }

    [Fact]
    public void While_an_action_runs_only_the_fatal_hit_may_start_and_an_action_the_kind_lacks_never_can()
    {
        _unit.FightingState = F.Melee;
        // No tick follows, so the dodge is still running when the checks below are made.
        _unit.InitRandomAction(A.DodgeLeft, true);
        Assert.True(_unit.ActionState.InProcess);
        Assert.False(_unit.IsActionAvailable(A.Hit));
        Assert.False(_unit.IsActionAvailable(A.Punch));
        Assert.True(_unit.IsActionAvailable(A.FatalHit));

        var bare = RulesHost.Unit(TestKinds.WithActions(TestKinds.Action(A.FatalHit, "Die", 1f)));
        Assert.False(bare.IsActionAvailable(A.Hit));
        // Skipping the check does not help when the kind has no such action: there is no variant
        // to pick, so the start throws instead of being ignored.
        Assert.Throws<InvalidOperationException>(() => bare.InitRandomAction(A.Hit, false));
    }

    [Fact]
    public void Variants_rotate_on_one_counter_shared_by_every_action()
    {
        var triggers = new List<string>();
        _unit.OnAnimation += triggers.Add;
        _unit.FightingState = F.Melee;
        _unit.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
        // The results fit the start number modulo 2: starts 0, 1, 2, 3 give A, B, A, B whatever
        // the action. With a counter for each action, the third punch would be PunchA.
        foreach (var a in new[] { A.Punch, A.Punch, A.Jump, A.Punch })
        {
            _unit.InitRandomAction(a, true);
            // A running action blocks the next checked start, so each one is ended before the
            // following begins.
            _unit.ActionState.Reset();
        }

        Assert.Equal(["PunchA", "PunchB", "JumpA", "PunchB"], triggers);
        var fresh = RulesHost.Unit(TestKinds.Unit());
        fresh.OnAnimation += triggers.Add;
        fresh.FightingState = F.Melee;
        fresh.InitRandomAction(A.Punch, true);
        fresh.ActionState.Reset();
        fresh.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
        fresh.InitRandomAction(A.Jump, true);
        fresh.ActionState.Reset();
        fresh.InitRandomAction(A.Punch, true);
        // The list already holds the first unit's four triggers, so only the last three are
        // compared. Jump, as start number 1, gets its B variant although it was never played
        // before on this unit.
        Assert.Equal(["PunchA", "JumpB", "PunchA"], triggers[^3..]);
    }

    [Fact]
    public void A_start_without_the_check_pays_even_with_no_energy_left()
    {
        _unit.SetParameter(S.KickAttackEnergy, 0f);
        _unit.InitRandomAction(A.Kick, false);
        // The kick costs 1 and the value is not held at zero, so 0 becomes -1.
        Assert.Equal(-1f, _unit.GetParameter(S.KickAttackEnergy));
        Assert.Equal(A.Kick, _unit.ActionState.Type);

        _unit.ActionState.Reset();
        _unit.InitRandomAction(A.Kick, true);
        // A checked start that is refused does nothing: no exception, no action and no further
        // cost.
        Assert.False(_unit.ActionState.InProcess);
        Assert.Equal(-1f, _unit.GetParameter(S.KickAttackEnergy));
    }

    [Fact]
    public void The_stance_announces_only_real_changes()
    {
        var changes = 0;
        _unit.OnFightingStateChanged += () => changes++;
        // Units begin in Idle, so this assignment changes nothing and must stay silent; the first
        // Melee is the only one counted.
        _unit.FightingState = F.Idle;
        _unit.FightingState = F.Melee;
        _unit.FightingState = F.Melee;
        Assert.Equal(1, changes);
    }

    private List<WeaponEquipConfig> Equip(params E[] types)
    {
        // The list is built once because a lazy query would create new weapons on every pass, and
        // callers compare the returned items by reference.
        var items = types.Select(t => TestKinds.Weapon(t)).ToList();
        foreach (var item in items)
        {
            // An item is put in the inventory before it is equipped, and items go in one at a time
            // so that argument order is equip order.
            TestKinds.Give(_unit, item);
            Assert.True(_unit.TryEquip(item, false));
        }

        return items;
    }
}
