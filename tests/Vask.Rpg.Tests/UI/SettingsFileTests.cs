/*
 * Checks that settings survive a save and a load, and that a missing, damaged or partly wrong file
 * still gives a usable set. The file is read while the game boots, so a test that needs certain
 * contents writes them to SettingsPath before calling BootedGame.Start and then inspects
 * PlayerSettings.Current. Whole sets are compared through the text that SettingsFile.Write makes
 * of them. Log sinks are registered on the static Log, so each one is added before the load it
 * watches and removed afterwards.
 */
using Vask.Engine.Diagnostics;
using Vask.Engine.Input;
using Vask.Rpg.Tests.Core;
using Vask.Rpg.Tests.Support;

namespace Vask.Rpg.Tests.UI;

public sealed class SettingsFileTests
{
    [Fact]
    public void Saved_settings_load_back_the_same_and_no_temporary_file_is_left()
    {
        using var folders = new TemporaryUserFolders();
        using var game = BootedGame.Start();
        // This is the live settings object and not a copy, so the edits below change the running
        // game's settings.
        var s = PlayerSettings.Current;
        s.MouseSensitivity = 2.3f;
        s.InvertLook = true;
        s.LockOnHold = true;
        s.FieldOfView = 85f;
        s.UIScale = 125;
        s.Grass = false;
        s.LowShadows = true;
        s.SceneScale = 85;
        s.RenderAhead = false;
        s.MusicVolume = 0.2f;
        s.Language = "ru";
        // The second argument picks the device: false binds the keyboard slot and true the gamepad
        // slot, as the next line and the reads further down show.
        Assert.True(s.Controls.TryRebind(ControlAction.Jump, false, ControlInput.Of(Key.F), out _));
        Assert.True(s.Controls.TryRebind(ControlAction.Jump, true, ControlInput.Of(GamepadButton.LeftBumper), out _));
        PlayerSettings.NotifyChanged();
        // The load below reads from disk, so the file must have been written by this point.
        PlayerSettings.SaveIfDirty();

        // The sink listens only around the load, so warnings logged while the game booted cannot
        // fail the test.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var loaded = SettingsFile.Load(folders.SettingsPath, PlayerSettings.Defaults);
        Log.RemoveSink(log);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Equal(SettingsFile.Write(s), SettingsFile.Write(loaded));
        // Equal texts cannot reveal a value that the writer leaves out of both, so a few are also
        // read directly from the loaded object.
        Assert.Equal(ControlInput.Of(Key.F), loaded.Controls.Keyboard(ControlAction.Jump));
        Assert.Equal((85f, true, false), (loaded.FieldOfView, loaded.LowShadows, loaded.RenderAhead));
        // Lists the whole folder: a temporary file left over from saving would appear as a second
        // name.
        Assert.Equal([PlayerSettings.FileName], Directory.GetFiles(Path.GetDirectoryName(folders.SettingsPath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_file_gives_the_authored_defaults_without_a_word_in_the_log()
    {
        using var folders = new TemporaryUserFolders();
        var log = new MemoryLogSink();
        // Must come before the boot, since that is when the settings are looked for and a warning
        // would be logged.
        Log.AddSink(log);
        try
        {
            using var game = BootedGame.Start();
            Assert.Equal(SettingsFile.Write(PlayerSettings.Defaults), SettingsFile.Write(PlayerSettings.Current));
            Assert.Equal(ControlInput.Of(Key.Space), PlayerSettings.Current.Controls.Keyboard(ControlAction.Jump));
            // Looks only for warnings that mention Settings, so an unrelated warning during the
            // boot does not fail the test.
            Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("Settings", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Each case holds a title, the file's body and the fragments the log line must contain. Every
    /// body must set MouseSensitivity to 2.5 and UIScale to 130, because the shared test asserts
    /// both to prove that valid entries survive beside bad ones. In the range case UIScale appears
    /// twice: 20 lies outside 75..150 and is dropped, then 130 is accepted, so a bad entry does not
    /// block a later good one with the same name.
    /// </summary>
    public static TheoryData<string, string, string[]> BadFiles => new()
    {
        {
            "unknown names and wrong types",
            """{ "MouseSensitivity": 2.5, "Colour": "red", "InvertLook": "yes", "FieldOfView": "wide", "Gamepad.Dance": "Pad.A", "UIScale": 130 }""",
            ["'Colour' (unknown setting)", "'InvertLook' (expected true or false)", "'FieldOfView' (expected a number)", "'Gamepad.Dance' (unknown action)"]
        },
        {
            "numbers out of range",
            """{ "MouseSensitivity": 2.5, "FieldOfView": 140, "UIScale": 20, "MusicVolume": -1, "UIScale": 130, "SceneScale": 60 }""",
            ["'FieldOfView' (140 is outside 60..100)", "'UIScale' (20 is outside 75..150)", "'MusicVolume' (-1 is outside 0..1)", "'SceneScale' (60 is not one of 0, 100, 85, 75, 50)"]
        },
        {
            "a body cut short",
            "{ \"MouseSensitivity\": 2.5,\n  \"UIScale\": 130,\n  \"FieldOf",
            ["the rest of the file after 'UIScale' (broken or cut short)"]
        },
        {
            "bindings: two actions on one key, a menu key, the wrong device and a name that is no input",
            """{ "MouseSensitivity": 2.5, "UIScale": 130, "Keyboard.Jump": "Key.E", "Keyboard.PickUp": "Key.Escape", "Keyboard.Kick": "Pad.A", "Gamepad.Kick": "Pad.Nose" }""",
            ["'Keyboard.Jump' (Key.E is taken by another action)", "'Keyboard.PickUp' (Key.Escape is kept for the menus)", "'Keyboard.Kick' ('Pad.A' is not a keyboard or mouse input)", "'Gamepad.Kick' (unknown input 'Pad.Nose')"]
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_partly_wrong_file_keeps_every_valid_value_and_one_log_line_names_the_file_and_each_dropped_entry(string what, string body, string[] dropped)
    {
        // The title only labels the case in the test results.
        _ = what;
        using var folders = new TemporaryUserFolders();
        // Writing a file fails if its folder is missing, and the game has not run yet to create
        // one.
        Directory.CreateDirectory(Path.GetDirectoryName(folders.SettingsPath)!);
        File.WriteAllText(folders.SettingsPath, body);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var game = BootedGame.Start();
            var s = PlayerSettings.Current;
            Assert.Equal(2.5f, s.MouseSensitivity);
            Assert.Equal(130, s.UIScale);
            Assert.Equal(PlayerSettings.Defaults.FieldOfView, s.FieldOfView);
            Assert.Equal(PlayerSettings.Defaults.MusicVolume, s.MusicVolume);

            // Refused bindings keep the defaults, and every action still has its keys.
            Assert.Equal(ControlInput.Of(Key.Space), s.Controls.Keyboard(ControlAction.Jump));
            // PickUp's change to Escape is refused, so it keeps E, and that is why Jump's claim on
            // E has to be refused too. Kick is refused once for each device and keeps both of its
            // defaults.
            Assert.Equal(ControlInput.Of(Key.E), s.Controls.Keyboard(ControlAction.PickUp));
            Assert.Equal(ControlInput.Of(Key.LeftShift), s.Controls.Keyboard(ControlAction.Kick));
            Assert.Equal(ControlInput.Of(GamepadButton.B), s.Controls.Gamepad(ControlAction.Kick));

            // However many entries are dropped, there must be exactly one such warning; the first
            // case puts four entries into it.
            var line = Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("Settings file", StringComparison.Ordinal));
            Assert.Contains(folders.SettingsPath, line, StringComparison.Ordinal);
            foreach (var d in dropped)
            {
                Assert.Contains(d, line, StringComparison.Ordinal);
            }
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// In contrast to a body cut short, where the values before the break are kept, nothing is
    /// taken from these. Valid JSON does not suffice either: a root that is an array holds no named
    /// settings.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void An_unreadable_file_gives_the_defaults_and_the_game_still_starts(string body)
    {
        using var folders = new TemporaryUserFolders();
        Directory.CreateDirectory(Path.GetDirectoryName(folders.SettingsPath)!);
        File.WriteAllText(folders.SettingsPath, body);
        using var game = BootedGame.Start();
        Assert.Equal(SettingsFile.Write(PlayerSettings.Defaults), SettingsFile.Write(PlayerSettings.Current));
        Assert.Equal("MainMenu", BootedGame.CurrentScreenName);
    }

    [Fact]
    public void Two_actions_that_trade_keys_in_the_file_load_in_any_order()
    {
        using var folders = new TemporaryUserFolders();
        Directory.CreateDirectory(Path.GetDirectoryName(folders.SettingsPath)!);
        // A swap cannot be judged entry by entry against the keys still in force, since the first
        // entry would meet the other action's old key. The bindings in the file have to be weighed
        // together, whereas a real clash, as in BadFiles, is still refused.
        File.WriteAllText(folders.SettingsPath, """{ "Keyboard.PickUp": "Key.R", "Keyboard.PutAway": "Key.E" }""");
        using var game = BootedGame.Start();
        Assert.Equal(ControlInput.Of(Key.R), PlayerSettings.Current.Controls.Keyboard(ControlAction.PickUp));
        Assert.Equal(ControlInput.Of(Key.E), PlayerSettings.Current.Controls.Keyboard(ControlAction.PutAway));
    }

    /// <summary>The shadows' quality is kept only once chosen: without it (as before it was offered) the game chooses.</summary>
    [Theory]
    [InlineData("""{ "Shadows": true }""", null, false)]
    [InlineData("""{ "Shadows": true, "LowShadows": false }""", false, true)]
    [InlineData("""{ "Shadows": true, "LowShadows": true }""", true, true)]
    public void The_shadows_quality_is_the_game_s_choice_until_the_player_makes_one(string body, bool? low, bool written)
    {
        using var folders = new TemporaryUserFolders();
        Directory.CreateDirectory(Path.GetDirectoryName(folders.SettingsPath)!);
        File.WriteAllText(folders.SettingsPath, body);
        using var game = BootedGame.Start();
        var s = PlayerSettings.Current;
        // Three states are possible: null means no choice was made, while false and true are both
        // choices. An explicit false must therefore be written back, and null must leave the entry
        // out.
        Assert.Equal(low, s.LowShadows);
        Assert.Equal(written, SettingsFile.Write(s).Contains("\"LowShadows\"", StringComparison.Ordinal));
    }
}
