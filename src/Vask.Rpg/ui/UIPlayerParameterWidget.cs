using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Base of the HUD widgets that follow the player's stored parameters: it listens to the
/// player's parameter changes while enabled (that is while its screen is shown) and never
/// writes the unit.
/// </summary>
public abstract class UIPlayerParameterWidget : SceneComponent
{
    private UnitState? _player;
    private Action<SpecificParameters, float>? _handler;

    /// <summary>The player's unit while enabled, or none.</summary>
    protected UnitState? Player => _player;

    /// <summary>Refreshes from the player, whichever parameter changed; both arguments are ignored.</summary>
    public abstract void OnParameterChanged(SpecificParameters parameter, float value);

    protected override void OnEnable()
    {
        _player = Logic.WorldController.PlayerUnitController?.UnitState;
        if (_player is null)
        {
            return;
        }

        _handler ??= OnParameterChanged;
        _player.OnParameterChanged += _handler;

        // Screens are fresh instances each time they are shown, so a widget starts from the
        // player's values rather than from its template's look.
        OnParameterChanged(default, 0f);
    }

    protected override void OnDisable()
    {
        if (_player is null)
        {
            return;
        }

        _player.OnParameterChanged -= _handler;
        _player = null;
    }
}
