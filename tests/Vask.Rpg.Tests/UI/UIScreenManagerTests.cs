/*
 * Checks the stack of screens in a booted game: what showing, pushing and closing do to the stack,
 * to the live instance and to pending input. The stack remembers templates, while only the top one
 * has an instance under ScreenContainer, so going back builds a new object instead of reviving the
 * old one. The loading screen is handled apart from that stack. A reference to CurrentScreen held
 * across a change of screen therefore points to a destroyed object, and the tests use exactly that
 * as their evidence.
 */
using Vask.Engine.Diagnostics;
using Vask.Engine.Scenes;
using Vask.Rpg.Tests.Core;

namespace Vask.Rpg.Tests.UI;

public sealed class UIScreenManagerTests
{
    /// <summary>
    /// Fetched at each use and not stored, so that it is the manager of the game the running test
    /// has booted.
    /// </summary>
    private static UIScreenManager Screens => UIScreenManager.I;

    private static UIScreenPrefabs Prefabs => UIScreenPrefabs.I;

    [Fact]
    public void Start_up_shows_only_the_main_menu_with_the_loading_screen_hidden()
    {
        using var game = BootedGame.Start();

        Assert.Equal(1, Screens.OpenedScreenCount);
        Assert.Same(Prefabs.MainMenu, Screens.CurrentScreenPrefab);
        Assert.Equal("MainMenu", Screens.CurrentScreen!.Name);
        Assert.Same(Screens.ScreenContainer, Screens.CurrentScreen.Node.Parent);
        Assert.False(Screens.IsLoadingShown);
        // The single child is the menu itself, so the loading screen is not kept in this
        // container.
        Assert.Single(Screens.ScreenContainer.Children);
    }

    [Fact]
    public void Show_replaces_the_whole_stack_with_a_fresh_instance()
    {
        using var game = BootedGame.Start();
        Screens.ShowNext(Prefabs.Pause);
        Screens.ShowNext(Prefabs.Settings);
        // The stack is three deep here: main menu, pause and settings. Show must bring it down to
        // one and not merely replace the top.
        var settings = Screens.CurrentScreen!;

        Screens.Show(Prefabs.Inventory);

        Assert.Equal(1, Screens.OpenedScreenCount);
        Assert.Same(Prefabs.Inventory, Screens.CurrentScreenPrefab);
        Assert.True(settings.IsDestroyed);
        Assert.Equal("Inventory", Screens.CurrentScreen!.Name);
        Assert.Single(Screens.ScreenContainer.Children);
    }

    [Fact]
    public void Closing_a_pushed_screen_shows_a_new_instance_of_the_one_below()
    {
        using var game = BootedGame.Start();
        var first = Screens.CurrentScreen!;
        Screens.ShowNext(Prefabs.Pause);
        // Pushing destroys the menu's instance although its place in the stack remains: the count
        // is 2 with one live screen.
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, Screens.OpenedScreenCount);

        Screens.CloseCurrent();

