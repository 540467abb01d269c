namespace Vask.Rpg;

// Taking hits and judging other units.
public sealed partial class UnitState
{
    /// <summary>
    /// Takes a hit: protection absorbs damage type by type, health falls (unclamped), and the unit
    /// reacts with a fatal hit at 0 or below, otherwise a big or small flinch when it is free to.
    /// A dead unit ignores hits.
    /// </summary>
    public void ApplyHit(Hit hit)
    {
        if (GetParameter(SpecificParameters.CurrentHealth) <= 0f)
        {
            return;
        }

        var total = Absorb(hit.DamageCutting, DependedParameters.ProtectionCutting)
            + Absorb(hit.DamageCrushing, DependedParameters.ProtectionCrushing)
            + Absorb(hit.DamageStabbing, DependedParameters.ProtectionStabbing)
            + Absorb(hit.DamageStopping, DependedParameters.ProtectionStopping)
            + Absorb(hit.DamagePoison, DependedParameters.ProtectionPoison);
        hit.CompletedDamagePercent = total / GetParameter(DependedParameters.MaxHealth);
        AddParameter(SpecificParameters.CurrentHealth, -total);
        OnHit?.Invoke(hit);
        GlobalOnHit?.Invoke(this, hit);
        if (GetParameter(SpecificParameters.CurrentHealth) <= 0f)
        {
            InitRandomAction(UnitActionTypes.FatalHit, false);
            return;
        }

        var reaction = (double)hit.CompletedDamagePercent > 0.2 ? UnitActionTypes.BigHit : UnitActionTypes.Hit;
        InitRandomAction(reaction, true);
    }

    /// <summary>This unit's attitude toward the other, from this unit's kind.</summary>
    public UnitAttitude? CalculateAttitude(UnitState otherUnitState)
        => UnitConfig.UnitType?.Get(otherUnitState.UnitConfig.UnitType);

    private float Absorb(float damage, DependedParameters protection)
        => MathF.Max(0f, damage - GetParameter(protection));
}
