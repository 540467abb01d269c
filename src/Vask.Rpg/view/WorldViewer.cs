using System.Collections;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>
/// Shows what the player's unit sees: one view per object in its sight, reconciled once per
/// second of game time, and the camera rig that follows the player's own view.
/// </summary>
public sealed class WorldViewer : SceneComponent
{
    public const string SpawnViewsTimer = "SpawnViews";

    /// <summary>Seconds of scaled time between two reconciles.</summary>
    public const float SpawnViewsInterval = 1f;

    private readonly Dictionary<VisibleObjectState, ObjectView> createdViews = new(ReferenceEqualityComparer.Instance);
    private readonly List<VisibleObjectState> removeList = [];
    private CameraController _cameraController = null!;

    /// <summary>The viewer of the running world; it names the last one until the next world's viewer starts.</summary>
    public static WorldViewer I { get; private set; } = null!;

    /// <summary>The camera rig of this world.</summary>
    public CameraController CameraController => _cameraController;

    /// <summary>The views that exist now, by object.</summary>
    public IReadOnlyDictionary<VisibleObjectState, ObjectView> CreatedViews => createdViews;

    /// <summary>The object's view, or null when it has none.</summary>
    public ObjectView? TryGetView(VisibleObjectState state)
        => createdViews.TryGetValue(state, out var view) && !view.SceneObject.IsDestroyed ? view : null;

    protected override void Start()
    {
        I = this;
        SceneObject.AddComponent<WeaponEffects>();
        SceneObject.AddComponent<WorldSounds>();
        var template = PrefabsRoster.I.CameraController
            ?? throw new InvalidOperationException($"{PrefabsRoster.I} names no camera rig template.");
        var rig = Scene.Active.Instantiate(template, Logic.WorldRoot);
        _cameraController = rig.GetComponent<CameraController>()
            ?? throw new InvalidOperationException($"The camera rig {template} has no CameraController on its root.");
        StartTimer(SpawnViewsTimer, 0f, SpawnViewsInterval, SpawnViews);
        StartRoutine(FollowTicks());
    }

    // Started after the world's ticker, so each step's poses are noted after the tick made them.
    private IEnumerator FollowTicks()
    {
        while (true)
        {
            yield return WaitForFixedStepEnd.Instance;
            foreach (var view in createdViews.Values)
            {
                view.FollowTick();
            }
        }
    }

    private void SpawnViews()
    {
        var player = Logic.WorldController.PlayerUnitController
            ?? throw new InvalidOperationException("The running world has no player unit controller.");
        var playerState = Logic.CurrentWorldState.PlayerUnitState
            ?? throw new InvalidOperationException("The running world has no player unit.");

        removeList.Clear();
        foreach (var state in createdViews.Keys)
        {
            if (!player.IsVisible(state))
            {
                removeList.Add(state);
            }
        }

        foreach (var state in removeList)
        {
            Remove(state);
        }

        TryAdd(playerState, setupCamera: true);
        var visible = player.VisibleList;
        for (var i = 0; i < visible.Count; i++)
        {
            TryAdd(visible[i], setupCamera: false);
        }
    }

    private void TryAdd(VisibleObjectState state, bool setupCamera)
    {
        if (createdViews.ContainsKey(state))
        {
            return;
        }

        var view = Logic.ObjectViewFactory.Create(state);
        if (setupCamera)
        {
            _cameraController.Init(view);
        }

        createdViews[state] = view;
    }

    private void Remove(VisibleObjectState state)
    {
        Scene.Active.Destroy(createdViews[state].SceneObject);
        createdViews.Remove(state);
    }
}
