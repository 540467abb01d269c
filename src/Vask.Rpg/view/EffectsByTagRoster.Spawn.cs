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
        var effect = scene.Instantiate(template, null, hit.Point, System.Numerics.Quaternion.Identity);
        effect.Node.Rotation = MathUtil.LookRotation(hit.Normal);
        scene.Destroy(effect, EffectLifetime);
    }
}
