using System.Collections;
using Vask.Engine.Timing;

namespace Vask.Engine.Scenes;

/// <summary>
/// Base of every component. Override the lifecycle callbacks you need; their order is written
/// down on <see cref="LifecyclePhase"/>. Public fields and settable properties can be authored in
/// templates.
/// </summary>
public abstract class SceneComponent
{
    private bool _enabled = true;
    private List<Routine>? _routines;
    private List<RepeatingTimer>? _timers;

    internal readonly int[] ListIndex = [-1, -1, -1];

    public SceneObject SceneObject { get; internal set; } = null!;

    public SceneNode Node => SceneObject.Node;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => EnabledLive;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>OnEnable has run and OnDisable has not yet.</summary>
    internal bool EnabledLive { get; set; }

    internal ComponentCallbacks Callbacks { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => SceneObject.GetComponentInChildren<T>();

    /// <summary>Starts a stepped routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = SceneObject.Scene.Context.Scheduler.Start(this, routine);
        if (!r.IsDone)
        {
            (_routines ??= []).Add(r);
        }

        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null)
        {
            return;
        }

        routine.Stop();
        _routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        foreach (var r in _routines)
        {
            r.Stop();
        }

        _routines.Clear();
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="firstDelay"/> seconds of scaled time
    /// and then every <paramref name="interval"/> seconds (once only when the interval is not
    /// positive). A timer of the same name on this component is replaced.
    /// </summary>
    public void StartTimer(string name, float firstDelay, float interval, Action callback)
    {
        StopTimer(name);
        var t = SceneObject.Scene.Context.Scheduler.StartTimer(this, name, firstDelay, interval, callback);
        (_timers ??= []).Add(t);
    }

    public void StopTimer(string name)
    {
        if (_timers is null)
        {
            return;
        }

        for (var i = _timers.Count - 1; i >= 0; i--)
        {
            if (_timers[i].Name == name)
            {
                _timers[i].Stop();
                _timers.RemoveAt(i);
            }
        }
    }

    public bool IsTimerRunning(string name) => _timers?.Exists(t => t.Name == name && !t.IsStopped) == true;

    internal void StopRoutinesAndTimers()
    {
        StopAllRoutines();
        if (_timers is null)
        {
            return;
        }

        foreach (var t in _timers)
        {
            t.Stop();
        }

        _timers.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
