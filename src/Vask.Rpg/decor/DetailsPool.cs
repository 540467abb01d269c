using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Spare decoration instances per template, kept deactivated under the world's root for reuse
/// instead of being destroyed and built again.
/// </summary>
public static class DetailsPool
{
    public static Dictionary<Template, List<SceneObject>> Pool { get; } = [];

    /// <summary>A spare instance of <paramref name="template"/>, active, or a new one under the world's root.</summary>
    public static SceneObject Get(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!Pool.TryGetValue(template, out var spares))
        {
            spares = [];
            Pool[template] = spares;
        }

        // The pool outlives a world; spares that went with an ended world are dropped here.
        while (spares.Count > 0)
        {
            var spare = spares[0];
            spares.RemoveAt(0);
            if (!spare.IsDestroyed)
            {
                spare.SetActive(true);
                return spare;
            }
        }

        return Scene.Active.Instantiate(template, Logic.WorldRoot);
    }

    public static void Return(Template template, SceneObject instance)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(instance);
        instance.SetActive(false);
        if (!Pool.TryGetValue(template, out var spares))
        {
            spares = [];
            Pool[template] = spares;
        }

        spares.Add(instance);
    }
}
