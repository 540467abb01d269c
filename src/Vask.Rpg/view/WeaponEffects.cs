/*
 * Listens for missed melee swings while enabled, and casts a ray along the unit's facing to spawn
 * an effect on whatever it strikes within reach.
 */
using System.Numerics;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Shows a strike on the surface ahead when a melee swing reaches no unit.</summary>
public sealed class WeaponEffects : SceneComponent
{
    public void GlobalOnMissMeleeAttack(UnitState unit)
    {
        var origin = unit.Position + Vector3.UnitY;
        var reach = unit.GetParameter(DependedParameters.MeleeAttackDist);
        if (reach > 0f && Physics.Raycast(origin, unit.ForwardAxis, out var hit, reach))
        {
            EffectsByTagRoster.I.Spawn(hit);
        }
    }

    protected override void OnEnable() => UnitState.GlobalOnMissMeleeAttack += GlobalOnMissMeleeAttack;

    /// <summary>
    /// The event is static, so staying subscribed would keep this component reachable and called
    /// after its scene.
    /// </summary>
    protected override void OnDisable() => UnitState.GlobalOnMissMeleeAttack -= GlobalOnMissMeleeAttack;
}
