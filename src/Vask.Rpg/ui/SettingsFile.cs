/*
 * Turns GameSettings into indented JSON text and back, with the plain settings named through
 * nameof in both directions so that they agree. Load works on a clone of the defaults: Read
 * collects the raw entries, Apply checks them one at a time, and ApplyBindings takes the gathered
 * key bindings last, because whether one is allowed depends on the others. Apply and its value
 * checks return null for success or a short reason, and the reasons gather in one list that Load
 * logs. Save writes the text from Write and reports a failed file access as false.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vask.Engine.Diagnostics;
using Vask.Engine.Storage;

namespace Vask.Rpg;

/// <summary>
/// Reads and writes the player's settings file: one flat JSON object of named values, the key
/// bindings as "Keyboard.Jump" and "Gamepad.Jump". Reading is forgiving: every valid entry is
/// kept, an unknown name, a wrong type, a number out of range, a binding the game refuses or a
/// file cut short costs only the entries concerned, and one log line names the file and them.
/// </summary>
public static class SettingsFile
{
    private const string KeyboardPrefix = "Keyboard.";
    private const string GamepadPrefix = "Gamepad.";

    /// <summary>The settings of the file at <paramref name="path"/> over <paramref name="defaults"/>; the defaults alone when there is no file.</summary>
    public static GameSettings Load(string path, GameSettings defaults)
    {
        // Entries are set on a clone of the defaults, so a setting that the file lacks or gets
        // wrong simply keeps its default value.
        var settings = defaults.Clone();
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return settings;
            }

            // A file deleted after the check above raises FileNotFoundException, which is an
            // IOException, and so ends in the same fallback as an unreadable one.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be read ({e.Message}); the defaults are used");
            return settings;
        }

        var dropped = new List<string>();
        Read(bytes, settings, dropped);
        if (dropped.Count > 0)
        {
            Log.Warning($"Settings file {path}: kept the valid entries, dropped {string.Join("; ", dropped)}");
        }

        return settings;
    }

    /// <summary>Writes the settings through a temporary file and a rename; false (and a log line) when it cannot.</summary>
    public static bool Save(string path, GameSettings settings)
    {
        try
        {
            AtomicFile.WriteAllText(path, Write(settings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {path}: {e.Message}");
            // On false, PlayerSettings.SaveIfDirty leaves Dirty set, so its next call tries again.
            return false;
        }
    }

    /// <summary>
    /// A setting written here needs a matching case in Apply, or the game's own file would come
    /// back with an "unknown setting". Renaming a property also renames its entry, so the value in
    /// an existing file is then dropped.
    /// </summary>
    public static string Write(GameSettings s)
    {
        using var stream = new MemoryStream();
        // The writer has its own inner scope because disposing it flushes the buffered JSON into
        // the stream; ToArray below would otherwise miss text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(s.MouseSensitivity), s.MouseSensitivity);
            w.WriteBoolean(nameof(s.InvertLook), s.InvertLook);
            w.WriteNumber(nameof(s.GamepadSensitivity), s.GamepadSensitivity);
            w.WriteBoolean(nameof(s.LockOnHold), s.LockOnHold);
            w.WriteBoolean(nameof(s.Fullscreen), s.Fullscreen);
            w.WriteNumber(nameof(s.WindowWidth), s.WindowWidth);
            w.WriteNumber(nameof(s.WindowHeight), s.WindowHeight);
            w.WriteBoolean(nameof(s.VSync), s.VSync);
            w.WriteNumber(nameof(s.FieldOfView), s.FieldOfView);
            w.WriteNumber(nameof(s.UIScale), s.UIScale);
            w.WriteBoolean(nameof(s.Shadows), s.Shadows);
            // Written only once chosen: without it the game chooses for the graphics.
            if (s.LowShadows is { } low)
            {
                w.WriteBoolean(nameof(s.LowShadows), low);
            }

            w.WriteBoolean(nameof(s.Antialiasing), s.Antialiasing);
            w.WriteNumber(nameof(s.SceneScale), s.SceneScale);
            // Null is left out here too; on loading, a missing entry keeps whatever the defaults
            // hold.
            if (s.RenderAhead is { } ahead)
            {
                w.WriteBoolean(nameof(s.RenderAhead), ahead);
            }

            w.WriteBoolean(nameof(s.Grass), s.Grass);
            w.WriteNumber(nameof(s.MasterVolume), s.MasterVolume);
            w.WriteNumber(nameof(s.EffectsVolume), s.EffectsVolume);
            w.WriteNumber(nameof(s.MusicVolume), s.MusicVolume);
            w.WriteString(nameof(s.Language), s.Language);
            // Both slots of an action are written whether or not the player changed them, so a
            // saved binding outranks a later change to the authored defaults.
            foreach (var a in ControlBindings.Actions)
            {
                w.WriteString(KeyboardPrefix + a, s.Controls.Keyboard(a).ToString());
                w.WriteString(GamepadPrefix + a, s.Controls.Gamepad(a).ToString());
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Collects first and applies afterwards, so a syntax error late in the file does not cost the
    /// entries before it. Entries are applied in file order: if a name occurs twice, the last valid
    /// value wins, and an invalid second one is reported while the first stays.
    /// </summary>
    private static void Read(byte[] bytes, GameSettings s, List<string> dropped)
    {
        var entries = new List<(string Name, JsonTokenType Type, string Text)>();
        // Comments and trailing commas are accepted; with the reader's default options either
        // would raise a JsonException.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                dropped.Add("everything (not a JSON object)");
                return;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString() ?? "";
                if (!reader.Read())
                {
                    break;
                }

                // No setting is nested, so the whole value is skipped to reach the next name. The
                // entry is still recorded, with a type that the value checks refuse, so that it is
                // reported by name.
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    reader.Skip();
                    entries.Add((name, JsonTokenType.StartObject, ""));
                    continue;
                }

                // Numbers keep their raw text, which lets Number and Whole parse it by their own
                // rules. For true, false and null the token type says everything, so the text
                // stays empty.
                var text = reader.TokenType switch
                {
                    JsonTokenType.String => reader.GetString() ?? "",
                    JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
                    _ => "",
                };
                entries.Add((name, reader.TokenType, text));
            }
        }
        catch (JsonException)
        {
            // The last complete entry marks the place: a file cut inside the name "VSync", just
            // after the height, reports the rest after 'WindowHeight', and the entries up to there
            // are still applied below.
            dropped.Add(entries.Count == 0 ? "everything (the file is not readable JSON)" : $"the rest of the file after '{entries[^1].Name}' (broken or cut short)");
        }

        var keyboard = new Dictionary<ControlAction, ControlInput>();
        var gamepad = new Dictionary<ControlAction, ControlInput>();
        foreach (var (name, type, text) in entries)
        {
            var problem = Apply(s, name, type, text, keyboard, gamepad);
            if (problem is not null)
            {
                dropped.Add($"'{name}' ({problem})");
            }
        }

        ApplyBindings(s, keyboard, gamepad, dropped);
    }

    /// <summary>
    /// Handles one entry and returns null when it is accepted, otherwise the reason for dropping
    /// it. Plain settings go straight into s, while bindings are only gathered in the two
    /// dictionaries for ApplyBindings. Names must match exactly, so "uiscale" is an unknown
    /// setting.
    /// </summary>
    private static string? Apply(GameSettings s, string name, JsonTokenType type, string text, Dictionary<ControlAction, ControlInput> keyboard, Dictionary<ControlAction, ControlInput> gamepad)
    {
        switch (name)
        {
            case nameof(s.MouseSensitivity):
                return Number(type, text, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, v => s.MouseSensitivity = v);
            case nameof(s.GamepadSensitivity):
                return Number(type, text, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, v => s.GamepadSensitivity = v);
            case nameof(s.FieldOfView):
                return Number(type, text, GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, v => s.FieldOfView = v);
            case nameof(s.SceneScale):
                return OneOf(type, text, GameSettings.SceneScales, v => s.SceneScale = v);
            case nameof(s.UIScale):
                return Whole(type, text, GameSettings.MinUIScale, GameSettings.MaxUIScale, v => s.UIScale = v);
            case nameof(s.WindowWidth):
                // Both ends are allowed: a width of 640 is taken, while 639 is dropped and the
                // earlier value stays.
                return Whole(type, text, 640, 16384, v => s.WindowWidth = v);
            case nameof(s.WindowHeight):
                return Whole(type, text, 360, 16384, v => s.WindowHeight = v);
            case nameof(s.MasterVolume):
                return Number(type, text, 0f, 1f, v => s.MasterVolume = v);
            case nameof(s.EffectsVolume):
                return Number(type, text, 0f, 1f, v => s.EffectsVolume = v);
            case nameof(s.MusicVolume):
                return Number(type, text, 0f, 1f, v => s.MusicVolume = v);
            case nameof(s.InvertLook):
                return Flag(type, v => s.InvertLook = v);
            case nameof(s.LockOnHold):
                return Flag(type, v => s.LockOnHold = v);
            case nameof(s.Fullscreen):
                return Flag(type, v => s.Fullscreen = v);
            case nameof(s.VSync):
                return Flag(type, v => s.VSync = v);
            case nameof(s.Shadows):
                return Flag(type, v => s.Shadows = v);
            case nameof(s.LowShadows):
                return Flag(type, v => s.LowShadows = v);
            case nameof(s.Antialiasing):
                return Flag(type, v => s.Antialiasing = v);
            case nameof(s.RenderAhead):
                return Flag(type, v => s.RenderAhead = v);
            case nameof(s.Grass):
                return Flag(type, v => s.Grass = v);
            case nameof(s.Language):
                if (type != JsonTokenType.String)
                {
                    return "expected a text";
                }

                // An empty text is valid and makes PlayerSettings.ApplyLanguage leave the language
                // alone. Only the form of the name is checked here; whether a table exists for it
                // is checked there.
                if (text.Length > 0 && !IsLanguageName(text))
                {
                    return "not a language name";
                }

                s.Language = text;
                return null;
        }

        var isKeyboard = name.StartsWith(KeyboardPrefix, StringComparison.Ordinal);
        var isGamepad = name.StartsWith(GamepadPrefix, StringComparison.Ordinal);
        if (!isKeyboard && !isGamepad)
        {
            return "unknown setting";
        }

        // Cuts off the prefix that matched: "Keyboard.Jump" loses its first 9 characters and
        // leaves "Jump".
        var actionName = name[(isKeyboard ? KeyboardPrefix.Length : GamepadPrefix.Length)..];
        // Enum.TryParse also accepts numbers, so the digit check is what refuses "Keyboard.3" even
        // if an action has the value 3. It must come after TryParse, which fails on the empty name
        // of a bare "Keyboard." before the first character is read.
        if (!Enum.TryParse<ControlAction>(actionName, out var action) || !Enum.IsDefined(action) || char.IsDigit(actionName[0]))
        {
            return "unknown action";
        }

        if (type != JsonTokenType.String)
        {
            return "expected a text";
        }

        // Empty text means an unbound slot: the stored None makes ApplyBindings clear the default
        // and put nothing in its place.
        if (text.Length == 0)
        {
            (isKeyboard ? keyboard : gamepad)[action] = ControlInput.None;
            return null;
        }

        if (!ControlInput.TryParse(text, out var input))
        {
            return $"unknown input '{text}'";
        }

        // Just one prefix matched, so isGamepad being false means keyboard or mouse; the input
        // must belong to the same device as its entry.
        if (input.IsGamepad != isGamepad)
        {
            return $"'{text}' is not a {(isGamepad ? "gamepad" : "keyboard or mouse")} input";
        }

        // A file that repeats a locked binding loads without complaint, but the input is not
        // gathered, so ApplyBindings does not touch the slot on its account. s.Controls still
        // holds the defaults here, because it is replaced only after the last entry.
        if (ControlBindings.IsLocked(action, isGamepad))
        {
            return input == s.Controls.Get(action, isGamepad) ? null : "this binding cannot be changed";
        }

        // Comes after the locked check, so a locked default passes even if its input is reserved.
        if (ControlBindings.IsReserved(input))
        {
            return $"{text} is kept for the menus";
        }

        (isKeyboard ? keyboard : gamepad)[action] = input;
        return null;
    }

    /// <summary>Takes the file's bindings one at a time through the same checks as the settings screen.</summary>
    private static void ApplyBindings(GameSettings s, Dictionary<ControlAction, ControlInput> keyboard, Dictionary<ControlAction, ControlInput> gamepad, List<string> dropped)
    {
        if (keyboard.Count == 0 && gamepad.Count == 0)
        {
            return;
        }

        // Clear the slots the file sets first, so two actions trading keys load in any order.
        var controls = s.Controls.Clone();
        // Suppose one action has Q and another E by default, and the file swaps them: with the old
        // keys still in place, the first rebind would meet a key in use. Slots the file does not
        // mention keep their inputs and can still conflict.
        foreach (var (action, _) in keyboard)
        {
            controls.SetUnchecked(action, false, ControlInput.None);
        }

        foreach (var (action, _) in gamepad)
        {
            controls.SetUnchecked(action, true, ControlInput.None);
        }

        foreach (var (slots, isGamepad) in new[] { (keyboard, false), (gamepad, true) })
        {
            foreach (var (action, input) in slots)
            {
                // The slot was already emptied above, so an unbound entry needs nothing more.
                if (input.IsNone)
                {
                    continue;
                }

                if (!controls.TryRebind(action, isGamepad, input, out _))
                {
                    var prefix = isGamepad ? GamepadPrefix : KeyboardPrefix;
                    dropped.Add($"'{prefix}{action}' ({input} is taken by another action)");
                    // The slot was cleared above, so a refusal alone would leave the action
                    // without an input. If its default was Q and the file gives it an E that
                    // another action already took, it returns to Q, or to None when Q is in use
                    // too.
                    controls.SetUnchecked(action, isGamepad, Fallback(s.Controls.Get(action, isGamepad), controls, action));
                }
            }
        }

        // Replaced only at the end, because the loop reads the earlier inputs from s.Controls
        // while the new set is still incomplete.
        s.Controls = controls;
    }

    /// <summary>The earlier input of a slot whose new one was refused, unless that is in use now.</summary>
    private static ControlInput Fallback(ControlInput before, ControlBindings controls, ControlAction action) =>
        before.IsNone || controls.UserOf(before, action) is not null ? ControlInput.None : before;

    /// <summary>
    /// Accepts ASCII lower-case letters, '-' and '_', up to 16 characters: "pt_br" passes, "pt-BR"
    /// does not. Empty text would pass as well, but the caller deals with it first.
    /// </summary>
    private static bool IsLanguageName(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiLetterLower(c) && c != '-' && c != '_')
            {
                return false;
            }
        }

        return text.Length <= 16;
    }

    /// <summary>
    /// Calls set only after all checks pass, with both bounds allowed. A number in quotes is
    /// refused by its token type. The invariant culture keeps "1.5" readable where the system uses
    /// a decimal comma, and the finite check catches a value such as 1e999, which parses to
    /// infinity.
    /// </summary>
    private static string? Number(JsonTokenType type, string text, float min, float max, Action<float> set)
    {
        if (type != JsonTokenType.Number || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            return "expected a number";
        }

        if (v < min || v > max)
        {
            return $"{text} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}";
        }

        set(v);
        return null;
    }

    /// <summary>
    /// Works like Number, but takes only plain digits with an optional sign: 100 passes, while
    /// 100.0 and 1e2 are refused. A value too large for an int, such as 3000000000, also fails to
    /// parse and is reported as not whole rather than as out of range.
    /// </summary>
    private static string? Whole(JsonTokenType type, string text, int min, int max, Action<int> set)
    {
        if (type != JsonTokenType.Number || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            return "expected a whole number";
        }

        if (v < min || v > max)
        {
            return $"{text} is outside {min}..{max}";
        }

        set(v);
        return null;
    }

    // A whole number the settings screen offers; any other is dropped and the default kept.
    private static string? OneOf(JsonTokenType type, string text, IReadOnlyList<int> offered, Action<int> set)
    {
        var value = 0;
        // The full int range leaves Whole to check only the form, and its setter fills a local
        // variable, so the setting stays untouched until the value is found among those offered.
        var error = Whole(type, text, int.MinValue, int.MaxValue, v => value = v);
        if (error is null && !offered.Contains(value))
        {
            error = $"{text} is not one of {string.Join(", ", offered)}";
        }

        if (error is null)
        {
            set(value);
        }

        return error;
    }

    /// <summary>
    /// Only the JSON literals true and false count; "true" in quotes, 1 and null are refused. An
    /// optional flag such as LowShadows is therefore left undecided by omitting its entry, not by
    /// writing null.
    /// </summary>
    private static string? Flag(JsonTokenType type, Action<bool> set)
    {
        if (type is not (JsonTokenType.True or JsonTokenType.False))
        {
            return "expected true or false";
        }

        set(type == JsonTokenType.True);
        return null;
    }
}
