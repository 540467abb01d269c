using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Makes the view of a world object from the template its kind names, and binds it.</summary>
public sealed class ObjectViewFactory
{
    // Kinds already reported for lacking a view, so the log says it once per kind.
    private readonly HashSet<VisibleObjectConfig> _reportedWithoutView = [];

    /// <summary>
    /// Instantiates the object's view under the world root at the object's pose and binds it, so
    /// its components start showing the object before this returns. A kind without a view gets an
    /// empty one (reported once), so the viewer still tracks the object.
    /// </summary>
    public ObjectView Create(VisibleObjectState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var config = state.VisibleObjectConfig;
        var view = config.View is { } template ? Instantiate(template, state) : CreateEmpty(state);
        view.Init(state);
        return view;
    }

    private static ObjectView Instantiate(Template template, VisibleObjectState state)
    {
        var instance = Scene.Active.Instantiate(template, Logic.WorldRoot, state.Position, state.Rotation);
        var view = instance.GetComponent<ObjectView>();
        if (view is null)
        {
            Scene.Active.DestroyImmediate(instance);
            throw new InvalidOperationException($"The view template {template} of {state.VisibleObjectConfig} has no ObjectView on its root.");
        }

        return view;
    }

    private ObjectView CreateEmpty(VisibleObjectState state)
    {
        if (_reportedWithoutView.Add(state.VisibleObjectConfig))
        {
            Log.Warning($"{state.VisibleObjectConfig} names no view; its objects are not drawn.");
        }

        var obj = Scene.Active.CreateObject(state.VisibleObjectConfig.Name + " (no view)", Logic.WorldRoot);
        obj.Node.SetPositionAndRotation(state.Position, state.Rotation);
        return obj.AddComponent<ObjectView>();
    }
}
