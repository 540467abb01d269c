namespace Vask.Engine.Scenes;

/// <summary>
/// The component lifecycle, in the order the engine calls it.
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component first belongs to an object that is active in
/// the hierarchy (at once for an object that already is, or when its object is first activated).</item>
/// <item><see cref="OnEnable"/>: right after Awake when the component is enabled, and again each
/// time it becomes enabled and active after having been disabled.</item>
/// <item><see cref="Start"/>: once, at the start of the next frame (before its fixed steps) after the
/// component was first enabled; a component created during a frame's updates starts the frame after.
/// No per-step callback reaches a component before its Start.</item>
/// <item><see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/>: each frame, in
/// that order (see <c>MainLoop</c>), for started, enabled components of active objects, in the order
/// they were enabled. A component enabled during a phase joins the next run of that phase.</item>
/// <item><see cref="OnDisable"/>: when the component is disabled or its object leaves the active
/// hierarchy; its routines and timers stop.</item>
/// <item><see cref="OnDestroy"/>: once, when its object (or the component) is destroyed, after
/// OnDisable, for components that were awoken.</item>
/// </list>
/// Activation walks a tree parents first (pre-order, components in order). Deactivation and
/// destruction walk it in exact reverse: children before parents, components last to first.
/// Destroy requests are carried out at the end of the frame (after the delay, in scaled time).
/// </summary>
public enum LifecyclePhase
{
    Awake = 0,
    OnEnable = 1,
    Start = 2,
    FixedUpdate = 3,
    Update = 4,
    LateUpdate = 5,
    OnDisable = 6,
    OnDestroy = 7,
}
