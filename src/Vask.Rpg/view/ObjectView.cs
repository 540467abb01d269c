using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// The root of a world object's view: bound once to its object, it copies the object's pose to
/// its node every frame and tells its view components when to start.
/// </summary>
[ContentType]
public sealed class ObjectView : SceneComponent
{
    private VisibleObjectState? _visibleObjectState;

    /// <summary>Bones of the model at which arrows can stick; empty for objects that take none.</summary>
    public BoneView[] Bones = [];

    /// <summary>Raised once, when the view is bound to its object.</summary>
    public event Action? OnInit;

    /// <summary>The object shown; null until <see cref="Init"/>.</summary>
    public VisibleObjectState VisibleObjectState => _visibleObjectState!;

    /// <summary>Whether the view has been bound to an object.</summary>
    public bool IsBound => _visibleObjectState is not null;

    public void Init(VisibleObjectState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _visibleObjectState = state;
        OnInit?.Invoke();
    }

    /// <summary>Puts the node exactly where the simulation has the object, without smoothing.</summary>
    public void CopyPose()
    {
        if (_visibleObjectState is { } state)
        {
            Node.SetPositionAndRotation(state.Position, state.Rotation);
        }
    }

    protected override void Update() => CopyPose();
}
