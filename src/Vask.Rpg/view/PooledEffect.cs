using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>Counts down a pooled effect's life and hands it back to its <see cref="EffectPool"/>.</summary>
public sealed class PooledEffect : SceneComponent
{
    internal EffectPool? Pool;
    internal Template? Template;

    /// <summary>Seconds of scaled time until the effect is put back.</summary>
    public float Remaining;

    protected override void Update()
    {
        Remaining -= Time.DeltaTime;
        if (Remaining <= 0f && Pool is not null && Template is not null)
        {
            Pool.Return(SceneObject, Template);
        }
    }
}
