using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Randomness;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>An effect shown on a hit of at least a given strength, and how long it lives.</summary>
public sealed class HitEffectData
{
    public Template? Prefab;

    /// <summary>The least completed damage percent of a hit for which this effect is chosen.</summary>
    public float MinDamagePercent;

    /// <summary>Seconds until the spawned effect is put away.</summary>
    public float LifeTime = 1f;

    /// <summary>Shows the effect at <paramref name="position"/>, turned a random whole number of degrees about <paramref name="dir"/>, under the world root.</summary>
    public void Spawn(Vector3 position, Vector3 dir)
    {
        var degrees = SharedRandom.Range(0, 360);
        var rotation = MotionMath.AngleAxis(degrees, dir);
        if (Prefab is null)
        {
            return;
        }

        var scene = Scene.Active;
        _ = EffectPool.Of(scene).Spawn(scene, Prefab, Logic.WorldRoot, position, rotation, LifeTime);
    }
}
