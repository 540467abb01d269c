using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Shows the controls of the player's current stance: one block each for melee, ranged and out of combat.</summary>
[ContentType]
public sealed class UIFighting : SceneComponent
{
    public SceneObject? MeleeBlock;

    public SceneObject? RangeBlock;

    public SceneObject? IdleBlock;

    private UnitState? _playerState;
    private Action? _onFightingStateChanged;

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
        OnFightingStateChanged();
    }

    protected override void OnDisable()
    {
        if (_playerState is not null)
        {
            _playerState.OnFightingStateChanged -= _onFightingStateChanged;
            _playerState = null;
        }
    }
}
