using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// In the ranged stance, a small mark where an arrow shot now would land: the flight is played
/// ahead with the arrow rules, so the mark and the arrow agree. Hidden in every other stance and
/// without arrows or bolts to shoot.
/// </summary>
[ContentType]
public sealed class UIAimMark : SceneComponent
{
    public RectNode? Mark;

    /// <summary>Optional: tinted while the shot would strike a unit.</summary>
    public Image? Dot;

    public Vask.Engine.Mathematics.Color OnTargetColor = new(0.95f, 0.35f, 0.25f, 1f);

    private Vask.Engine.Mathematics.Color? _idleColor;

    /// <summary>Where the mark points in the world this frame, when it is shown.</summary>
    public System.Numerics.Vector3? AimPoint { get; private set; }

    protected override void LateUpdate()
    {
        AimPoint = null;
        var player = Logic.WorldController?.PlayerUnitController?.UnitState;
        var shell = player is { FightingState: UnitFightingStates.Range, IsDead: false }
            ? player.UnitConfig.PermanentRangeShell ?? UnitController.FindEquippedShell(player)
            : null;
        if (shell is null)
        {
            HudProjection.SetShown(Mark, false);
            return;
        }

        // Out of range the mark sits where the arrow would expire.
        ArrowFlight.PredictImpact(player!, shell, Time.FixedDeltaTime, out var point, out var unit);
        AimPoint = point;
        HudProjection.Place(Mark, point);
        if (Dot is not null)
        {
            _idleColor ??= Dot.Color;
            Dot.Color = unit is not null ? OnTargetColor : _idleColor.Value;
        }
    }
}
