/*
 * Works the settings screen through clicks and scripted input, and checks that each change reaches
 * the settings object, the engine's input bindings, the labels and, once the screen closes, the
 * file. OpenSettings boots the game and selects a section, Rebind captures one input for a slot,
 * and SlotText reads back what the slot shows. Controls are found by their path in the current
 * screen, so these tests depend on the names of the scene objects. The order matters for bindings:
 * a slot must be capturing before the input is fed.
 */
using Vask.Engine.Input;
using Vask.Engine.UI;
using Vask.Rpg.Tests.Core;
using Vask.Rpg.Tests.Support;
using EngineInput = Vask.Engine.Input.Input;

namespace Vask.Rpg.Tests.UI;

public sealed class SettingsScreenTests
{
    private static GameSettings Settings => PlayerSettings.Current;

    /// <summary>
    /// Valid only while the settings are the current screen; the null-forgiving marks check nothing
    /// at run time, so on another screen its use ends in a null reference.
    /// </summary>
    private static UISettingsScreen Screen => BootedGame.Screens.CurrentScreen!.GetComponent<UISettingsScreen>()!;

    /// <summary>Opens the settings from the main menu on the section named.</summary>
    private static BootedGame OpenSettings(SettingsSection section)
    {
        // The game is returned still running, and the calling test owns it and disposes of it.
        var game = BootedGame.Start();
        game.Click("SettingsButton");
        Assert.Equal("Settings", BootedGame.CurrentScreenName);
        // The button's name is built from the enum member, so Controls is looked up as
        // Panel/TabControls; renaming a section means renaming its tab as well.
        game.Click($"Panel/Tab{section}");
        Assert.Equal(section, Screen.Section);
        return game;
    }

    /// <summary>
    /// Clicks the slot, feeds one input and ticks twice for the screen to deal with it. The slot is
    /// a row and a device, such as BindingJump/Key or BindingJump/Pad. An input that the callback
    /// holds is still down on return, so the caller must release it before going on.
    /// </summary>
    private static void Rebind(BootedGame game, string slot, Action<ScriptedInputSource> press)
    {
        game.Click($"Panel/Content/{slot}");
        // Checked before the press, because without a capture the same input would act on the menu
        // instead.
        Assert.True(Screen.IsCapturing);
        press(game.Input);
        game.Tick(2);
    }

