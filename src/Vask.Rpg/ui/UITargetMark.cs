using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// Over the unit the player fights: a lock mark while the player is locked onto it, and its
/// health bar while it is in a fight with the player (locked, or a blow exchanged in the last
/// few seconds).
/// </summary>
[ContentType]
public sealed class UITargetMark : SceneComponent
{
    /// <summary>Shown over a locked target.</summary>
    public RectNode? LockMark;

    /// <summary>The health bar over the target's head.</summary>
    public RectNode? HealthBar;

    public Image? HealthFill;

    /// <summary>Optional: the lighter strip behind the fill that drains after a loss, as on the player's bar.</summary>
    public Image? HealthTrail;

    /// <summary>Seconds the trail waits after a loss before draining.</summary>
    public float TrailDelay = 0.45f;

    /// <summary>Share of the bar the trail drains per second.</summary>
    public float TrailSpeed = 0.8f;

    /// <summary>Smallest and largest side of the lock mark in pixels; between them it frames the target.</summary>
    public float MinMarkSize = 44f;

    public float MaxMarkSize = 180f;

    /// <summary>Seconds a blow exchanged keeps the other unit's bar shown.</summary>
    public float FightSeconds = 5f;

    /// <summary>Metres above the unit's focus point the bar floats, on top of the focus height.</summary>
    public float BarHeight = 0.3f;

    private UnitState? _fought;
    private double _foughtUntil;
    private Action<UnitState, Hit>? _onHit;
    private readonly BarTrail _trail = new();
    private UnitState? _barOf;

    /// <summary>The unit whose bar is shown this frame, if any.</summary>
    public UnitState? Shown { get; private set; }

    protected override void OnEnable()
    {
        _onHit ??= OnAnyHit;
        UnitState.GlobalOnHit += _onHit;
    }

    protected override void OnDisable()
    {
        UnitState.GlobalOnHit -= _onHit;
        _fought = null;
    }

    protected override void LateUpdate()
    {
        var controller = Logic.WorldController?.PlayerUnitController;
        var locked = controller is null ? null : CameraController.LockedTarget(controller);
        if (!IsShowable(locked))
        {
            locked = null;
        }

        var fought = IsShowable(_fought) && Time.UnscaledTime < _foughtUntil ? _fought : null;
        var target = locked ?? fought;
        Shown = target;
        if (target is null)
        {
            HudProjection.SetShown(LockMark, false);
            HudProjection.SetShown(HealthBar, false);
            _barOf = null;
            return;
        }

        var focus = target.GetFocusPoint();
        var reach = target.UpAxis * (target.VisibleObjectConfig.FocusPoint.Y * 0.6f);
        if (locked is not null)
        {
            if (HudProjection.Place(LockMark, focus))
            {
                FrameTarget(LockMark!, focus, reach);
            }
        }
        else
        {
            HudProjection.SetShown(LockMark, false);
        }

        var head = focus + reach + (target.UpAxis * BarHeight);
        HudProjection.Place(HealthBar, head);
        ShowHealth(target);
    }

    // The mark frames the unit: a rat gets a small one, a big spider a large one, at any distance.
    private void FrameTarget(RectNode mark, Vector3 focus, Vector3 reach)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        var a = camera.WorldToScreenPoint(focus - reach);
        var b = camera.WorldToScreenPoint(focus + reach);
        var pixels = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) * 1.3f;
        var scale = mark.Scale > 0f ? mark.Scale : 1f;
        var side = Math.Clamp(pixels / scale, MinMarkSize, MaxMarkSize);
        mark.SizeDelta = new Vector2(side, side);
    }

    private void ShowHealth(UnitState target)
    {
        if (HealthFill is null)
        {
            return;
        }

        var max = target.GetParameter(DependedParameters.MaxHealth);
        var share = max > 0f ? Math.Clamp(target.GetParameter(SpecificParameters.CurrentHealth) / max, 0f, 1f) : 0f;
        var before = HealthFill.FillAmount;
        HealthFill.FillAmount = share;
        if (HealthTrail is null)
        {
            return;
        }

        // A new target starts with its trail where its health is.
        if (!ReferenceEquals(_barOf, target))
        {
            _barOf = target;
            _trail.Reset(HealthTrail, share);
            return;
        }

        _trail.Changed(HealthTrail, before, share, TrailDelay);
        _trail.Tick(HealthTrail, share, Time.UnscaledDeltaTime, TrailSpeed);
    }

    // Alive and on screen as far as the world's views go: a unit gone from the world or out of
    // sight has no view, and no bar floats where it was.
    private static bool IsShowable(UnitState? unit)
        => unit is { IsDead: false } && Logic.WorldController.GetController(unit) is not null && WorldViewer.I is { SceneObject.IsDestroyed: false } viewer && viewer.TryGetView(unit) is not null;

    private void OnAnyHit(UnitState unit, Hit hit)
    {
        var player = Logic.WorldController?.PlayerUnitController?.UnitState;
        if (player is null)
        {
            return;
        }

        var other = ReferenceEquals(unit, player) ? hit.UnitSource : ReferenceEquals(hit.UnitSource, player) ? unit : null;
        if (other is not null && !ReferenceEquals(other, player))
        {
            _fought = other;
            _foughtUntil = Time.UnscaledTime + FightSeconds;
        }
    }
}
