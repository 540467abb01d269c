/*
 * Drives a booted game through key taps, button clicks and direct mode changes, and checks that
 * mode, shown screen, play control, pointer and time scale agree afterwards. Each test opens its
 * own game with StartWorld and disposes it at the end. The keys go in through Tap, which queues
 * them and runs two ticks, and the outcome is then read from static state such as Mode, Hub and
 * BootedGame. That state belongs to the running game, so nothing here may be read before
 * StartWorld.
 */
using Vask.Engine.Input;
using Vask.Rpg.Tests.Core;
using static Vask.Rpg.Tests.UI.WorldUITestGame;
using EngineInput = Vask.Engine.Input.Input;

namespace Vask.Rpg.Tests.UI;

public sealed class WorldUIModeTests
{
    private static UserInput Hub => Logic.UserInput;

    /// <summary>
    /// A space separates frames and a plus joins keys pressed in the same frame. The last two rows
    /// fix which key wins: in play, Tab+Escape ends in Pause, so Escape beats Tab; in Pause the
    /// same pair ends in Settings, so Tab beats Escape.
    /// </summary>
    public static TheoryData<string, WorldUIModes> Presses => new()
    {
        { "Tab", WorldUIModes.Inventory },
        { "Tab Escape", WorldUIModes.PlayerController },
        { "Tab Tab", WorldUIModes.Inventory },
        { "Escape", WorldUIModes.Pause },
        { "Escape Escape", WorldUIModes.PlayerController },
        { "Escape Tab", WorldUIModes.Settings },
        { "Escape Tab Escape", WorldUIModes.Pause },
        { "Escape Tab Tab", WorldUIModes.Settings },
        { "Escape Tab Escape Escape", WorldUIModes.PlayerController },
        { "Tab+Escape", WorldUIModes.Pause },
        { "Escape Escape+Tab", WorldUIModes.Settings },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Tab_and_escape_move_between_the_modes_and_control_is_on_only_while_playing(string presses, WorldUIModes expected)
    {
        using var game = StartWorld();
        foreach (var frame in presses.Split(' '))
        {
            // Enum.Parse is case-sensitive here, so the words in the table must match the Key
            // members exactly.
            game.Tap([.. frame.Split('+').Select(Enum.Parse<Key>)]);
        }

        Assert.Equal(expected, Mode);
        // Screens are found by the mode's own name, so renaming a mode without its screen fails
        // here.
        Assert.Equal(expected.ToString(), BootedGame.CurrentScreenName);
        var playing = expected == WorldUIModes.PlayerController;
        Assert.Equal(playing, Hub.GameControllerEnable);
        Assert.Equal(playing, EngineInput.PointerLocked);
        Assert.Equal(!playing, EngineInput.PointerVisible);
    }

    [Fact]
    public void The_back_and_resume_buttons_of_the_screens_press_cancel()
    {
        using var game = StartWorld();
        game.Tap(Key.Tab);
        game.Click("Panel/Back");
        Assert.Equal(WorldUIModes.PlayerController, Mode);

        game.Tap(Key.Escape);
        game.Tap(Key.Tab);
        // Settings was opened from Pause, so its back button leads there and not straight to play.
        game.Click("Panel/BackButton");
        Assert.Equal(WorldUIModes.Pause, Mode);
        game.Click("Panel/Resume");
        Assert.Equal(WorldUIModes.PlayerController, Mode);
        Assert.True(Hub.GameControllerEnable);
    }

    [Fact]
    public void The_world_starts_in_play_and_tab_in_the_inventory_is_left_to_others()
    {
        using var game = StartWorld();
        Assert.Equal(WorldUIModes.PlayerController, Mode);
        Assert.Same(WorldUIController.I, Logic.CurrentWorldGameObject.SceneObject.GetComponent<WorldUIController>());
        Assert.True(Hub.GameControllerEnable);

        game.Tap(Key.Tab);
        var inventory = BootedGame.Screens.CurrentScreen;
        // Tap would run a second tick. One tick is enough for the mode controller to see the key,
        // and the press can then still be looked for in the hub.
        game.Input.TapKey(Key.Tab);
        game.Tick();

        Assert.Equal(WorldUIModes.Inventory, Mode);
        Assert.Same(inventory, BootedGame.Screens.CurrentScreen);
        // The press is still there to take, which shows that the inventory mode did not consume
        // it.
        Assert.True(Hub.TakePressedButton(ButtonTypes.Tab));
    }

    [Fact]
    public void Setting_the_current_mode_again_neither_reshows_the_screen_nor_touches_control()
    {
        using var game = StartWorld();
        var screen = BootedGame.Screens.CurrentScreen;
        // Control is switched off by hand as a probe: if the setter applied the mode again, it
        // would come back on.
        Hub.GameControllerEnable = false;

        WorldUIController.I.CurrentMode = WorldUIModes.PlayerController;

        Assert.Same(screen, BootedGame.Screens.CurrentScreen);
        Assert.False(Hub.GameControllerEnable);
    }

    [Fact]
    public void The_dialog_mode_is_set_from_outside_and_ignores_tab_and_escape()
    {
        using var game = StartWorld();
        WorldUIController.I.CurrentMode = WorldUIModes.Dialog;
        Assert.Equal("Dialog", BootedGame.CurrentScreenName);
        Assert.False(Hub.GameControllerEnable);

        game.Tap(Key.Tab, Key.Escape);
        Assert.Equal(WorldUIModes.Dialog, Mode);

        // Any value without a screen of its own shows the playing screen.
        WorldUIController.I.CurrentMode = (WorldUIModes)42;
        Assert.Equal("PlayerController", BootedGame.CurrentScreenName);
        // Control follows the mode and not the screen: the playing screen is up, yet control stays
        // off.
        Assert.False(Hub.GameControllerEnable);
    }

    [Fact]
    public void Death_in_the_inventory_shows_the_death_screen_and_recovering_returns_to_play_not_the_inventory()
    {
        using var game = StartWorld();
        game.Tap(Key.Tab);
        Player.SetParameter(SpecificParameters.CurrentHealth, 0f);
        game.Tick();
        Assert.Equal(WorldUIModes.Death, Mode);
        Assert.Equal("Death", BootedGame.CurrentScreenName);
        Assert.False(Hub.GameControllerEnable);

        // Dead, the keys do nothing.
        game.Tap(Key.Escape);
        game.Tap(Key.Tab);
        Assert.Equal(WorldUIModes.Death, Mode);

        // The inventory was open at death, but the earlier mode is not restored.
        Player.SetParameter(SpecificParameters.CurrentHealth, 1f);
        game.Tick();
        Assert.Equal(WorldUIModes.PlayerController, Mode);
        Assert.True(Hub.GameControllerEnable);
    }

    [Fact]
    public void The_pause_stops_the_world_and_resuming_lets_it_run_again()
    {
        using var game = StartWorld();
        var world = Logic.CurrentWorldState;
        game.Tap(Key.Escape);
        Assert.Equal(0f, game.Host.Context.Time.TimeScale);
        var pausedAt = world.CurrentTime;
        // The host keeps ticking during the pause; only the world's clock must stand still, hence
        // the exact comparison.
        game.Tick(30);
        Assert.Equal(pausedAt, world.CurrentTime);

        game.Tap(Key.Escape);
        Assert.Equal(1f, game.Host.Context.Time.TimeScale);
        Assert.Equal(0.03f, game.Host.Context.Time.FixedDeltaTime);
        game.Tick(30);
        Assert.True(world.CurrentTime > pausedAt);
    }

    [Fact]
    public void A_world_started_over_a_running_one_owns_the_screens_and_the_older_one_leaves_quietly()
    {
        using var game = StartWorld();
        var older = WorldUIController.I;
        var olderWorld = Logic.CurrentWorldGameObject;
        _ = Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
        game.Tick(4);
        Assert.NotSame(older, WorldUIController.I);

        // The older world goes after the newer one has taken over, so its teardown must not clear
        // the screen or control that now belong to its successor.
        game.Scene.DestroyImmediate(olderWorld.SceneObject);
        Assert.Equal("PlayerController", BootedGame.CurrentScreenName);
        Assert.True(Hub.GameControllerEnable);

        game.Tap(Key.Tab);
        Assert.Equal(WorldUIModes.Inventory, Mode);
        Assert.Equal("Inventory", BootedGame.CurrentScreenName);
    }

    [Fact]
    public void Ending_the_world_shows_the_main_menu_and_frees_the_cursor()
    {
        using var game = StartWorld();
        game.Tap(Key.Escape);
        game.Click("Panel/ExitButton");

        Assert.Equal("MainMenu", BootedGame.CurrentScreenName);
        Assert.False(Hub.GameControllerEnable);
        Assert.False(EngineInput.PointerLocked);
        Assert.True(EngineInput.PointerVisible);
        // The exit was pressed in Pause, where the scale is 0, so leaving has to restore it or the
        // menu would inherit stopped time.
        Assert.Equal(1f, game.Host.Context.Time.TimeScale);
    }
}
