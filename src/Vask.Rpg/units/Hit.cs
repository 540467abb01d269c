using Vask.Engine.Diagnostics;

namespace Vask.Rpg;

/// <summary>The damage of one blow or shot, by type, made from the attacker's current attack.</summary>
public sealed class Hit
{
    public UnitState UnitSource = null!;
    public float DamageCutting;
    public float DamageCrushing;
    public float DamageStabbing;
    public float DamageStopping;
    public float DamagePoison;

    /// <summary>Damage dealt as a share of the target's maximum health; written when applied.</summary>
    public float CompletedDamagePercent;

    /// <summary>A hit from the attack <paramref name="source"/> is playing now; zero damage (and a warning) when it plays none.</summary>
    public static Hit Create(UnitState source) => new Hit().Fill(source);

    /// <summary>Makes this the hit <see cref="Create"/> would make, every field written again; a unit reuses one for its blows.</summary>
    public Hit Fill(UnitState source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var hit = this;
        hit.UnitSource = source;
        hit.DamageCutting = hit.DamageCrushing = hit.DamageStabbing = hit.DamageStopping = hit.DamagePoison = 0f;
        hit.CompletedDamagePercent = 0f;
        var action = source.ActionState;
        if (!action.InProcess)
        {
            Log.Warning("[Hit] No Active Action");
            return hit;
        }

        switch (action.Type)
        {
            case UnitActionTypes.SimpleAttackOneHand:
            case UnitActionTypes.SimpleAttackTwoHand:
            case UnitActionTypes.Punch:
                hit.FillMelee(source, 1f);
                break;
            case UnitActionTypes.PowerAttackOneHand:
            case UnitActionTypes.PowerAttackTwoHand:
                hit.FillMelee(source, 2f);
                break;
            case UnitActionTypes.SimpleAttackBow:
            case UnitActionTypes.SimpleAttackCrossbow:
                hit.DamageCutting = source.GetParameter(DependedParameters.RangeAttackCutting);
                hit.DamageCrushing = source.GetParameter(DependedParameters.RangeAttackCrushing);
                hit.DamageStabbing = source.GetParameter(DependedParameters.RangeAttackStabbing);
                hit.DamageStopping = source.GetParameter(DependedParameters.RangeAttackStopping);
                hit.DamagePoison = source.GetParameter(DependedParameters.RangeAttackPoison);
                break;
            case UnitActionTypes.Kick:
                hit.DamageStopping = source.GetParameter(DependedParameters.KickAttackStopping);
                break;
            default:
                Log.Warning("[Hit] Wrong Action");
                break;
        }

        return hit;
    }

    // Poison is not doubled by a power attack.
    private void FillMelee(UnitState source, float factor)
    {
        DamageCutting = factor * source.GetParameter(DependedParameters.MeleeAttackCutting);
        DamageCrushing = factor * source.GetParameter(DependedParameters.MeleeAttackCrushing);
        DamageStabbing = factor * source.GetParameter(DependedParameters.MeleeAttackStabbing);
        DamageStopping = factor * source.GetParameter(DependedParameters.MeleeAttackStopping);
        DamagePoison = source.GetParameter(DependedParameters.MeleeAttackPoison);
    }
}
