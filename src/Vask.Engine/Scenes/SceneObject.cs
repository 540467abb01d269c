/*
 * Keeps one object's components and active flag, and turns changes of effective activity into
 * calls on the Scene. Its place in the hierarchy lives in its SceneNode, so activity, paths and
 * child searches are worked out through Node.Parent and Node.Children on each call. SetActive here
 * and SetParent on the node share one protocol: read ActiveInHierarchy, make the change, then pass
 * the old value to OnHierarchyActiveMaybeChanged. Component lookups skip entries marked destroyed,
 * which can still be in the list.
 */
namespace Vask.Engine.Scenes;

/// <summary>An object of the scene: a name, an active flag, a tag, a layer, a node and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneComponent> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Node = new SceneNode(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Numbered layer 0..31 that casts filter by.</summary>
    public int Layer { get; set; }

    public SceneNode Node { get; }

    public IReadOnlyList<SceneComponent> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors, and neither being built nor destroyed.</summary>
    public bool ActiveInHierarchy => _activeSelf && IsLive && !IsDestroyed && (Node.Parent is null || Node.Parent.SceneObject.ActiveInHierarchy);

    public bool IsDestroyed { get; internal set; }

    /// <summary>False while a template is still being built; callbacks wait until it is live.</summary>
    internal bool IsLive { get; set; } = true;

    internal bool PendingDestroy { get; set; }

    /// <summary>Slash-separated names from the scene root, for messages.</summary>
    public string Path => Node.Parent is null ? Name : $"{Node.Parent.SceneObject.Path}/{Name}";

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        // Must be read before the flag changes, or the comparison that follows would see no
        // difference. Under an inactive parent it is false before and after, so only the flag is
        // stored and no tree is activated or deactivated.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : SceneComponent, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made elsewhere; it wakes at once when this object is active.</summary>
    public SceneComponent AddComponent(SceneComponent component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Path}'.");
        }

        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Path}'.");
        }

        // Owner, callbacks and list entry are set before waking, because Awake may already use
        // SceneObject or look this component up. On an inactive object the component is only
        // listed and nothing is woken here.
        component.SceneObject = this;
        component.Callbacks = ComponentCallbackCache.Of(component.GetType());
        _components.Add(component);
        if (ActiveInHierarchy)
        {
            Scene.WakeAndEnable(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins. T may be an interface, since the constraint
        // asks only for a reference type.
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public SceneComponent? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object's component of type T, or the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        // With includeInactive false, an inactive object also rules out its descendants, since
        // their ActiveInHierarchy depends on it.
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }

        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            GetComponents(results);
        }

        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("" or "." is this object).</summary>
    public SceneObject? FindChild(string path)
    {
        if (string.IsNullOrEmpty(path) || path == ".")
        {
            return this;
        }

        var current = this;
        // Empty parts are dropped, so "/a//b" is searched as "a/b" and "/" returns this object.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            var children = current.Node.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                // The match is exact and case-sensitive, and the first child of that name is taken
                // with no backtracking. If two children are named "a" and only the second has a
                // "b", "a/b" gives null.
                if (child.SceneObject.Name == part)
                {
                    next = child.SceneObject;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    internal void RemoveComponentEntry(SceneComponent c) => _components.Remove(c);

    /// <summary>
    /// Expects the activity from before the change. Comparing the effective state, not the flag,
    /// means that moving an object between two active parents triggers nothing here.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            Scene.ActivateTree(this);
        }
        else
        {
            Scene.DeactivateTree(this);
        }
    }

    public override string ToString() => Path;
}
