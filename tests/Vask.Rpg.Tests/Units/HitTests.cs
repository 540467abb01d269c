/*
 * Checks how an attack becomes a `Hit` and what that hit does to its target. `Hit.Create` reads
 * the attacker's running action to pick and scale the damage values; `ApplyHit` then subtracts
 * protection, writes the health and chooses a reaction. The tests start actions directly with
 * `InitLocalCord`, so no world has to tick. Unless a test sets `MaxHealth`, targets have 10
 * health, the figure behind most of the expected numbers.
 */
using Vask.Engine.Diagnostics;
using Vask.Rpg.Tests.Support;
using A = Vask.Rpg.UnitActionTypes;
using P = Vask.Rpg.DependedParameters;
using S = Vask.Rpg.SpecificParameters;

namespace Vask.Rpg.Tests.Units;

/// <summary>Hits made from the attacker's current attack, protection by type, the graded reaction, and attitudes.</summary>
public sealed class HitTests : IDisposable
{
    private readonly RulesHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One-handed attacks and punches take the melee values as they are. The two-handed power
    /// attack doubles cutting 3 to 6 and stopping 4 to 8 but leaves poison at 1. The crossbow reads
    /// the range values, and the kick just its own stopping value.
    /// </summary>
    [Theory]
    [InlineData(A.SimpleAttackOneHand, 3f, 0f, 0f, 4f, 1f)]
    [InlineData(A.Punch, 3f, 0f, 0f, 4f, 1f)]
    [InlineData(A.PowerAttackTwoHand, 6f, 0f, 0f, 8f, 1f)]
    [InlineData(A.SimpleAttackCrossbow, 0f, 1f, 2f, 0f, 0.5f)]
    [InlineData(A.Kick, 0f, 0f, 0f, 3f, 0f)]
    public void A_hit_takes_its_damage_from_the_attack_in_progress(A action, float cutting, float crushing, float stabbing, float stopping, float poison)
    {
        // The values differ between the melee, range and kick groups, so reading from the wrong
        // group changes the result.
        var attacker = RulesHost.Unit(TestKinds.Unit(
            (P.MeleeAttackCutting, 3f), (P.MeleeAttackPoison, 1f), (P.MeleeAttackStopping, 4f),
            (P.RangeAttackCrushing, 1f), (P.RangeAttackStabbing, 2f), (P.RangeAttackPoison, 0.5f), (P.KickAttackStopping, 3f)));
        attacker.ActionState.InitLocalCord(action, 1f, [], []);
        var hit = Hit.Create(attacker);
        Assert.Same(attacker, hit.UnitSource);
        Assert.Equal((cutting, crushing, stabbing, stopping, poison), (hit.DamageCutting, hit.DamageCrushing, hit.DamageStabbing, hit.DamageStopping, hit.DamagePoison));
        // The share of health lost stays 0 at creation, because it depends on the target and is
        // filled in by `ApplyHit`.
        Assert.Equal(0f, hit.CompletedDamagePercent);
    }

