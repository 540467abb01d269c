/*
 * Owns the root objects and drives their components through the lifecycle. WakeAndEnable runs
 * Awake and OnEnable, then queues a component for RunStarts, which calls Start and puts it on the
 * run lists that the three Run methods walk. Disable takes it off again. Destroy only queues a
 * request; ProcessDestroys carries it out through DestroyImmediate once it is due. Handlers may
 * change the scene while it is being walked, so flags are set before each call and checked again
 * after it.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;

namespace Vask.Engine.Scenes;

/// <summary>
/// The live scene: root objects, the component run lists and the destroy queue. The order of
/// callbacks is described on <see cref="LifecyclePhase"/>.
/// </summary>
public sealed class Scene
{
    /// <summary>
    /// Each run list has its own slot in a component's ListIndex, because one component can be on
    /// all three lists at different positions.
    /// </summary>
    private const int UpdateSlot = 0;
    private const int FixedSlot = 1;
    private const int LateSlot = 2;

    private readonly List<SceneObject> _roots = [];
    private readonly ComponentList _update = new(UpdateSlot);
    private readonly ComponentList _fixed = new(FixedSlot);
    private readonly ComponentList _late = new(LateSlot);
    /// <summary>
    /// Components waiting for Start. RunStarts swaps this list with _startBuffer, so neither field
    /// can be readonly.
    /// </summary>
    private List<SceneComponent> _pendingStart = [];
    private List<SceneComponent> _startBuffer = [];
    private readonly List<(SceneObject Obj, double Due)> _destroyObjects = [];
    private readonly List<(SceneComponent Component, double Due)> _destroyComponents = [];

    internal Scene(EngineContext context) => Context = context;

    /// <summary>The scene of the current engine context.</summary>
    public static Scene Active => EngineContext.Current.Scene;

    public EngineContext Context { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Makes an empty, active object (under <paramref name="parent"/>, keeping a local pose of zero).</summary>
    public SceneObject CreateObject(string name, SceneNode? parent = null)
    {
        var obj = new SceneObject(this, name);
        // The object starts out as a root; OnReparent takes it off the list when it gains a
        // parent.
        _roots.Add(obj);
        if (parent is not null)
        {
            obj.Node.SetParent(parent, keepWorldPose: false);
        }

        return obj;
    }

    /// <summary>Builds a fresh copy of a template and makes it live (Awake and OnEnable run now).</summary>
    public SceneObject Instantiate(Template template, SceneNode? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var obj = template.Build(this);
        if (parent is not null)
        {
            obj.Node.SetParent(parent, keepWorldPose: false);
        }

        if (position is { } p)
        {
            obj.Node.Position = p;
        }

        if (rotation is { } r)
        {
            obj.Node.Rotation = r;
        }

        // Parent and pose are set before this call, so Awake and OnEnable already see them.
        MakeLive(obj);
        return obj;
    }

    /// <summary>Asks for an object to be destroyed at the end of the frame, or after a delay of scaled time.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.PendingDestroy = true;
        // The due time is absolute: a request at time 10 with a delay of 2 is due at 12. A
        // negative delay counts as zero.
        _destroyObjects.Add((obj, Context.Time.Time + Math.Max(0f, delay)));
    }

    /// <summary>
    /// Unlike the overload for objects, this sets no pending flag; the request is only an entry in
    /// the queue.
    /// </summary>
    public void Destroy(SceneComponent component, float delay = 0f)
    {
        if (!component.IsDestroyed)
        {
            _destroyComponents.Add((component, Context.Time.Time + Math.Max(0f, delay)));
        }
    }

    /// <summary>Destroys now: disables the tree children first, then calls OnDestroy the same way.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var wasActive = obj.ActiveInHierarchy;
        if (wasActive)
        {
            // Flip the flag first so handlers see the object leaving.
            obj.IsDestroyed = true;
            DeactivateTree(obj);
            // The flag was raised only for the OnDisable handlers; DestroyTree sets it for good
            // once the object's OnDestroy calls are done.
            obj.IsDestroyed = false;
        }

        DestroyTree(obj);
        if (obj.Node.Parent is null)
        {
            _roots.Remove(obj);
        }
        else
        {
            obj.Node.DetachForDestroy();
        }
    }

    public void DestroyImmediate(SceneComponent component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // Disabling comes first so that OnDisable precedes OnDestroy. It does nothing for a
        // component that is not currently enabled and active.
        Disable(component);
        component.IsDestroyed = true;
        // An entry may remain in _pendingStart; RunStarts skips it because the component is
        // destroyed.
        component.StartQueued = false;
        if (component.Awoken)
        {
            Call(component, LifecyclePhase.OnDestroy);
        }

        // The entry goes last, so the object still lists the component while its handlers run.
        component.SceneObject.RemoveComponentEntry(component);
    }

    /// <summary>Destroys every root object at once.</summary>
    public void Clear()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            // A handler may have removed further roots, leaving the index past the end.
            if (i < _roots.Count)
            {
                DestroyImmediate(_roots[i]);
            }
        }
    }

    /// <summary>Finds an object by a slash-separated path from a root.</summary>
    public SceneObject? Find(string path)
    {
        // For "a/b/c" the root "a" is matched here and "b/c" is passed to its FindChild. The first
        // live root with that name decides the result, even when FindChild returns null.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name == first && !root.IsDestroyed)
            {
                return slash < 0 ? root : root.FindChild(path[(slash + 1)..]);
            }
        }

        return null;
    }

    /// <summary>The first live component of a type anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive: false);
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results, includeInactive: false);
        }
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>
    /// Keeps _roots equal to the objects without a parent. A move from one parent to another
    /// changes nothing here.
    /// </summary>
    internal void OnReparent(SceneObject obj, SceneNode? oldParent, SceneNode? newParent)
    {
        if (oldParent is null && newParent is not null)
        {
            _roots.Remove(obj);
        }
        else if (oldParent is not null && newParent is null)
        {
            _roots.Add(obj);
        }
    }

    /// <summary>Adds a built but not yet live tree to the scene and wakes it.</summary>
    internal void MakeLive(SceneObject root)
    {
        // Read before SetLive, so the object can compare its old active state with the new one and
        // wake its tree if that changed.
        var was = root.ActiveInHierarchy;
        SetLive(root);
        root.OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>
    /// The object is listed among the roots at once but is not live; MakeLive later marks its whole
    /// tree live.
    /// </summary>
    internal SceneObject CreateDetached(string name)
    {
        var obj = new SceneObject(this, name) { IsLive = false };
        _roots.Add(obj);
        return obj;
    }

    /// <summary>
    /// Parents wake before children. The loops go by index and read Count each time, so components
    /// or children added by a handler are reached too, where a foreach would throw.
    /// </summary>
    internal void ActivateTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            WakeAndEnable(components[i]);
            // A handler may have deactivated or destroyed the object, in which case the remaining
            // components and the children must not wake.
            if (!obj.ActiveInHierarchy)
            {
                return;
            }
        }

        var children = obj.Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ActivateTree(children[i].SceneObject);
        }
    }

    internal void DeactivateTree(SceneObject obj)
    {
        var children = obj.Node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            // A handler run for a later sibling may have shortened the list.
            if (i < children.Count)
            {
                DeactivateTree(children[i].SceneObject);
            }
        }

        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (i < components.Count)
            {
                Disable(components[i]);
            }
        }
    }

    internal void WakeAndEnable(SceneComponent c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            // Set before the call, so a handler that leads back here does not run Awake twice.
            c.Awoken = true;
            Call(c, LifecyclePhase.Awake);
        }

        // Everything is checked again because Awake may have disabled or destroyed the component
        // or deactivated its object. EnabledLive records that OnEnable has been called without a
        // matching OnDisable, which keeps the two paired.
        if (c.Enabled && !c.EnabledLive && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledLive = true;
            Call(c, LifecyclePhase.OnEnable);
            // OnEnable may have disabled the component again; it must then neither run nor wait
            // for Start.
            if (!c.EnabledLive)
            {
                return;
            }

            // A component that has had its Start goes straight back to the run lists. Otherwise
            // StartQueued keeps it from being queued twice when it is disabled and enabled again
            // before RunStarts.
            if (c.Started)
            {
                AddToRunLists(c);
            }
            else if (!c.StartQueued)
            {
                c.StartQueued = true;
                _pendingStart.Add(c);
            }
        }
    }

    /// <summary>
    /// While the object is inactive a change of Enabled has no immediate effect; WakeAndEnable
    /// reads the value when the tree is activated.
    /// </summary>
    internal void OnComponentEnabledChanged(SceneComponent c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled)
        {
            WakeAndEnable(c);
        }
        else
        {
            Disable(c);
        }
    }

    internal void RunStarts()
    {
        // Starts may enable more components; those start in the same pass.
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startBuffer) = (_startBuffer, _pendingStart);
            // Handlers append to _pendingStart, which is now the other list, so this enumeration
            // is not disturbed.
            foreach (var c in _startBuffer)
            {
                c.StartQueued = false;
                // The component may have been disabled or destroyed since it was queued. With
                // StartQueued cleared, a disabled one queues again when it is next enabled.
                if (c.Started || !c.EnabledLive || c.IsDestroyed)
                {
                    continue;
                }

                c.Started = true;
                Call(c, LifecyclePhase.Start);
                // Start may have disabled its own component, which must then stay off the run
                // lists.
                if (c.EnabledLive)
                {
                    AddToRunLists(c);
                }
            }

            _startBuffer.Clear();
        }
    }

    internal void RunFixedUpdate() => Run(_fixed, LifecyclePhase.FixedUpdate);

    internal void RunUpdate() => Run(_update, LifecyclePhase.Update);

    internal void RunLateUpdate() => Run(_late, LifecyclePhase.LateUpdate);

    /// <summary>
    /// Components go before objects. Count is read on each pass, so a request added by a handler is
    /// handled in the same call if it is already due.
    /// </summary>
    internal void ProcessDestroys(double now)
    {
        if (_destroyComponents.Count > 0)
        {
            for (var i = 0; i < _destroyComponents.Count; i++)
            {
                var (c, due) = _destroyComponents[i];
                // Entries destroyed by other means are dropped early, whatever their due time;
                // DestroyImmediate returns at once for them.
                if (due <= now || c.IsDestroyed)
                {
                    // The entry is removed before any handler runs, and stepping i back keeps the
                    // entry that slides into its place from being skipped.
                    _destroyComponents.RemoveAt(i--);
                    DestroyImmediate(c);
                }
            }
        }

        if (_destroyObjects.Count > 0)
        {
            for (var i = 0; i < _destroyObjects.Count; i++)
            {
                var (obj, due) = _destroyObjects[i];
                if (due <= now || obj.IsDestroyed)
                {
                    _destroyObjects.RemoveAt(i--);
                    DestroyImmediate(obj);
                }
            }
        }
    }

    /// <summary>
    /// Compacting moves components to new indices, so it must not happen while Run is walking a
    /// list.
    /// </summary>
    internal void CompactRunLists()
    {
        _update.Compact();
        _fixed.Compact();
        _late.Compact();
    }

    private static void SetLive(SceneObject obj)
    {
        obj.IsLive = true;
        var children = obj.Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            SetLive(child.SceneObject);
        }
    }

    private static void Run(ComponentList list, LifecyclePhase phase)
    {
        // The count is fixed up front, so a component added during the phase waits for the next
        // run. One removed during it leaves a null, which is skipped.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case LifecyclePhase.FixedUpdate:
                        c.CallFixedUpdate();
                        break;
                    case LifecyclePhase.Update:
                        c.CallUpdate();
                        break;
                    default:
                        c.CallLateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                // Caught per component, so one failure does not stop the others; the component
                // stays on its list and is called again next time.
                Report(c, phase, e);
            }
        }
    }

    /// <summary>
    /// Calls OnDestroy for children before parents and for the last component first.
    /// DestroyImmediate has already run DeactivateTree if the object was active.
    /// </summary>
    private void DestroyTree(SceneObject obj)
    {
        var children = obj.Node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count)
            {
                DestroyTree(children[i].SceneObject);
            }
        }

        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            c.IsDestroyed = true;
            c.StartQueued = false;
            RemoveFromRunLists(c);
            c.StopRoutinesAndTimers();
            // A component that never had Awake gets no OnDestroy.
            if (c.Awoken)
            {
                Call(c, LifecyclePhase.OnDestroy);
            }
        }

        obj.IsDestroyed = true;
    }

    private void Disable(SceneComponent c)
    {
        if (!c.EnabledLive)
        {
            return;
        }

        // Cleared before the handler runs, so disabling again from inside OnDisable returns at
        // once.
        c.EnabledLive = false;
        RemoveFromRunLists(c);
        c.StopRoutinesAndTimers();
        Call(c, LifecyclePhase.OnDisable);
    }

    private void AddToRunLists(SceneComponent c)
    {
        if ((c.Callbacks & ComponentCallbacks.Update) != 0)
        {
            _update.Add(c);
        }

        if ((c.Callbacks & ComponentCallbacks.FixedUpdate) != 0)
        {
            _fixed.Add(c);
        }

        if ((c.Callbacks & ComponentCallbacks.LateUpdate) != 0)
        {
            _late.Add(c);
        }
    }

    /// <summary>
    /// No check of Callbacks is needed, since Remove ignores a component that is not on its list.
    /// </summary>
    private void RemoveFromRunLists(SceneComponent c)
    {
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
    }

    /// <summary>
    /// Exceptions are logged and not passed on, so the caller's state changes stand: a component
    /// whose Awake throws still counts as awoken and goes on to OnEnable.
    /// </summary>
    private static void Call(SceneComponent c, LifecyclePhase phase)
    {
        try
        {
            switch (phase)
            {
                case LifecyclePhase.Awake:
                    c.CallAwake();
                    break;
                case LifecyclePhase.OnEnable:
                    c.CallOnEnable();
                    break;
                case LifecyclePhase.Start:
                    c.CallStart();
                    break;
                case LifecyclePhase.OnDisable:
                    c.CallOnDisable();
                    break;
                case LifecyclePhase.OnDestroy:
                    c.CallOnDestroy();
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(phase), phase, null);
            }
        }
        catch (Exception e)
        {
            Report(c, phase, e);
        }
    }

    private static void Report(SceneComponent c, LifecyclePhase phase, Exception e)
        => Log.Exception(e, $"{phase} of {c.GetType().Name} on '{c.SceneObject.Path}' failed");
}
