/*
 * Records what handlers see at the moment a unit raises its events. Each handler writes the unit's
 * current state into the shared list _seen, and one comparison at the end then checks the values,
 * the number of events and their order together.
 */
using Vask.Rpg.Tests.Support;
using A = Vask.Rpg.UnitActionTypes;
using S = Vask.Rpg.SpecificParameters;

namespace Vask.Rpg.Tests.Units;

/// <summary>A unit's events are raised after the state they announce has changed, so handlers read the new state.</summary>
public sealed class EventOrderTests : IDisposable
{
    private readonly RulesHost _host = new();
    private readonly UnitState _unit = RulesHost.Unit(TestKinds.Unit());
    private readonly List<string> _seen = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Stance_equipment_and_parameter_handlers_read_the_new_state()
    {
        var bow = TestKinds.Weapon(EquipType.Bow);
        var arrows = TestKinds.Weapon(EquipType.Shells);
        bow.CompatibleShells = [arrows];
        TestKinds.Give(_unit, bow, arrows);
        _unit.OnEquipmentChanged += () => _seen.Add($"equipment {_unit.CurrentEquipment.Count}");
        _unit.OnFightingStateChanged += () => _seen.Add($"stance {_unit.FightingState}");
        _unit.OnParameterChanged += (p, v) => _seen.Add($"{p} {v} stored {_unit.GetParameter(p)}");

        // The arrows come on with the bow, and the single event already sees both items, hence
        // "equipment 2".
        _unit.TryEquip(bow, true);
        _unit.TryUnEquip(arrows);
        _unit.FightingState = UnitFightingStates.Range;
        _unit.AddParameter(S.Experience, 3f);

        Assert.Equal(["equipment 2", "equipment 1", "stance Range", "Experience 3 stored 3"], _seen);
    }

    [Fact]
    public void A_hit_is_announced_with_health_lowered_and_before_the_reaction_whose_trigger_follows_its_start()
    {
        _unit.OnHit += h => _seen.Add($"hit {_unit.GetParameter(S.CurrentHealth)} {_unit.ActionState.Type} {h.CompletedDamagePercent}");
        _unit.OnAnimation += t => _seen.Add($"trigger {t} {_unit.ActionState.Type}");

        // Health falls from 10 to 9, so the damage share is 1 / 10 = 0.1. OnHit runs while the
        // action is still None; by the time the trigger is raised, the action is already Hit.
        _unit.ApplyHit(new Hit { DamageCrushing = 1f });

        Assert.Equal(["hit 9 None 0.1", "trigger HitA Hit"], _seen);
    }
}