    [Theory]
    [InlineData(false, "[Hit] No Active Action")]
    [InlineData(true, "[Hit] Wrong Action")]
    public void A_hit_without_an_attack_carries_nothing_and_warns(bool running, string warning)
    {
        // The attacker does have cutting damage, so a zero total must come from the missing or
        // unsuitable action and not from empty parameters.
        var attacker = RulesHost.Unit(TestKinds.Unit((P.MeleeAttackCutting, 3f)));
        if (running)
        {
            attacker.ActionState.InitLocalCord(A.DodgeLeft, 1f, [], []);
        }

        var hit = Hit.Create(attacker);
        Assert.Equal(0f, hit.DamageCutting + hit.DamageCrushing + hit.DamageStabbing + hit.DamageStopping + hit.DamagePoison);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == warning);
    }

    [Fact]
    public void Protection_absorbs_each_type_on_its_own_and_never_heals()
    {
        var target = RulesHost.Unit(TestKinds.Unit((P.ProtectionCutting, 6f), (P.ProtectionPoison, 0.5f)));
        var hits = new List<Hit>();
        target.OnHit += hits.Add;
        var hit = new Hit { DamageCutting = 4f, DamageCrushing = 1f, DamagePoison = 1f };
        target.ApplyHit(hit);
        // Cutting 4 - 6 is held at 0 instead of giving -2, crushing passes 1 and poison passes 1 -
        // 0.5 = 0.5. The total of 1.5 leaves 8.5 of 10 health.
        Assert.Equal(8.5f, target.GetParameter(S.CurrentHealth));
        // 1.5 lost out of a maximum of 10 is 0.15, written back into the same hit object that
        // listeners receive.
        Assert.Equal(0.15f, hit.CompletedDamagePercent, 5);
        Assert.Equal([hit], hits);
        Assert.Equal(A.Hit, target.ActionState.Type);
    }

    [Fact]
    public void A_power_attack_doubles_all_but_poison()
    {
        var attacker = RulesHost.Unit(TestKinds.Unit((P.MeleeAttackCutting, 3f), (P.MeleeAttackPoison, 1f)));
        attacker.ActionState.InitLocalCord(A.PowerAttackOneHand, 1f, [], []);
        var target = RulesHost.Unit(TestKinds.Unit((P.MaxHealth, 20f)));
        target.ApplyHit(Hit.Create(attacker));
        // Cutting counts twice and poison once: 20 - (3 * 2 + 1) = 13.
        Assert.Equal(13f, target.GetParameter(S.CurrentHealth));
    }

    /// <summary>
    /// With a maximum of 10, damage 2 is exactly a fifth and already gives the big reaction, while
    /// 1.9 does not. Zero damage still plays the ordinary one.
    /// </summary>
    [Theory]
    [InlineData(2f, A.BigHit)]
    [InlineData(1.9f, A.Hit)]
    [InlineData(0f, A.Hit)]
    public void More_than_a_fifth_of_the_maximum_health_makes_a_big_hit(float damage, A reaction)
    {
        var target = RulesHost.Unit(TestKinds.Unit());
        var changes = 0;
        target.OnParameterChanged += (_, _) => changes++;
        target.ApplyHit(new Hit { DamageStopping = damage });
        Assert.Equal(reaction, target.ActionState.Type);
        // Health is written once per hit, and the write is announced even when the damage is 0.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_target_busy_with_another_action_loses_health_but_does_not_flinch()
    {
        var target = RulesHost.Unit(TestKinds.Unit());
        target.ActionState.InitLocalCord(A.Kick, 1f, [], []);
        target.ApplyHit(new Hit { DamageCutting = 1f });
        Assert.Equal(9f, target.GetParameter(S.CurrentHealth));
        // The kick keeps running: a non-fatal reaction does not replace an action in progress.
        Assert.Equal(A.Kick, target.ActionState.Type);
    }

    [Fact]
    public void A_hit_to_exactly_zero_is_fatal_over_any_action_and_later_hits_change_nothing()
    {
        var target = RulesHost.Unit(TestKinds.Unit());
        target.ActionState.InitLocalCord(A.Kick, 1f, [], []);
        target.ApplyHit(new Hit { DamageCutting = 10f });
        Assert.Equal(0f, target.GetParameter(S.CurrentHealth));
        // Unlike a lesser reaction, the fatal one replaces the running kick.
        Assert.Equal(A.FatalHit, target.ActionState.Type);

        // Listeners are attached after the fatal hit, so the counter covers just the second hit,
        // which must raise neither event.
        var events = 0;
        target.OnHit += _ => events++;
        target.OnParameterChanged += (_, _) => events++;
        target.ApplyHit(new Hit { DamageCutting = 5f });
        Assert.Equal(0f, target.GetParameter(S.CurrentHealth));
        Assert.Equal(0, events);
    }

    [Fact]
    public void Attitudes_come_from_the_first_row_for_the_other_kind_or_the_default()
    {
        // Three separate instances, because `Assert.Same` compares references and two of them hold
        // equal values.
        var wary = new UnitAttitude();
        var hostile = new UnitAttitude { ForcedAttack = true };
        var friendly = new UnitAttitude();
        var humans = new UnitAttitudeConfig { DefaultUnitAttitude = wary };
        var rats = new UnitAttitudeConfig { DefaultUnitAttitude = friendly };
        // Both rows name the same kind, so the result shows that the earlier row wins.
        rats.AttitudeData = [new AttitudeData { Unit = humans, Attitude = hostile }, new AttitudeData { Unit = humans, Attitude = friendly }];
        var rat = RulesHost.Unit(new UnitConfig { UnitType = rats });
        var human = RulesHost.Unit(new UnitConfig { UnitType = humans });
        Assert.Same(hostile, rat.CalculateAttitude(human));
        // Attitudes are one-sided: the humans have no row for rats and fall back to their own
        // default, whatever the rats feel.
        Assert.Same(wary, human.CalculateAttitude(rat));
        Assert.Same(friendly, rat.CalculateAttitude(rat));
    }
}
