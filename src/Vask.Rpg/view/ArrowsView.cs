using System.Numerics;
using Vask.Engine.Physics;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Keeps one visible arrow per arrow the simulation announced, from the shot until it expires or
/// until the cap makes room for a newer one; arrows that hit something stay where they stuck.
/// Arrows that go are switched off and shown again for later shots.
/// </summary>
public sealed class ArrowsView : SceneComponent
{
    /// <summary>A shot with this many arrows shown first removes one.</summary>
    public const int MaxArrows = 31;

    // Dictionary keeps insertion order and reuses the most recently freed slot first.
    private readonly Dictionary<ArrowData, ArrowView> _spawnedArrows = new(ReferenceEqualityComparer.Instance);

    // Arrows put away, switched off, to be shown again for later shots instead of made anew.
    private readonly Stack<ArrowView> _spare = new(MaxArrows);

    /// <summary>The arrows shown now, by arrow.</summary>
    public IReadOnlyDictionary<ArrowData, ArrowView> SpawnedArrows => _spawnedArrows;

    public void OnShoot(ArrowData arrow)
    {
        if (_spawnedArrows.Count >= MaxArrows)
        {
            ArrowData? last = null;
            foreach (var key in _spawnedArrows.Keys)
            {
                last = key;
            }

            GlobalOnShootExpired(last!);
        }

        // The simulation shoots an arrow again once it is done with it: one still stuck somewhere
        // under that arrow stays and is filed under its view's own record from now on. An arrow in
        // flight announced twice keeps a single view.
        if (_spawnedArrows.TryGetValue(arrow, out var earlier) && earlier.Arrow is null && !earlier.SceneObject.IsDestroyed)
        {
            // A removal frees the slot that the next addition fills, so the order is kept.
            _spawnedArrows.Remove(arrow);
            _spawnedArrows.Add(earlier.Landed, earlier);
        }
        else
        {
            GlobalOnShootExpired(arrow);
        }
        var view = TakeSpare() ?? Scene.Active.CreateObject("Arrow", Logic.WorldRoot).AddComponent<ArrowView>();
        view.Init(arrow);
        _spawnedArrows.Add(arrow, view);
    }

    public void GlobalOnShootExpired(ArrowData arrow)
    {
        if (!_spawnedArrows.Remove(arrow, out var view))
        {
            return;
        }

        if (!view.SceneObject.IsDestroyed)
        {
            // Out of a unit's bone, so that it does not go when the unit's view does.
            view.SceneObject.SetActive(false);
            view.Node.SetParent(Logic.WorldRoot, keepWorldPose: false);
            _spare.Push(view);
        }
    }

    /// <summary>An arrow put away earlier and still alive (a world that ended took its arrows with it), switched on.</summary>
    private ArrowView? TakeSpare()
    {
        while (_spare.TryPop(out var view))
        {
            if (!view.SceneObject.IsDestroyed)
            {
                view.SceneObject.SetActive(true);
                return view;
            }
        }

        return null;
    }

    public void GlobalOnArrowImpactObject(ArrowData arrow, RaycastHit hit)
    {
        if (TryGetLive(arrow, out var view))
        {
            view.OnImpact(hit);
        }
    }

    public void GlobalOnArrowImpactUnit(ArrowData arrow, UnitState unit)
    {
        if (!TryGetLive(arrow, out var view))
        {
            return;
        }

        var bone = NearestBone(WorldViewer.I?.TryGetView(unit), arrow.Position);
        if (bone is null)
        {
            GlobalOnShootExpired(arrow);
            return;
        }

        view.OnImpact(bone);
    }

    protected override void OnEnable()
    {
        UnitController.GlobalOnShoot += OnShoot;
        UnitController.GlobalOnShootExpired += GlobalOnShootExpired;
        UnitController.GlobalOnArrowImpactObject += GlobalOnArrowImpactObject;
        UnitController.GlobalOnArrowImpactUnit += GlobalOnArrowImpactUnit;
    }

    protected override void OnDisable()
    {
        UnitController.GlobalOnShoot -= OnShoot;
        UnitController.GlobalOnShootExpired -= GlobalOnShootExpired;
        UnitController.GlobalOnArrowImpactObject -= GlobalOnArrowImpactObject;
        UnitController.GlobalOnArrowImpactUnit -= GlobalOnArrowImpactUnit;
    }

    /// <summary>The arrow's view while its object lives; one destroyed with a unit's view is forgotten.</summary>
    private bool TryGetLive(ArrowData arrow, out ArrowView view)
    {
        if (!_spawnedArrows.TryGetValue(arrow, out view!))
        {
            return false;
        }

        if (view.SceneObject.IsDestroyed)
        {
            _spawnedArrows.Remove(arrow);
            return false;
        }

        return true;
    }

    /// <summary>The bone nearest the point; on equal distance the later one.</summary>
    private static BoneView? NearestBone(ObjectView? view, Vector3 point)
    {
        if (view is null)
        {
            return null;
        }

        BoneView? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var bone in view.Bones)
        {
            if (bone is null)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(bone.Node.Position, point);
            if (d <= best)
            {
                best = d;
                nearest = bone;
            }
        }

        return nearest;
    }
}
