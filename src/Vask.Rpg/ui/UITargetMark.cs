using System.Numerics;
using Vask.Engine.Content;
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

    /// <summary>Seconds a blow exchanged keeps the other unit's bar shown.</summary>
    public float FightSeconds = 5f;

    /// <summary>Metres above the unit's focus point the bar floats, on top of the focus height.</summary>
    public float BarHeight = 0.3f;

    private UnitState? _fought;
    private double _foughtUntil;
    private Action<UnitState, Hit>? _onHit;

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
            return;
        }

        var focus = target.GetFocusPoint();
        if (locked is not null)
        {
            HudProjection.Place(LockMark, focus);
        }
        else
        {
            HudProjection.SetShown(LockMark, false);
        }

        var head = focus + (target.UpAxis * (BarHeight + (target.VisibleObjectConfig.FocusPoint.Y * 0.6f)));
        HudProjection.Place(HealthBar, head);
        if (HealthFill is not null)
        {
            var max = target.GetParameter(DependedParameters.MaxHealth);
            HealthFill.FillAmount = max > 0f ? target.GetParameter(SpecificParameters.CurrentHealth) / max : 0f;
        }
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
