using Vask.Engine.Mathematics;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

// Placing the chosen impact effect where a cast struck a surface.
public sealed partial class EffectsByTagRoster
{
    private const float EffectLifetime = 5f;

    /// <summary>Shows the effect for the surface's tag and slope at the hit, facing out of the surface, for 5 seconds.</summary>
    public void Spawn(RaycastHit hit)
    {
        var template = GetPrefab(hit.Collider is null ? "Untagged" : hit.Tag, hit.Normal.Y);
        if (template is null)
        {
            return;
        }

        var scene = Scene.Active;
        _ = EffectPool.Of(scene).Spawn(scene, template, null, hit.Point, MathUtil.LookRotation(hit.Normal), EffectLifetime);
    }
}