    private static string SlotText(string slot) =>
        BootedGame.Screens.CurrentScreen!.FindChild($"Panel/Content/{slot}/Label")!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_key_pressed_for_a_slot_is_bound_at_once_and_drives_its_action_instead_of_the_old_key()
    {
        using var folders = new TemporaryUserFolders();
        using var game = OpenSettings(SettingsSection.KeyBindings);

        Rebind(game, "BindingJump/Key", s => s.TapKey(Key.F));

        Assert.False(Screen.IsCapturing);
        Assert.Equal(ControlInput.Of(Key.F), Settings.Controls.Keyboard(ControlAction.Jump));
        Assert.Equal("F", SlotText("BindingJump/Key"));

        // The old key is tried first and must leave the axis at 0; only then is F held, so the 1
        // below cannot come from Space.
        game.Input.HoldKey(Key.Space);
        game.Tick();
        Assert.Equal(0f, EngineInput.GetAxisRaw("Jump"));
        game.Input.ReleaseKey(Key.Space);
        game.Input.HoldKey(Key.F);
        game.Tick();
        Assert.Equal(1f, EngineInput.GetAxisRaw("Jump"));
        game.Input.ReleaseKey(Key.F);

        // Kept in the file once the screen closes.
        game.Tap(Key.Escape);
        Assert.Equal("MainMenu", BootedGame.CurrentScreenName);
        // Nothing here asks for a save, so finding the entry on disk shows that leaving the screen
        // writes the file.
        Assert.Contains("\"Keyboard.Jump\": \"Key.F\"", File.ReadAllText(folders.SettingsPath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case holds a title, the slot, the input and the exact message. The message names the
    /// input as the player sees it, so Key.Return reads as Enter, and then gives the action that
    /// owns it or says that the menus keep it.
    /// </summary>
    public static TheoryData<string, string, Action<ScriptedInputSource>, string> Refusals => new()
    {
        { "a key of another action", "BindingJump/Key", s => s.TapKey(Key.E), "E is already used by Pick up" },
        { "a key kept for moving", "BindingJump/Key", s => s.TapKey(Key.Up), "Up is already used by Move forward" },
        { "a menu key", "BindingJump/Key", s => s.TapKey(Key.Return), "Enter is kept for the menus" },
        { "a gamepad button of another action", "BindingJump/Pad", s => s.HoldGamepadButton(GamepadButton.Y), "Y is already used by Put weapons away" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_input_in_use_or_kept_for_the_menus_is_refused_with_a_message_and_nothing_changes(string what, string slot, Action<ScriptedInputSource> press, string message)
    {
        _ = what;
        using var folders = new TemporaryUserFolders();
        using var game = OpenSettings(SettingsSection.KeyBindings);
        // A snapshot of everything that gets written, so a refusal that disturbed some other
        // binding or setting would be noticed as well.
        var before = SettingsFile.Write(Settings);

        Rebind(game, slot, press);

        Assert.Equal(message, Screen.MessageText);
        Assert.Equal(before, SettingsFile.Write(Settings));
        Assert.Equal(ControlInput.Of(Key.Space), Settings.Controls.Keyboard(ControlAction.Jump));
        // The refused input must not act on the menu either: Return, for one, would otherwise
        // click the focused button.
        Assert.Equal("Settings", BootedGame.CurrentScreenName);
    }

    [Fact]
    public void The_menu_keys_cannot_be_unbound_and_escape_cancels_a_rebinding_without_leaving_the_screen()
    {
        using var folders = new TemporaryUserFolders();
        using var game = OpenSettings(SettingsSection.KeyBindings);

        // Pause stays on Escape; confirm and back in the menus are shown, not offered.
        Assert.False(BootedGame.Screens.CurrentScreen!.FindChild("Panel/Content/BindingPause/Key")!.GetComponent<Button>()!.Interactable);
        Assert.Null(BootedGame.Screens.CurrentScreen!.FindChild("Panel/Content/MenuConfirm/Key")!.GetComponent<Button>());
        // The rule is kept by the bindings themselves and not only by the greyed-out button: Pause
        // cannot move to P, and Kick cannot take Escape.
        Assert.False(Settings.Controls.TryRebind(ControlAction.Pause, false, ControlInput.Of(Key.P), out _));
        Assert.False(Settings.Controls.TryRebind(ControlAction.Kick, false, ControlInput.Of(Key.Escape), out _));

        // While a slot is capturing, Escape ends the capture and goes no further. Outside a
        // capture the same key closes the screen.
        Rebind(game, "BindingKick/Key", s => s.TapKey(Key.Escape));
        Assert.False(Screen.IsCapturing);
        Assert.Equal("Settings", BootedGame.CurrentScreenName);
        Assert.Equal(ControlInput.Of(Key.LeftShift), Settings.Controls.Keyboard(ControlAction.Kick));

        // The gamepad's A and B keep working in the menus whatever the bindings say.
        Rebind(game, "BindingJump/Pad", s => s.HoldGamepadButton(GamepadButton.LeftBumper));
        Assert.Equal(ControlInput.Of(GamepadButton.LeftBumper), Settings.Controls.Gamepad(ControlAction.Jump));
        // Rebind leaves the bumper held, so it is let go and a tick is run before B is pressed
        // alone.
        game.Input.ReleaseGamepadButton(GamepadButton.LeftBumper);
        game.Tick();
        game.Input.HoldGamepadButton(GamepadButton.B);
        game.Tick(2);
        Assert.Equal("MainMenu", BootedGame.CurrentScreenName);
    }

    [Fact]
    public void Restore_defaults_puts_the_shown_section_back_and_leaves_the_others()
    {
        using var folders = new TemporaryUserFolders();
        using var game = OpenSettings(SettingsSection.KeyBindings);
        Rebind(game, "BindingJump/Key", s => s.TapKey(Key.F));
        // Sensitivity belongs to another section than the one shown, so it serves as the witness
        // that the restore stays within its section.
        Settings.MouseSensitivity = 2f;

        game.Click("Panel/Restore");

        Assert.Equal(ControlInput.Of(Key.Space), Settings.Controls.Keyboard(ControlAction.Jump));
        // The label is checked apart from the binding, since the screen must also redraw the row.
        Assert.Equal("Space", SlotText("BindingJump/Key"));
        Assert.Equal(2f, Settings.MouseSensitivity);
    }

    [Fact]
    public void Changes_apply_at_once_sensitivity_scales_the_look_and_the_language_switches_live()
    {
        using var folders = new TemporaryUserFolders();
        using var game = OpenSettings(SettingsSection.Controls);
        // The scale in force before any change is the yardstick, so the test does not depend on
        // its actual number.
        var before = EngineInput.System.Bindings.Find("Mouse X")!.Sources[0].Scale;

        for (var i = 0; i < 5; i++)
        {
            game.Click("Panel/Content/MouseSensitivity/More");
        }

        // Five clicks take the value from 1 to 1.5, or 0.1 a click. The comparison stops at three
        // decimals because repeated float steps need not add up exactly.
        Assert.Equal(1.5f, Settings.MouseSensitivity, 3);
        Assert.Equal(before * 1.5f, EngineInput.System.Bindings.Find("Mouse X")!.Sources[0].Scale, 4);
        Assert.Equal("1.5×", BootedGame.Screens.CurrentScreen!.FindChild("Panel/Content/MouseSensitivity/Value")!.GetComponent<Label>()!.Text);

        game.Click("Panel/Content/InvertLook/Value");
        Assert.True(Settings.InvertLook);
        Assert.True(EngineInput.System.Bindings.Find("Mouse Y")!.Sources[0].Invert);

        game.Click("Panel/TabDisplay");
        game.Click("Panel/Content/UIScale/More");
        // The setting is a percentage and the UI uses a factor: one step takes 100 to 105, which
        // arrives as 1.05.
        Assert.Equal(1.05f, UISystem.Current.UserScale, 3);

        game.Click("Panel/TabLanguage");
        // The button's name is the word Language followed by the language code.
        game.Click("Panel/Content/Languageru");
        Assert.Equal("ru", Vask.Engine.Localization.Localizer.Language);
        // Title and tab are read without reopening the settings, so the texts already on show must
        // have been translated.
        Assert.Equal("Настройки", BootedGame.Screens.CurrentScreen!.FindChild("Panel/Title")!.GetComponent<Label>()!.Text);
        Assert.Equal("Язык", BootedGame.Screens.CurrentScreen!.FindChild("Panel/TabLanguage/Label")!.GetComponent<Label>()!.Text);
    }
}
