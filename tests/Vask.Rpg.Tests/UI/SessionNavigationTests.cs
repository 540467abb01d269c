/*
 * Plays the booted game through scripted gamepad, keyboard and window changes, and checks which
 * screen is open, which button has the focus and which presses reach play. A test starts either at
 * the main menu with BootedGame.Start or in a running world with StartWorld. It then feeds input,
 * ticks the game and reads the static state of the UI system, the screens and Logic. Input has no
 * effect until a tick runs, so the order of hold, tick, release and assert matters throughout.
 * Focus is compared by scene object name, so renaming a button in a screen breaks these tests.
 */
using Vask.Engine.Input;
using Vask.Engine.UI;
using Vask.Rpg.Tests.Core;
using Vask.Rpg.Tests.Support;
using static Vask.Rpg.Tests.UI.WorldUITestGame;

namespace Vask.Rpg.Tests.UI;

public sealed class SessionNavigationTests
{
    /// <summary>
    /// Asks whichever UISystem is current at the moment of the call, so read it after the tick that
    /// handles the input. Null means that no button has the focus.
    /// </summary>
    private static Button? Focused => UISystem.Current.Navigation.Selected;

    private static string? FocusedName => Focused?.SceneObject.Name;

    /// <summary>
    /// Makes one complete press: down for one tick so the game sees it, then up for two. The ticks
    /// with the button up let a second call with the same button count as a new press, which the
    /// two B presses in a row rely on.
    /// </summary>
    private static void Pad(BootedGame game, GamepadButton button)
    {
        game.Input.HoldGamepadButton(button);
        game.Tick();
        game.Input.ReleaseGamepadButton(button);
        game.Tick(2);
    }

    [Fact]
    public void A_gamepad_alone_goes_through_the_main_menu_play_pause_settings_and_inventory()
    {
        using var folders = new TemporaryUserFolders();
        using var game = BootedGame.Start();
        game.Input.GamepadConnected = true;
        game.Tick();
        // Nothing has been pressed yet, so the menu must give the focus to its first button by
        // itself; otherwise A would have nothing to click.
        Assert.Equal("StartButton", FocusedName);

        Pad(game, GamepadButton.A);
        Assert.True(game.RunUntilWorldRuns());
        game.Tick();
        Assert.True(Logic.UserInput.UsingGamepad);

        // Start pauses; the pause opens with Resume in focus; down, A opens the settings.
        Pad(game, GamepadButton.Start);
        Assert.Equal(WorldUIModes.Pause, Mode);
        Assert.Equal("Resume", FocusedName);
        Pad(game, GamepadButton.DPadDown);
        Assert.Equal("SettingsButton", FocusedName);
        Pad(game, GamepadButton.A);
        Assert.Equal(WorldUIModes.Settings, Mode);

        // The tabs go by the d-pad; A shows a section; down reaches its rows.
        Assert.Equal("TabControls", FocusedName);
        Pad(game, GamepadButton.DPadRight);
        Assert.Equal("TabDisplay", FocusedName);
        Pad(game, GamepadButton.A);
        Assert.Equal(SettingsSection.Display, BootedGame.Screens.CurrentScreen!.GetComponent<UISettingsScreen>()!.Section);
        Pad(game, GamepadButton.DPadDown);
        Assert.Equal("Value", FocusedName);
        // Other setting rows also call their control "Value", so the name of the parent row is
        // what proves that the focus is on Fullscreen.
        Assert.Equal("Fullscreen", Focused!.SceneObject.Node.Parent!.SceneObject.Name);

        // B backs out one level at a time.
        Pad(game, GamepadButton.B);
        Assert.Equal(WorldUIModes.Pause, Mode);
        Pad(game, GamepadButton.B);
        Assert.Equal(WorldUIModes.PlayerController, Mode);

        // Back opens the inventory, whose first button has the focus; B closes it.
        Pad(game, GamepadButton.Back);
        Assert.Equal(WorldUIModes.Inventory, Mode);
        Assert.NotNull(Focused);
        Pad(game, GamepadButton.B);
        Assert.Equal(WorldUIModes.PlayerController, Mode);
    }

    [Fact]
    public void In_play_the_gamepad_picks_up_puts_weapons_away_and_locks_on()
    {
        using var game = StartWorld();
        var presses = new List<ButtonTypes>();
        foreach (var (button, expected) in new[] { (GamepadButton.X, ButtonTypes.Accept), (GamepadButton.Y, ButtonTypes.SwitchToIdle), (GamepadButton.RightStick, ButtonTypes.Focus) })
        {
            // Clears what the previous button left behind, so that each expected press can come
            // only from the button held in this round.
            Logic.UserInput.Reset();
            game.Input.HoldGamepadButton(button);
            game.Tick();
            game.Input.ReleaseGamepadButton(button);
            // No tick runs between the release and this call, so the press must have been recorded
            // during the single tick above and kept until it is taken.
            if (Logic.UserInput.TakePressedButton(expected))
            {
                presses.Add(expected);
            }
        }

        Assert.Equal([ButtonTypes.Accept, ButtonTypes.SwitchToIdle, ButtonTypes.Focus], presses);
    }

