/*
 * Sends each lifecycle callback through Note, which appends to the static Recorder.Calls and then
 * runs the hook. Update and FixedUpdate raise their counters first, so a hook sees the current
 * call already counted.
 */
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Engine.Tests.Support;

/// <summary>A component that records every lifecycle callback it gets, and can run a hook in any of them.</summary>
[ContentType]
public sealed class Probe : SceneComponent
{
    public string Label = "";

    public Action<Probe, string>? Hook { get; set; }

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        Note("FixedUpdate");
    }

    protected override void Update()
    {
        Updates++;
        Note("Update");
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    private void Note(string what)
    {
        // The entry is added before the hook runs, so it stays in the list even when the hook
        // throws.
        Recorder.Calls.Add($"{(Label.Length > 0 ? Label : SceneObject.Name)}.{what}");
        Hook?.Invoke(this, what);
    }
}
