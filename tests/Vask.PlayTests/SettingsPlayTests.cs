/*
 * Plays the settings and the screens of a session through scripted input in a real window, and
 * checks what is kept, what the renderer takes up and what is drawn. The first two tests move the
 * user folders to a temporary root before opening a window and put the common root back in a
 * finally block, because that root is static. The third goes from the main menu through pause,
 * inventory and death by keyboard and gamepad. Tests that resize the window ask for 1280×720 again
 * at their end.
 */
using Raylib_cs;
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Input;
using Vask.Engine.Storage;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;
using EngineInput = Vask.Engine.Input.Input;
using GamepadAxis = Vask.Engine.Input.GamepadAxis;
using GamepadButton = Vask.Engine.Input.GamepadButton;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class SettingsPlayTests(WindowFixture window)
{
    [Fact]
    public void Sensitivity_and_a_key_changed_in_the_settings_are_kept_after_quitting_and_starting_again()
    {
        var root = Path.Combine(Path.GetTempPath(), "vask-settings-play-" + Guid.NewGuid().ToString("N"));
        // Set before the first window opens and left alone until the end, so both starts of the
        // program work on the same folders.
        UserFolders.UseRoot(root);
        try
        {
            var input = new ScriptedInputSource();
            var host = OpenWindow(input);
            // The first host has its own try block so that it is disposed before the second one
            // opens; a using declaration would keep both alive together.
            try
            {
                Click(host, input, "SettingsButton");
                Assert.Equal("Settings", ShownScreen);
                // The node's path is built from the enum name, Controls giving Panel/TabControls,
                // so a new section needs a tab named to match.
                foreach (var section in Enum.GetValues<SettingsSection>())
                {
                    Click(host, input, $"Panel/Tab{section}");
                    window.Shot(host, $"settings-{section.ToString().ToLowerInvariant()}");
                }

                Click(host, input, "Panel/TabControls");
                // Three presses have to add up to the 1.3 that is checked after the second start.
                for (var i = 0; i < 3; i++)
                {
                    Click(host, input, "Panel/Content/MouseSensitivity/More");
                }

                Click(host, input, "Panel/TabKeyBindings");
                // Clicking a binding leaves it waiting, and the next key tapped is the answer. F
                // is accepted for Jump, while E is refused for Kick, which must still be on
                // LeftShift after the restart.
                Click(host, input, "Panel/Content/BindingJump/Key");
                window.Shot(host, "settings-keybindings-waiting");
                input.TapKey(Key.F);
                Frames(host, 2);
                Click(host, input, "Panel/Content/BindingKick/Key");
                input.TapKey(Key.E);
                Frames(host, 2);
                window.Shot(host, "settings-keybindings-refused");

                Click(host, input, "Panel/BackButton");
                Assert.Equal("MainMenu", ShownScreen);
                input.Click(CentreOf("QuitButton"));
                var closed = false;
                // RunFrame returns false once the program wants to close, so its result is the
                // thing waited for here, for ten frames at most.
                for (var i = 0; i < 10 && !closed; i++)
                {
                    closed = !host.RunFrame();
                }

                Assert.True(closed, "Quit did not close the program");
            }
            finally
            {
                host.Dispose();
            }

            Assert.True(File.Exists(Path.Combine(root, "config", PlayerSettings.FileName)));

            var again = new ScriptedInputSource();
            using var second = OpenWindow(again);
            // The last argument is the number of decimals compared, which allows for the rounding
            // of repeated float steps.
            Assert.Equal(1.3f, PlayerSettings.Current.MouseSensitivity, 3);
            Assert.Equal(ControlInput.Of(Key.F), PlayerSettings.Current.Controls.Keyboard(ControlAction.Jump));
            Assert.Equal(ControlInput.Of(Key.LeftShift), PlayerSettings.Current.Controls.Keyboard(ControlAction.Kick));

            StartWorld(second, again);
            again.HoldKey(Key.F);
            Frames(second, 1);
            Assert.Equal(1f, EngineInput.GetAxisRaw("Jump"));
            // F has to be up before Space is tried, or the axis would still read 1 from it and
            // hide whether Space has let go of Jump.
            again.ReleaseKey(Key.F);
            again.HoldKey(Key.Space);
            Frames(second, 1);
            Assert.Equal(0f, EngineInput.GetAxisRaw("Jump"));
            again.ReleaseKey(Key.Space);
            Frames(second, 20);
            window.Shot(second, "settings-kept-hud");
        }
        finally
        {
            // The second host is already disposed when this runs, as its using ends with the try
            // block. The root is switched back before the folder is deleted, so the static root
            // does not go on pointing at a folder that is gone.
            UserFolders.UseRoot(PrivateUserFolders.Root);
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    [Fact]
    public void The_russian_settings_at_the_largest_interface_size_fit_the_window()
    {
        var root = Path.Combine(Path.GetTempPath(), "vask-settings-play-" + Guid.NewGuid().ToString("N"));
        UserFolders.UseRoot(root);
        try
        {
            var input = new ScriptedInputSource();
            using var host = OpenWindow(input);
            Click(host, input, "SettingsButton");
            Click(host, input, "Panel/TabLanguage");
            Click(host, input, "Panel/Content/Languageru");
            Click(host, input, "Panel/TabDisplay");
            for (var i = 0; i < 12; i++)
            {
                Click(host, input, "Panel/Content/UIScale/More");
            }

            Assert.Equal(150, PlayerSettings.Current.UIScale);
            // Shadows: the renderer's own choice (low for software GL), high, low, off and the
            // renderer's choice again, each said on the button and set in the renderer.
            var shadows = host.Display.Renderer!.Options;
            // The label is read and the key translated at the moment of each call, so the button
            // is compared with the language now in use, not with fixed Russian words.
            string Said() => ButtonText("Panel/Content/Shadows/Value");
            string? Text(string key) => host.Context.Localization.Translate(key);
            // Switch, quality and label are compared as one tuple, so a label that moves on
            // without the renderer, or the other way round, fails.
            Assert.Equal((true, RendererOptions.SoftwareShadowQuality, Text("shadows_auto")), (shadows.Shadows, shadows.ShadowQuality, Said()));
            Click(host, input, "Panel/Content/Shadows/Value");
            Assert.Equal((true, ShadowQuality.High, Text("shadows_high")), (shadows.Shadows, shadows.ShadowQuality, Said()));
            Click(host, input, "Panel/Content/Shadows/Value");
            Assert.Equal((true, ShadowQuality.Low, Text("shadows_low")), (shadows.Shadows, shadows.ShadowQuality, Said()));
            Click(host, input, "Panel/Content/Shadows/Value");
            // The quality is left out here, since with shadows off only the switch and the label
            // are checked.
            Assert.Equal((false, Text("off")), (shadows.Shadows, Said()));
            Click(host, input, "Panel/Content/Shadows/Value");
            Assert.Equal((true, RendererOptions.SoftwareShadowQuality, Text("shadows_auto")), (shadows.Shadows, shadows.ShadowQuality, Said()));

            // The scene's resolution: the renderer's own choice, then each offered share of the window, then its choice again.
            var options = host.Display.Renderer.Options;
            // Read before any click, so the last of the five clicks can be checked to return to
            // the renderer's own scale, whatever it is.
            var chosen = options.RenderScale;
            foreach (var scale in new[] { 1f, 0.85f, 0.75f, 0.5f, chosen })
            {
                Click(host, input, "Panel/Content/SceneScale/Value");
                Assert.Equal(scale, options.RenderScale);
            }

            // Rendering ahead: the renderer's own choice (on for software GL), on, off, and its choice again.
            Assert.Equal((true, Text("render_ahead_auto")), (options.OverlapFrames, ButtonText("Panel/Content/RenderAhead/Value")));
            // "On" and the renderer's own choice both leave OverlapFrames true, so only the label
            // tells these two steps apart.
            foreach (var (ahead, said) in new[] { (true, "on"), (false, "off"), (true, "render_ahead_auto") })
            {
                Click(host, input, "Panel/Content/RenderAhead/Value");
                Assert.Equal((ahead, Text(said)), (options.OverlapFrames, ButtonText("Panel/Content/RenderAhead/Value")));
            }

            // With smooth edges off the scene is drawn at the window's size, unless a smaller share was asked for.
            Click(host, input, "Panel/Content/Antialiasing/Value");
            Assert.False(options.Antialiasing || options.EdgePass);
            // From the renderer's choice the four clicks go through 1, 0.85 and 0.75 to 0.5, the
            // smaller share that brings the edge pass back although smoothing is off.
            for (var i = 0; i < 4; i++)
            {
                Click(host, input, "Panel/Content/SceneScale/Value");
            }

            Assert.Equal(0.5f, options.RenderScale);
            Assert.True(options.EdgePass);
            // The fifth click closes the round at the renderer's choice, and the next one turns
            // smoothing on again, so the later pictures show the usual rendering.
            Click(host, input, "Panel/Content/SceneScale/Value");
            Click(host, input, "Panel/Content/Antialiasing/Value");
            Assert.True(options.Antialiasing);
            window.Shot(host, "settings-ru-display-150");
            Click(host, input, "Panel/TabKeyBindings");
            window.Shot(host, "settings-ru-keybindings-150");

            // Back in a smaller window: the panel shrinks to fit instead of being cut off.
            Raylib.SetWindowSize(1024, 600);
            Frames(host, 5);
            window.Shot(host, "settings-ru-keybindings-150-1024x600");
            // Laid out again by hand so that the rectangle read next belongs to the current window
            // size.
            Vask.Engine.UI.UISystem.Current.Layout();
            var panel = Screens.CurrentScreen!.FindChild("Panel")!.GetComponent<Vask.Engine.UI.RectNode>()!.Rect;
            // The desktop may refuse the size asked for, so the limits are checked only when the
            // window really became 1024 wide.
            if (Raylib.GetScreenWidth() == 1024)
            {
                // Top is the upper edge, as Y grows upwards in the layout; the extra half pixel
                // allows for rounding.
                Assert.True(panel.X >= 0f && panel.Right <= 1024.5f && panel.Y >= 0f && panel.Top <= 600.5f, panel.ToString());
            }

            Raylib.SetWindowSize(1280, 720);
            Frames(host, 3);
        }
        finally
        {
            UserFolders.UseRoot(PrivateUserFolders.Root);
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    [Fact]
    public void The_session_by_keyboard_first_buttons_focused_and_the_view_follows_a_resized_window()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        window.Shot(host, "session-main-menu-focus");
        // Nothing has been pressed yet: the focus must be there from the start, because the Return
        // below relies on it to begin the game.
        Assert.Equal("StartButton", Vask.Engine.UI.UISystem.Current.Navigation.Selected?.SceneObject.Name);

        input.TapKey(Key.Return);
        // Starting a world takes a varying number of frames, so the loop stops as soon as the play
        // screen shows and gives up after 120; the assertion after it tells the two apart.
        for (var i = 0; i < 120 && ShownScreen != "PlayerController"; i++)
        {
            Assert.True(host.RunFrame());
        }

        Assert.Equal("PlayerController", ShownScreen);
        Frames(host, 10);
        input.TapKey(Key.Escape);
        Frames(host, 3);
        Assert.Equal("Pause", ShownScreen);
        window.Shot(host, "session-pause-focus");
        input.TapKey(Key.Escape);
        Frames(host, 3);

        Raylib.SetWindowSize(1024, 640);
        Frames(host, 10);
        window.Shot(host, "session-hud-1024x640");
        // Sizes and pixels are compared only if the desktop granted the new width.
        if (Raylib.GetScreenWidth() == 1024)
        {
            var camera = Vask.Engine.Rendering.Camera.Main!;
            Assert.Equal((1024, 640), (camera.PixelWidth, camera.PixelHeight));
            var shot = window.ScreenshotPath("session-hud-1024x640");
            Assert.Equal((1024, 640), ScreenshotCheck.Size(shot));

            // The health bar is drawn where the layout put it, not shifted out of the top.
            Vask.Engine.UI.UISystem.Current.Layout();
            var fill = Screens.CurrentScreen!.FindChild("Status/Health/Fill")!.GetComponent<Vask.Engine.UI.RectNode>()!.Rect;
            // The layout counts Y from the bottom and the picture from the top, so the row is
            // turned over: a centre at 600 is read at row 640 − 600 = 40.
            var c = ScreenshotCheck.Pixel(shot, (int)fill.Center.X, 640 - (int)fill.Center.Y);
            // Only a clear lead of red over green is asked for, not an exact colour, so shading of
            // the bar does not matter.
            Assert.True(c.R > c.G + 60, $"health bar pixel {c.R},{c.G},{c.B} at {fill}");
        }

        // A gamepad in hand: the hints name its buttons, the inventory opens with Back and has a focus.
        input.GamepadConnected = true;
        // A push of the stick makes the gamepad the device in hand. It is centred again
        // afterwards, so the hero does not keep walking while the hints are photographed.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.9f);
        Frames(host, 2);
        input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        Frames(host, 5);
        window.Shot(host, "session-hud-gamepad-hints");
        // Held for two frames so that the press is seen, then released before the screen is
        // checked, so it cannot carry over into the next step.
        input.HoldGamepadButton(GamepadButton.Back);
        Frames(host, 2);
        input.ReleaseGamepadButton(GamepadButton.Back);
        Frames(host, 3);
        Assert.Equal("Inventory", ShownScreen);
        window.Shot(host, "session-inventory-gamepad");
        input.HoldGamepadButton(GamepadButton.B);
        Frames(host, 2);
        input.ReleaseGamepadButton(GamepadButton.B);
        Frames(host, 3);
        Assert.Equal("PlayerController", ShownScreen);

        // Health is written straight into the unit's state, without a fight; the game itself has
        // to notice it and show the Death screen within three frames.
        Logic.WorldController.PlayerUnitController!.UnitState.SetParameter(SpecificParameters.CurrentHealth, 0f);
        Frames(host, 3);
        Assert.Equal("Death", ShownScreen);
        window.Shot(host, "session-death-1024x640");
        // Return alone must lead back into play, so the Death screen too depends on its first
        // button having the focus.
        input.TapKey(Key.Return);
        for (var i = 0; i < 120 && ShownScreen != "PlayerController"; i++)
        {
            Assert.True(host.RunFrame());
        }

        Assert.Equal("PlayerController", ShownScreen);
        Raylib.SetWindowSize(1280, 720);
        Frames(host, 3);
    }
}
