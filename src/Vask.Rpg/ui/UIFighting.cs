using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>Shows the controls of the player's current stance: one block each for melee, ranged and out of combat.</summary>
[ContentType]
public sealed class UIFighting : SceneComponent
{
    public SceneObject? MeleeBlock;

    public SceneObject? RangeBlock;

    public SceneObject? IdleBlock;

    /// <summary>Optional: the out-of-combat hint, which offers the bow only when a bow or crossbow is equipped.</summary>
    public Label? IdleHint;

    public string IdleHintKey = "stance_idle_hint";

    public string IdleHintNoBowKey = "stance_idle_hint_no_bow";

    private UnitState? _playerState;
    private Action? _onFightingStateChanged;
    private Action? _onEquipmentChanged;

    /// <summary>Words the out-of-combat hint by what the player can draw.</summary>
    public void OnEquipmentChanged()
    {
        if (_playerState is null || IdleHint is null)
        {
            return;
        }

        var bow = _playerState.GetIdleToRangeActionType() != UnitActionTypes.None;
        var key = bow ? IdleHintKey : IdleHintNoBowKey;

        // A localised label fills in the bound keys and follows the language and device.
        if (IdleHint.GetComponent<LocalizedTextLabel>() is { } localized)
        {
            localized.Key = key;
            localized.Refresh();
        }
        else
        {
            IdleHint.Text = LocalizedTextLabel.WithBindings(LocalizeAdapter.GetText(key));
        }
    }

    public void OnFightingStateChanged()
    {
        if (_playerState is null)
        {
            return;
        }

        var stance = _playerState.FightingState;
        if (stance is not (UnitFightingStates.Melee or UnitFightingStates.Range or UnitFightingStates.Idle))
        {
            return;
        }

        MeleeBlock?.SetActive(stance == UnitFightingStates.Melee);
        RangeBlock?.SetActive(stance == UnitFightingStates.Range);
        IdleBlock?.SetActive(stance == UnitFightingStates.Idle);
    }

    protected override void OnEnable()
    {
        _playerState = Logic.WorldController.PlayerUnitController?.UnitState;
        if (_playerState is null)
        {
            return;
        }

        _onFightingStateChanged ??= OnFightingStateChanged;
        _playerState.OnFightingStateChanged += _onFightingStateChanged;
        _onEquipmentChanged ??= OnEquipmentChanged;
        _playerState.OnEquipmentChanged += _onEquipmentChanged;
        OnFightingStateChanged();
        OnEquipmentChanged();
    }

    protected override void OnDisable()
    {
        if (_playerState is not null)
        {
            _playerState.OnFightingStateChanged -= _onFightingStateChanged;
            _playerState.OnEquipmentChanged -= _onEquipmentChanged;
            _playerState = null;
        }
    }
}