        Assert.Equal(1, Screens.OpenedScreenCount);
        Assert.Equal("MainMenu", Screens.CurrentScreen!.Name);
        Assert.NotSame(first, Screens.CurrentScreen);
        Assert.Single(Screens.ScreenContainer.Children);
    }

    [Fact]
    public void Showing_the_same_template_twice_rebuilds_it()
    {
        using var game = BootedGame.Start();
        Screens.Show(Prefabs.Pause);
        var firstInstance = Screens.CurrentScreen!;

        // Asking for the template already on show is not a no-op; callers can rely on getting a
        // screen in its initial state.
        Screens.Show(Prefabs.Pause);

        Assert.True(firstInstance.IsDestroyed);
        Assert.False(Screens.CurrentScreen!.IsDestroyed);
        Assert.NotSame(firstInstance, Screens.CurrentScreen);
    }

    [Fact]
    public void Closing_the_last_screen_leaves_nothing_shown_and_an_empty_stack_refuses_more()
    {
        using var game = BootedGame.Start();
        var menu = Screens.CurrentScreen!;

        Screens.CloseCurrent();

        Assert.True(menu.IsDestroyed);
        Assert.Null(Screens.CurrentScreen);
        Assert.Equal(0, Screens.OpenedScreenCount);
        Assert.Throws<InvalidOperationException>(() => Screens.CloseCurrent());
        // On an empty stack the template getter throws, whereas CurrentScreen gives null, so code
        // that may run with no screen open should test CurrentScreen.
        Assert.Throws<InvalidOperationException>(() => Screens.CurrentScreenPrefab);
        Assert.Empty(Screens.ScreenContainer.Children);

        // A screen is put back first so that Reset has an instance to destroy and an entry to
        // clear.
        Screens.Show(Prefabs.MainMenu);
        Screens.Reset();
        Assert.Null(Screens.CurrentScreen);
        Assert.Equal(0, Screens.OpenedScreenCount);
        Assert.Empty(Screens.ScreenContainer.Children);
    }

    [Fact]
    public async Task Loading_shows_its_text_and_logs_it_at_once_and_a_screen_shown_after_hides_it()
    {
        using var game = BootedGame.Start();

        // Not awaited here, because the task finishes only once a tick runs, and this test is what
        // drives the ticks; awaiting now would wait forever.
        var task = Screens.ShowLoading("Busy[stage]");

        Assert.True(Screens.IsLoadingShown);
        Assert.Equal("Busy[stage]", Screens.LoadingScreenText.Text);
        Assert.Contains(game.Host.LogSink.Entries, e => e.Level == LogLevel.Info && e.Message == "Busy[stage]");
        Assert.False(task.IsCompleted);

        game.Tick();
        Assert.True(task.IsCompleted);
        await task;
        // The end of the task does not hide the loading screen; that takes a Show or a
        // HideLoading.
        Assert.True(Screens.IsLoadingShown);

        _ = Screens.ShowLoading("Again");
        Screens.Show(Prefabs.MainMenu);
        Assert.False(Screens.IsLoadingShown);

        _ = Screens.ShowLoading("Once more");
        Screens.HideLoading();
        Assert.False(Screens.IsLoadingShown);
    }

    [Fact]
    public void Every_showing_of_a_screen_drops_pending_input_even_when_nothing_is_left_to_show()
    {
        using var game = BootedGame.Start();
        var input = Logic.UserInput;
        // The order is part of the test: the depth goes to 1, 2, 1 and then 0, so the last close
        // is the case in which nothing is left to show.
        Action[] shows =
        [
            () => Screens.Show(Prefabs.Pause),
            () => Screens.ShowNext(Prefabs.Settings),
            () => Screens.CloseCurrent(),
            () => Screens.CloseCurrent(),
        ];

        foreach (var show in shows)
        {
            // A press and a turn are queued anew before each change, since both are used up by the
            // reads below.
            input.SetButtonPressed(ButtonTypes.Jump);
            input.AddTurn(new(3f, 4f));
            show();
            Assert.False(input.TakePressedButton(ButtonTypes.Jump));
            Assert.Equal(default, input.TakeTurnDelta());
        }

        Assert.Null(Screens.CurrentScreen);
    }

    [Fact]
    public void A_show_screen_button_pushes_its_screen_and_a_close_button_goes_back()
    {
        using var game = BootedGame.Start();
        var menu = Screens.CurrentScreen!;
        var show = menu.AddComponent<ShowScreenButton>();
        show.Screen = Prefabs.Settings;

        // The push destroys the menu that carries this very button, so OnClick has to survive the
        // loss of its own object.
        show.OnClick();
        Assert.Equal(2, Screens.OpenedScreenCount);
        Assert.Equal("Settings", Screens.CurrentScreen!.Name);

        // The close button goes on the new settings instance, and closing likewise destroys the
        // screen it sits on.
        Screens.CurrentScreen.AddComponent<CloseScreenButton>().OnClick();
        Assert.Equal("MainMenu", Screens.CurrentScreen!.Name);
        Assert.Equal(1, Screens.OpenedScreenCount);
    }
}
