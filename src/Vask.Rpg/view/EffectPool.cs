using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Spent short effects (hit flashes, impact bursts) of one engine, kept switched off to be shown
/// again instead of made anew, so a fight does not allocate a scene object per hit. At most
/// <see cref="MaxLivePerEffect"/> of one effect show at once: past that the oldest starts over
/// at the new place.
/// </summary>
public sealed class EffectPool
{
    public const int MaxLivePerEffect = 24;

    // Per effect: the ones put away, and the ones showing, oldest first.
    private readonly Dictionary<Template, Stack<SceneObject>> _spare = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Template, List<SceneObject>> _live = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool of the scene's engine, made on first use.</summary>
    public static EffectPool Of(Scene scene)
    {
        var pool = scene.Context.GetService<EffectPool>();
        if (pool is null)
        {
            pool = new EffectPool();
            scene.Context.SetService(pool);
        }

        return pool;
    }

    /// <summary>How many of the template's effects show now.</summary>
    public int LiveCount(Template template) => _live.TryGetValue(template, out var live) ? live.Count : 0;

    /// <summary>Shows the template's effect under <paramref name="parent"/> for <paramref name="lifetime"/> seconds of scaled time.</summary>
    public SceneObject Spawn(Scene scene, Template template, SceneNode? parent, Vector3 position, Quaternion rotation, float lifetime)
    {
        if (!_live.TryGetValue(template, out var live))
        {
            live = new List<SceneObject>(MaxLivePerEffect);
            _live[template] = live;
            _spare[template] = new Stack<SceneObject>();
        }

        _ = live.RemoveAll(static e => e.IsDestroyed);
        var effect = TakeSpare(_spare[template]);
        if (effect is null && live.Count >= MaxLivePerEffect)
        {
            effect = live[0];
            live.RemoveAt(0);
            effect.SetActive(false);
        }

        if (effect is null)
        {
            effect = scene.Instantiate(template, parent, position, rotation);
            var made = effect.AddComponent<PooledEffect>();
            made.Pool = this;
            made.Template = template;
        }
        else
        {
            effect.Node.SetParent(parent, keepWorldPose: false);
            effect.Node.Position = position;
            effect.Node.Rotation = rotation;
            effect.SetActive(true);
        }

        effect.GetComponent<PooledEffect>()!.Remaining = lifetime;
        live.Add(effect);
        return effect;
    }

    /// <summary>Puts a spent effect back, switched off.</summary>
    internal void Return(SceneObject effect, Template template)
    {
        effect.SetActive(false);
        if (_live.TryGetValue(template, out var live))
        {
            _ = live.Remove(effect);
            _spare[template].Push(effect);
        }
    }

    /// <summary>A spare effect still alive (a world that ended took its effects with it).</summary>
    private static SceneObject? TakeSpare(Stack<SceneObject> spare)
    {
        while (spare.TryPop(out var e))
        {
            if (!e.IsDestroyed)
            {
                return e;
            }
        }

        return null;
    }
}
