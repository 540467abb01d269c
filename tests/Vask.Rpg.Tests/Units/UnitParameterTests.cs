/*
 * Checks how a unit's numbers are worked out and stored. Derived values (`P`) are calculated on
 * reading from a configured base, a built-in default and active modifiers, while stored values
 * (`S`) are written through `SetParameter` or `AddParameter` and announced by an event. Death
 * follows from the stored health. The tests build units from small configurations and need no
 * ticking.
 */
using Vask.Rpg.Tests.Support;
using P = Vask.Rpg.DependedParameters;
using S = Vask.Rpg.SpecificParameters;

namespace Vask.Rpg.Tests.Units;

/// <summary>Derived parameters, their defaults and modifiers; stored parameters and their event; death.</summary>
public sealed class UnitParameterTests : IDisposable
{
    private readonly RulesHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(P.MaxHealth, 10f)]
    [InlineData(P.MeleeAttackAngle, 30f)]
    [InlineData(P.VisionLightDist, 15f)]
    [InlineData(P.SimpleAttackEnergyMax, 5f)]
    [InlineData(P.PowerAttackEnergyMax, 2f)]
    [InlineData(P.KickAttackEnergyMax, 2f)]
    [InlineData(P.SimpleAttackEnergyCoolDown, 20f)]
    [InlineData(P.PowerAttackEnergyCoolDown, 60f)]
    [InlineData(P.KickAttackEnergyCoolDown, 20f)]
    [InlineData(P.MeleeAttackDist, 0f)]
    [InlineData(P.VisionDarkDist, 0f)]
    public void A_missing_or_zero_base_takes_the_built_in_default(P parameter, float expected)
    {
        // Three cases per parameter: no base, a base of 0 and a base of 7. Zero counts as not set,
        // so a configuration cannot switch off a value that has a default by writing 0.
        Assert.Equal(expected, RulesHost.Unit(TestKinds.Unit()).GetParameter(parameter));
        Assert.Equal(expected, RulesHost.Unit(TestKinds.Unit((parameter, 0f))).GetParameter(parameter));
        Assert.Equal(7f, RulesHost.Unit(TestKinds.Unit((parameter, 7f))).GetParameter(parameter));
    }

    [Fact]
    public void A_new_unit_starts_with_full_health_and_energies_and_no_experience()
    {
        // Starting values come from the derived maxima: a health base of 0 still starts at the
        // default 10, and the power energy at its configured 3.
        var unit = RulesHost.Unit(TestKinds.Unit((P.MaxHealth, 0f), (P.PowerAttackEnergyMax, 3f)));
        Assert.Equal(10f, unit.GetParameter(S.CurrentHealth));
        Assert.Equal(5f, unit.GetParameter(S.SimpleAttackEnergy));
        Assert.Equal(3f, unit.GetParameter(S.PowerAttackEnergy));
        Assert.Equal(2f, unit.GetParameter(S.KickAttackEnergy));
        Assert.Equal(0f, unit.GetParameter(S.Experience));
        Assert.Equal(PhysicSurfaceTypes.InAir, unit.PhysicSurfaceType);
        Assert.Equal(UnitFightingStates.Idle, unit.FightingState);
        Assert.Same(unit, unit.ActionState.UnitState);
    }

    [Fact]
    public void An_active_modifier_adds_on_top_of_the_default_and_leaves_current_health_alone()
    {
        var unit = RulesHost.Unit(TestKinds.Unit());
        var helmet = TestKinds.Weapon(EquipType.Helmet, (P.MaxHealth, 5f));
        // The item has to be given to the unit before it is equipped.
        TestKinds.Give(unit, helmet);
        Assert.True(unit.TryEquip(helmet, true));
        // The default 10 is settled first and the modifier then adds 5. Were the modifier taken as
        // the base, the result would be 5.
        Assert.Equal(15f, unit.GetParameter(P.MaxHealth));
        Assert.True(unit.TryUnEquip(helmet));
        Assert.Equal(10f, unit.GetParameter(P.MaxHealth));
        // After wearing and removing the helmet the current health is what it was: changing the
        // maximum neither heals nor hurts.
        Assert.Equal(10f, unit.GetParameter(S.CurrentHealth));
    }

    [Fact]
    public void The_level_adds_a_tenth_of_the_experience_to_its_base()
    {
        var unit = RulesHost.Unit(TestKinds.Unit((P.Level, 2f)));
        unit.SetParameter(S.Experience, 35f);
        // 2 + 35 * 0.1 = 5.5, so the level keeps its fraction.
        Assert.Equal(5.5f, unit.GetParameter(P.Level));
    }

    [Fact]
    public void Every_write_of_a_stored_parameter_is_announced_even_without_a_change()
    {
        var unit = RulesHost.Unit(TestKinds.Unit());
        var seen = new List<(S, float)>();
        unit.OnParameterChanged += (p, v) => seen.Add((p, v));
        // The health is already 10, so this write changes nothing and must still be announced.
        unit.SetParameter(S.CurrentHealth, 10f);
        // Experience starts at 0 and is reported as -3, not held at zero.
        unit.AddParameter(S.Experience, -3f);
        Assert.Equal([(S.CurrentHealth, 10f), (S.Experience, -3f)], seen);
    }

    /// <summary>
    /// The border is zero itself: 0.01 still lives, and a negative value, which can be stored,
    /// counts as dead too.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(-2f, true)]
    public void A_unit_is_dead_and_needs_respawn_at_zero_health_or_below(float health, bool dead)
    {
        var unit = RulesHost.Unit(TestKinds.Unit());
        unit.SetParameter(S.CurrentHealth, health);
        Assert.Equal(dead, unit.IsDead);
        Assert.Equal(dead, unit.NeedRespawn);
    }

    [Fact]
    public void The_look_vector_pitches_the_forward_axis_and_shots_leave_from_above_the_feet()
    {
        var config = TestKinds.Unit();
        config.RangeAttackYOffset = 1.5f;
        var unit = RulesHost.Unit(config, new System.Numerics.Vector3(1f, 2f, 3f));
        unit.LookXRotation = 90f;
        // A positive pitch looks down, so 90 degrees turns the forward axis to straight down.
        KinematicPhysicsTests.AssertNear(new System.Numerics.Vector3(0f, -1f, 0f), unit.LookVector);
        // The offset is added to the height alone, 2 + 1.5 = 3.5, and the steep pitch does not
        // move the point.
        Assert.Equal(new System.Numerics.Vector3(1f, 3.5f, 3f), unit.GetShootPoint());
    }
}
