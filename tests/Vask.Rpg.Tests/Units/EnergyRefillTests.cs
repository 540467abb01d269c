/*
 * Checks how LifeParamsUpdate restores a spent attack energy, with the kick energy, whose maximum
 * is 2, as the example. Most tests shorten the cool-down to 1 s and feed half-second steps by
 * hand, so no world is needed. They read the countdown through TryGetEnergyRestoreDelay and the
 * energy through GetParameter. The last test spends energy through real kicks and uses the unit's
 * own cool-down.
 */
using Vask.Rpg.Tests.Support;
using P = Vask.Rpg.DependedParameters;
using S = Vask.Rpg.SpecificParameters;

namespace Vask.Rpg.Tests.Units;

/// <summary>Attack energies: spent by their actions, refilled all at once after a countdown that runs only below the maximum.</summary>
public sealed class EnergyRefillTests : IDisposable
{
    private readonly RulesHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void With_a_one_second_cool_down_and_half_second_ticks_the_fourth_tick_below_maximum_refills()
    {
        var unit = RulesHost.Unit(TestKinds.Unit((P.KickAttackEnergyCoolDown, 1f)));
        var controller = new UnitController(unit);
        // At full energy this update sets the delay to 1 without counting it down.
        controller.LifeParamsUpdate(0.5f);
        Assert.True(controller.TryGetEnergyRestoreDelay(S.KickAttackEnergy, out var delay));
        Assert.Equal(1f, delay);

        unit.AddParameter(S.KickAttackEnergy, -1f);
        // Reaching zero does not refill yet: the third update starts at 0 and only moves to -0.5.
        // The fourth starts below zero, so it refills to 2 and sets the delay back to 1.
        float[] expected = [0.5f, 0f, -0.5f];
        foreach (var e in expected)
        {
            controller.LifeParamsUpdate(0.5f);
            controller.TryGetEnergyRestoreDelay(S.KickAttackEnergy, out delay);
            Assert.Equal(e, delay, 5);
            Assert.Equal(1f, unit.GetParameter(S.KickAttackEnergy));
        }

        controller.LifeParamsUpdate(0.5f);
        Assert.Equal(2f, unit.GetParameter(S.KickAttackEnergy));
        controller.TryGetEnergyRestoreDelay(S.KickAttackEnergy, out delay);
        Assert.Equal(1f, delay);
    }

    [Fact]
    public void A_full_energy_never_counts_down_so_time_run_down_carries_over()
    {
        var unit = RulesHost.Unit(TestKinds.Unit((P.KickAttackEnergyCoolDown, 1f)));
        var controller = new UnitController(unit);
        unit.AddParameter(S.KickAttackEnergy, -1f);
        controller.LifeParamsUpdate(0.5f);
        controller.LifeParamsUpdate(0.5f);
        // Filling the energy by hand leaves the delay at 0, and the ten updates at maximum neither
        // lower nor reset it. The next spend would therefore need two updates to refill instead of
        // four.
        unit.SetParameter(S.KickAttackEnergy, 2f);
        for (var i = 0; i < 10; i++)
        {
            controller.LifeParamsUpdate(0.5f);
        }

        controller.TryGetEnergyRestoreDelay(S.KickAttackEnergy, out var delay);
        Assert.Equal(0f, delay, 5);
    }

    [Fact]
    public void Spending_again_before_the_refill_keeps_the_countdown_running()
    {
        var unit = RulesHost.Unit(TestKinds.Unit((P.KickAttackEnergyCoolDown, 1f)));
        var controller = new UnitController(unit);
        unit.AddParameter(S.KickAttackEnergy, -1f);
        controller.LifeParamsUpdate(0.5f);
        controller.LifeParamsUpdate(0.5f);
        // The second spend leaves the energy at 0 and the delay at 0, not back at 1. Two more
        // updates then restore both points together.
        unit.AddParameter(S.KickAttackEnergy, -1f);
        controller.LifeParamsUpdate(0.5f);
        controller.TryGetEnergyRestoreDelay(S.KickAttackEnergy, out var delay);
        Assert.Equal(-0.5f, delay, 5);
        controller.LifeParamsUpdate(0.5f);
        Assert.Equal(2f, unit.GetParameter(S.KickAttackEnergy));
    }

    [Fact]
    public void Kicks_spend_their_energy_and_come_back_in_one_step_after_the_cool_down()
    {
        var unit = RulesHost.Unit(TestKinds.Unit());
        var controller = new UnitController(unit);
        unit.FightingState = UnitFightingStates.Melee;
        unit.InitRandomAction(UnitActionTypes.Kick, true);
        Assert.Equal(1f, unit.GetParameter(S.KickAttackEnergy));
        // Ends the running kick so that the next one can be started.
        unit.ActionState.Reset();
        unit.InitRandomAction(UnitActionTypes.Kick, true);
        unit.ActionState.Reset();
        Assert.Equal(0f, unit.GetParameter(S.KickAttackEnergy));
        Assert.False(unit.IsActionAvailable(UnitActionTypes.Kick));

        var ticks = 0;
        while (unit.GetParameter(S.KickAttackEnergy) < 2f && ticks < 1000)
        {
            controller.LifeParamsUpdate(0.03f);
            // The value 1 must never show up, as the refill goes from 0 to 2 in one step.
            Assert.True(unit.GetParameter(S.KickAttackEnergy) is 0f or 2f);
            ticks++;
        }

        // With 0.03 s updates, 667 are needed to bring 20 s below zero and one more refills: 668 *
        // 0.03 = 20.04. The 1000-update limit above stops the loop if no refill comes.
        Assert.InRange(ticks * 0.03f, 20f, 20.1f);
        Assert.True(unit.IsActionAvailable(UnitActionTypes.Kick));
        Assert.Equal(5f, unit.GetParameter(S.SimpleAttackEnergy));
    }
}