    [Fact]
    public void The_button_that_closes_a_menu_does_not_also_act_in_play_while_it_is_still_held()
    {
        using var game = StartWorld();
        game.Tap(Key.Tab);
        Assert.Equal(WorldUIModes.Inventory, Mode);

        // B goes back and is still down when play resumes: no kick until it is let go.
        game.Input.HoldGamepadButton(GamepadButton.B);
        // B stays down for all six ticks, long enough to close the inventory and still be held
        // once play is back. A held state read as a fresh press would then show up as a kick.
        game.Tick(6);
        Assert.Equal(WorldUIModes.PlayerController, Mode);
        Assert.False(Logic.UserInput.TakePressedButton(ButtonTypes.KickAttack));
        game.Input.ReleaseGamepadButton(GamepadButton.B);
        // A tick has to see the button up. If release and hold both fell between two ticks, the
        // game could not tell the new press from the old hold.
        game.Tick();
        game.Input.HoldGamepadButton(GamepadButton.B);
        game.Tick();
        Assert.True(Logic.UserInput.TakePressedButton(ButtonTypes.KickAttack));
        game.Input.ReleaseGamepadButton(GamepadButton.B);
    }

    [Fact]
    public void Return_on_a_screen_just_opened_clicks_its_first_button_and_escape_leaves_the_menu_settings()
    {
        using var folders = new TemporaryUserFolders();
        using var game = BootedGame.Start();
        game.Tick();
        Assert.Equal("StartButton", FocusedName);

        game.Tap(Key.Down);
        Assert.Equal("SettingsButton", FocusedName);
        game.Tap(Key.Return);
        Assert.Equal("Settings", BootedGame.CurrentScreenName);
        Assert.Equal("TabControls", FocusedName);
        game.Tap(Key.Escape);
        Assert.Equal("MainMenu", BootedGame.CurrentScreenName);
        // The focus starts over at the first button instead of returning to SettingsButton, which
        // is why Return below starts the game.
        Assert.Equal("StartButton", FocusedName);

        game.Tap(Key.Return);
        Assert.True(game.RunUntilWorldRuns());
    }

    [Fact]
    public void Try_again_on_the_death_screen_starts_a_new_world_at_once()
    {
        using var game = StartWorld();
        // Kept for the comparison at the end, which tells a new world from the old one merely
        // given its health back.
        var oldWorld = Logic.CurrentWorldState;
        Player.SetParameter(SpecificParameters.CurrentHealth, 0f);
        game.Tick(2);
        Assert.Equal("Death", BootedGame.CurrentScreenName);
        Assert.Equal("TryAgainButton", FocusedName);

        game.Click("Panel/TryAgainButton");
        Assert.True(game.RunUntilWorldRuns());
        game.Tick();

        Assert.NotSame(oldWorld, Logic.CurrentWorldState);
        Assert.Equal(WorldUIModes.PlayerController, Mode);
        Assert.True(Player.GetParameter(SpecificParameters.CurrentHealth) > 0f);
        Assert.True(Logic.UserInput.GameControllerEnable);
        // Exactly one root may carry a WorldGameObject; a second one would mean that the old world
        // was left in the scene beside the new.
        Assert.Single(game.Scene.Roots, o => o.GetComponent<WorldGameObject>() is not null);
    }

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(800, 600, 100)]
    [InlineData(800, 600, 150)]
    [InlineData(1280, 720, 150)]
    [InlineData(2560, 1080, 75)]
    public void After_a_resize_the_canvas_fills_the_window_and_every_menu_panel_fits_in_it(int width, int height, int uiScale)
    {
        using var folders = new TemporaryUserFolders();
        using var game = StartWorld();
        PlayerSettings.Current.UIScale = uiScale;
        PlayerSettings.NotifyChanged();
        // The size changes after the world is running, so this exercises a resize and not the size
        // the game started with.
        game.Window.Width = width;
        game.Window.Height = height;
        // Five taps in one session, with the check repeated after each, so screens opened after
        // the resize are covered along with the return to play.
        foreach (var keys in new[] { new[] { Key.Escape }, [Key.Tab], [Key.Escape], [Key.Escape], [Key.Tab] })
        {
            game.Tap(keys);
            // Forces a layout pass so that the rectangles read below belong to the screen the tap
            // has just brought up.
            UISystem.Current.Layout();
            var root = BootedGame.Screens.CurrentScreen!;
            // The canvas is measured in window pixels whatever the UI scale: 800 by 600 at 150
            // must still give (0, 0, 800, 600).
            Assert.Equal((0f, 0f, (float)width, (float)height), (root.GetComponent<RectNode>()!.Rect.X, root.GetComponent<RectNode>()!.Rect.Y, root.GetComponent<RectNode>()!.Rect.Width, root.GetComponent<RectNode>()!.Rect.Height));
            // A screen without a Panel has only its canvas checked.
            if (root.FindChild("Panel") is null)
            {
                continue;
            }

            var panel = root.FindChild("Panel")!.GetComponent<RectNode>()!.Rect;
            // Y is the lower edge and Top the upper one, so both are needed to bound the height.
            // Half a unit of slack absorbs rounding: in an 800 by 600 window, Right may reach
            // 800.5.
            Assert.True(panel.X >= -0.5f && panel.Y >= -0.5f && panel.Right <= width + 0.5f && panel.Top <= height + 0.5f, $"{root.Name}: {panel} in {width}x{height}");
        }
    }
}
