/*
 * Goes through the game's screens by scripted input: one test starts a world, pauses, leaves,
 * starts another and quits, and the other runs as on a phone and steers with the on-screen stick.
 * The steps depend on their order, since a button is looked up on the screen shown at that moment.
 * Progress is read from the shown screen and from the world kept in Logic.
 * AssertTicksOncePerFixedStep compares the world's clock with the loop's fixed steps after both
 * starts of the first test.
 */
using Vask.App;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Localization;
using Vask.Engine.UI;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class WorldPlayTests(WindowFixture window)
{
    [Fact]
    public void The_menu_starts_a_world_behind_the_loading_texts_exit_returns_and_a_second_start_works()
    {
        using var host = GameProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 });
        var input = new ScriptedInputSource();
        InputSystem.Of(host.Context).Source = input;
        Frames(host, 10);

        Assert.Equal("MainMenu", ShownScreen);
        Assert.False(Screens.IsLoadingShown);
        window.Shot(host, "world-main-menu");

        // Hover first, so the shot shows the button's highlight; then click it and keep the
        // frame in which the loading screen first shows.
        input.MoveMouseTo(CentreOf("StartButton"));
        Frames(host, 2);
        window.Shot(host, "world-main-menu-hover");
        input.Click(CentreOf("StartButton"));
        host.RunFrame();
        host.RequestScreenshot(window.ScreenshotPath("world-loading"));
        host.RunFrame();
        Assert.True(Screens.IsLoadingShown);

        // The list begins with the text already on screen and grows when the text differs from the
        // last one kept, so a stage that lasts several frames is listed once and the comparison
        // below checks the order too. The limit of 120 frames makes a stuck start fail at the
        // assertions instead of hanging.
        var texts = new List<string> { Screens.LoadingScreenText.Text };
        for (var i = 0; i < 120 && ShownScreen != "PlayerController"; i++)
        {
            Assert.True(host.RunFrame());
            if (Screens.IsLoadingShown && texts[^1] != Screens.LoadingScreenText.Text)
            {
                texts.Add(Screens.LoadingScreenText.Text);
            }
        }

        var prefix = LocalizeAdapter.GetText("loading");
        // The prefix comes from the current language, while the stage names in brackets are
        // compared as they stand.
        Assert.Equal([prefix + "[instantiate world]", prefix + "[spawn objects]", prefix + "[starting world]"], texts);
        Assert.Equal("PlayerController", ShownScreen);
        Assert.False(Screens.IsLoadingShown);
        AssertTicksOncePerFixedStep(host);
        Frames(host, 30);
        window.Shot(host, "world-running");

        // The cursor is locked while playing: the way out is the pause screen's button.
        var firstWorld = Logic.CurrentWorldGameObject;
        input.TapKey(Key.Escape);
        Frames(host, 3);
        Assert.Equal("Pause", ShownScreen);
        window.Shot(host, "world-pause");
        Click(host, input, "Panel/ExitButton");
        Assert.Equal("MainMenu", ShownScreen);
        Assert.True(firstWorld.SceneObject.IsDestroyed);
        // The ended world's state can still be read after the exit. If something went on ticking
        // it, its clock would move during the next 20 frames.
        var endedAt = Logic.CurrentWorldState.CurrentTime;
        Frames(host, 20);
        Assert.Equal(endedAt, Logic.CurrentWorldState.CurrentTime);

        Click(host, input, "StartButton");
        for (var i = 0; i < 120 && ShownScreen != "PlayerController"; i++)
        {
            Assert.True(host.RunFrame());
        }

        Assert.Equal("PlayerController", ShownScreen);
        // The second start must build a new world object, not bring back the destroyed one.
        Assert.NotSame(firstWorld, Logic.CurrentWorldGameObject);
        AssertTicksOncePerFixedStep(host);

        input.TapKey(Key.Escape);
        Frames(host, 3);
        Click(host, input, "Panel/ExitButton");
        input.Click(CentreOf("QuitButton"));
        Assert.True(host.RunFrame());
        Assert.True(host.RunFrame());
        Assert.True(host.CloseRequested);
        // Once a close has been requested, RunFrame returns false, which tells the caller's loop
        // to stop.
        Assert.False(host.RunFrame());
    }

    [Fact]
    public void On_a_phone_the_play_screen_shows_the_on_screen_controls_and_they_steer()
    {
        // Set before the host is created, so that the game starts up as on a phone. The value is
        // static and would carry over into later tests, so the finally block restores it.
        Platform.Current = RuntimePlatform.Android;
        try
        {
            using var host = GameProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 });
            var input = new ScriptedInputSource();
            InputSystem.Of(host.Context).Source = input;
            Frames(host, 3);
            Assert.True(Logic.UserInput.MobileMode);

            // In Russian, whose labels run longest; the menus reread their labels when shown again.
            Localizer.Language = "ru";
            Screens.Show(UIScreenPrefabs.I.MainMenu);
            Click(host, input, "StartButton");
            for (var i = 0; i < 120 && ShownScreen != "PlayerController"; i++)
            {
                Assert.True(host.RunFrame());
            }

            Assert.True(Screens.CurrentScreen!.FindChild("Mobile")!.ActiveInHierarchy);
            Assert.False(Screens.CurrentScreen.FindChild("Desktop")!.ActiveInHierarchy);
            var stick = CentreOf("Mobile/Joystick");
            input.MoveMouseTo(stick);
            input.HoldMouseButton(MouseButton.Left);
            // The press must land on the resting stick before the pointer moves, so a frame runs
            // between the two; the move after it then counts as a drag.
            Frames(host, 1);
            // A positive Y offset pushes the stick forward.
            input.MoveMouseTo(stick + new System.Numerics.Vector2(0f, 50f));
            Frames(host, 2);
            Assert.True(Logic.UserInput.MoveForwardAxis > 0.5f);
            window.Shot(host, "world-phone-controls");
            input.ReleaseMouseButton(MouseButton.Left);
            Frames(host, 2);
            // Letting go must bring the axis back to exactly zero, or the player would keep
            // walking.
            Assert.Equal(0f, Logic.UserInput.MoveForwardAxis);

            // Every action is reachable by touch, the pause and from there the settings too.
            Click(host, input, "Mobile/LockOn");
            Click(host, input, "Mobile/Pause");
            Assert.Equal("Pause", ShownScreen);
            Click(host, input, "Panel/SettingsButton");
            Assert.Equal("Settings", ShownScreen);
            window.Shot(host, "world-phone-settings");
        }
        finally
        {
            Platform.Current = RuntimePlatform.Desktop;
        }
    }

    /// <summary>
    /// Shows that the world advances once for each fixed step of the loop. With 30 steps of 1/30 s,
    /// for example, its clock must move by 1.0; a world ticked twice per step would move by 2.0.
    /// </summary>
    private static void AssertTicksOncePerFixedStep(DesktopHost host)
    {
        var world = Logic.CurrentWorldState;
        var before = world.CurrentTime;
        var steps = 0;
        for (var i = 0; i < 60; i++)
        {
            Assert.True(host.RunFrame());
            steps += host.Context.Loop.LastFixedSteps;
        }

        // Sixty frames of 1/60 s make one second, so 25 to 40 steps correspond to a fixed step
        // between 0.04 and 0.025 s. The lower bound also keeps the clock check from passing on a
        // loop that made no steps.
        Assert.InRange(steps, 25, 40);
        // The product is taken in double, and both sides are compared to four decimal places,
        // which absorbs the rounding of the added steps.
        Assert.Equal(before + (steps * (double)host.Context.Time.FixedDeltaTime), world.CurrentTime, 4);
    }




}
