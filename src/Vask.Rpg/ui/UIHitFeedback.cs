/*
 * Turns the global hit event into a screen flash and camera shakes. OnAnyHit compares both sides
 * of a hit with the player's unit by reference, shakes the camera and, for a hit taken, starts a
 * countdown. Update then fades the image by that countdown and hides it at zero.
 */
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// Makes blows felt: a hit the player takes flashes the screen red and shakes the camera; a hit
/// the player lands gives a lighter shake.
/// </summary>
[ContentType]
public sealed class UIHitFeedback : SceneComponent
{
    /// <summary>A full-screen image; its colour's opacity is the flash at its strongest.</summary>
    public Image? Flash;

    public float FlashSeconds = 0.35f;

    public float TakenShake = 1f;

    public float LandedShake = 0.4f;

    private float _flashLeft;
    private float _flashAlpha;
    private Action<UnitState, Hit>? _onHit;

    protected override void OnEnable()
    {
        _onHit ??= OnAnyHit;
        UnitState.GlobalOnHit += _onHit;
        if (Flash is not null)
        {
            // Once a positive opacity has been read it is kept: a fade lowers the image's own
            // alpha, so reading it again on a later enable could give a weaker flash.
            _flashAlpha = _flashAlpha > 0f ? _flashAlpha : Flash.Color.A;
            HudProjection.SetShown(Flash.SceneObject, false);
        }
    }

    protected override void OnDisable() => UnitState.GlobalOnHit -= _onHit;

    protected override void Update()
    {
        if (Flash is null || _flashLeft <= 0f)
        {
            return;
        }

        // Opacity falls linearly in unscaled time: with 0.35 s in all and 0.28 s left, it is 0.8
        // of _flashAlpha.
        _flashLeft = MathF.Max(0f, _flashLeft - Time.UnscaledDeltaTime);
        var c = Flash.Color;
        Flash.Color = new Vask.Engine.Mathematics.Color(c.R, c.G, c.B, _flashAlpha * (_flashLeft / FlashSeconds));
        HudProjection.SetShown(Flash.SceneObject, _flashLeft > 0f);
    }

    private void OnAnyHit(UnitState unit, Hit hit)
    {
        var player = Logic.WorldController?.PlayerUnitController?.UnitState;
        if (player is null)
        {
            return;
        }

        var rig = WorldViewer.I is { SceneObject.IsDestroyed: false } viewer ? viewer.CameraController : null;
        if (ReferenceEquals(unit, player))
        {
            rig?.Shake(TakenShake);
            // Another hit during a fade restarts the countdown at full length; times don't add up.
            _flashLeft = FlashSeconds;
            if (Flash is not null)
            {
                HudProjection.SetShown(Flash.SceneObject, true);
            }
        }
        else if (ReferenceEquals(hit.UnitSource, player))
        {
            rig?.Shake(LandedShake);
        }
    }
}
