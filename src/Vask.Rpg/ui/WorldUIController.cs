using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// The mode of the screen while a world runs: playing, inventory, pause, settings, death or
/// dialog. It follows the player's Tab and Cancel presses and health, shows each mode's screen,
/// and gives the player control of the unit (and the locked cursor) only while playing.
/// </summary>
public sealed class WorldUIController : SceneComponent
{
    private WorldUIModes _currentMode = WorldUIModes.None;

    /// <summary>The controller of the running world; kept after the world ends.</summary>
    public static WorldUIController I { get; private set; } = null!;

    public WorldUIModes CurrentMode
    {
        get => _currentMode;
        set
        {
            if (value == _currentMode)
            {
                return;
            }

            _currentMode = value;
            SetPlayerControl(value == WorldUIModes.PlayerController);
            ShowCurrentScreen();
        }
    }

    protected override void OnEnable()
    {
        I = this;
        CurrentMode = WorldUIModes.PlayerController;
    }

    protected override void OnDisable()
    {
        // An older world going away under a newer one leaves the newer one's screen alone.
        if (!ReferenceEquals(I, this))
        {
            return;
        }

        SetPlayerControl(false);

        // When the whole program shuts down the UI may be gone before the world.
        if (Logic.UI is { IsDestroyed: false })
        {
            UIScreenManager.I.Show(UIScreenPrefabs.I.MainMenu);
        }
    }

    protected override void Update()
    {
        // A world started over a running one takes over; the older controller stands still.
        if (!ReferenceEquals(I, this))
        {
            return;
        }

        var player = Logic.WorldController.PlayerUnitController?.UnitState;
        if (player is not null)
        {
            var alive = player.GetParameter(SpecificParameters.CurrentHealth) > 0f;
            if (_currentMode == WorldUIModes.Death)
            {
                if (alive)
                {
                    CurrentMode = WorldUIModes.PlayerController;
                }

                return;
            }

            if (!alive)
            {
                CurrentMode = WorldUIModes.Death;
                return;
            }
        }

        // Showing a screen drops pending presses, so both presses a mode listens to are taken
        // before it switches; they then apply in order (Tab and Cancel together while playing
        // pass through the inventory and end in the pause).
        if (Logic.UserInput is not { } input)
        {
            return;
        }

        switch (_currentMode)
        {
            case WorldUIModes.None:
                CurrentMode = WorldUIModes.PlayerController;
                break;
            case WorldUIModes.PlayerController:
                {
                    var tab = input.TakePressedButton(ButtonTypes.Tab);
                    var cancel = input.TakePressedButton(ButtonTypes.Cancel);
                    SwitchWhen(tab, WorldUIModes.Inventory);
                    SwitchWhen(cancel, WorldUIModes.Pause);
                    break;
                }

            case WorldUIModes.Inventory:
                SwitchWhen(input.TakePressedButton(ButtonTypes.Cancel), WorldUIModes.PlayerController);
                break;
            case WorldUIModes.Pause:
                {
                    var cancel = input.TakePressedButton(ButtonTypes.Cancel);
                    var tab = input.TakePressedButton(ButtonTypes.Tab);
                    SwitchWhen(cancel, WorldUIModes.PlayerController);
                    SwitchWhen(tab, WorldUIModes.Settings);
                    break;
                }

            case WorldUIModes.Settings:
                SwitchWhen(input.TakePressedButton(ButtonTypes.Cancel), WorldUIModes.Pause);
                break;
        }
    }

    private void SwitchWhen(bool pressed, WorldUIModes mode)
    {
        if (pressed)
        {
            CurrentMode = mode;
        }
    }

    private static void SetPlayerControl(bool enable)
    {
        if (Logic.UserInput is { } input)
        {
            input.GameControllerEnable = enable;
        }
    }

    private void ShowCurrentScreen()
    {
        var prefabs = UIScreenPrefabs.I;
        var screen = _currentMode switch
        {
            WorldUIModes.Inventory => prefabs.Inventory,
            WorldUIModes.Death => prefabs.Death,
            WorldUIModes.Pause => prefabs.Pause,
            WorldUIModes.Settings => prefabs.Settings,
            WorldUIModes.Dialog => prefabs.Dialog,
            _ => prefabs.PlayerController,
        };
        UIScreenManager.I.Show(screen);
    }
}
