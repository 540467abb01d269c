using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// A part of an object's view that starts when the view is bound to its object and stops when the
/// view goes (or the part is disabled).
/// </summary>
public abstract class ObjectViewComponent : SceneComponent
{
    private bool _started;

    /// <summary>The view this part belongs to; the nearest one up the tree when not authored.</summary>
    public ObjectView? ObjectView;

    /// <summary>Starts showing the object: read it from the view and subscribe to its events.</summary>
    public abstract void Init();

    /// <summary>Stops showing the object: unsubscribe.</summary>
    public abstract void OnDispose();

    protected override void OnEnable()
    {
        ObjectView ??= FindView();
        if (ObjectView is null)
        {
            return;
        }

        ObjectView.OnInit += StartShowing;

        // Enabled again after the view was bound: the bind will not come again.
        if (ObjectView.IsBound && !_started)
        {
            StartShowing();
        }
    }

    protected override void OnDisable()
    {
        if (ObjectView is not null)
        {
            ObjectView.OnInit -= StartShowing;
        }

        // Nothing to undo for a part that never started.
        if (_started)
        {
            _started = false;
            OnDispose();
        }
    }

    private void StartShowing()
    {
        _started = true;
        Init();
    }

    private ObjectView? FindView()
    {
        for (var node = Node; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<ObjectView>() is { } view)
            {
                return view;
            }
        }

        return null;
    }
}
