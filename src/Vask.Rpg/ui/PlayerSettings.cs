using Vask.Engine;
using Vask.Engine.Audio;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Localization;
using Vask.Engine.Storage;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>
/// The player's settings in force: loaded from the settings file at start-up over the authored
/// defaults, applied at once when they change (language, key bindings and look, interface size,
/// window, shadows, volumes through <see cref="IAudioVolumes"/>), and saved back to the file.
/// Features that follow a setting themselves (grass, the camera's field of view) read
/// <see cref="Current"/> and listen to <see cref="Changed"/>.
/// </summary>
public static class PlayerSettings
{
    public const string FileName = "settings.json";

    private static GameSettings? _current;
    private static GameSettings? _defaults;
    private static string _appliedLanguage = "";
    private static (bool Fullscreen, int Width, int Height, bool VSync, bool Shadows, bool? LowShadows, bool Antialiasing, int SceneScale, bool? RenderAhead)? _appliedDisplay;

    /// <summary>Raised after the settings changed and were applied.</summary>
    public static event Action? Changed;

    /// <summary>The settings file in the user's configuration folder.</summary>
    public static string FilePath => Path.Combine(UserFolders.Config, FileName);

    /// <summary>The authored defaults (content/Input/Settings.json, or the built-in values when it is missing).</summary>
    public static GameSettings Defaults => _defaults ??= LoadDefaults();

    /// <summary>The settings in force; the defaults until <see cref="Load"/> ran.</summary>
    public static GameSettings Current => _current ??= Defaults.Clone();

    /// <summary>Changes since the last save.</summary>
    public static bool Dirty { get; private set; }

    /// <summary>Reads the settings file (or takes the defaults) and applies it.</summary>
    public static void Load()
    {
        _defaults = LoadDefaults();
        _current = SettingsFile.Load(FilePath, _defaults);
        _appliedLanguage = "";
        _appliedDisplay = null;
        Dirty = false;
        Apply();
    }

    /// <summary>Applies a change made to <see cref="Current"/> and marks it for saving.</summary>
    public static void NotifyChanged()
    {
        Dirty = true;
        Apply();
        Changed?.Invoke();
    }

    /// <summary>Takes in a fullscreen switch the window made itself (its key), without switching it again.</summary>
    public static void RecordFullscreen(bool fullscreen)
    {
        Current.Fullscreen = fullscreen;
        if (_appliedDisplay is { } applied)
        {
            _appliedDisplay = applied with { Fullscreen = fullscreen };
        }

        Dirty = true;
        SaveIfDirty();
        Changed?.Invoke();
    }

    /// <summary>Writes the settings file when something changed since the last save.</summary>
    public static void SaveIfDirty()
    {
        if (Dirty && SettingsFile.Save(FilePath, Current))
        {
            Dirty = false;
        }
    }

    /// <summary>Puts the settings into effect.</summary>
    public static void Apply()
    {
        if (!EngineContext.HasCurrent)
        {
            return;
        }

        var s = Current;
        var context = EngineContext.Current;
        ApplyLanguage(context, s.Language);

        var input = InputSystem.Of(context);
        var authored = context.Assets.Exists(InputBindings.DefaultName)
            ? context.Assets.Load<InputBindings>(InputBindings.DefaultName)
            : new InputBindings();
        input.Bindings = s.Controls.BuildAxes(authored, s.MouseSensitivity, s.GamepadSensitivity, s.InvertLook);

        UISystem.Of(context).UserScale = s.UIScale / 100f;

        // The window is touched only when its settings change, so a window the player resized by
        // hand keeps its size when another setting changes.
        var wanted = (s.Fullscreen, s.WindowWidth, s.WindowHeight, s.VSync, s.Shadows, s.LowShadows, s.Antialiasing, s.SceneScale, s.RenderAhead);
        if (context.GetService<IDisplaySettings>() is { } display && _appliedDisplay != wanted)
        {
            var before = _appliedDisplay;
            _appliedDisplay = wanted;
            display.VSync = s.VSync;
            display.Shadows = s.Shadows;
            display.LowShadows = s.LowShadows;
            display.Antialiasing = s.Antialiasing;
            display.SceneScale = s.SceneScale;
            display.RenderAhead = s.RenderAhead;
            if (before is null || before.Value.Width != s.WindowWidth || before.Value.Height != s.WindowHeight)
            {
                display.SetWindowSize(s.WindowWidth, s.WindowHeight);
            }

            display.Fullscreen = s.Fullscreen;
        }

        context.GetService<IAudioVolumes>()?.SetVolumes(s.MasterVolume, s.EffectsVolume, s.MusicVolume);
    }

    private static void ApplyLanguage(EngineContext context, string language)
    {
        if (string.IsNullOrEmpty(language) || language == _appliedLanguage)
        {
            return;
        }

        if (!context.Localization.AvailableLanguages().Contains(language))
        {
            Log.Warning($"Settings name the language '{language}', which has no table in content/Localization; it is left as it is");
            return;
        }

        _appliedLanguage = language;
        if (Localizer.Language != language)
        {
            context.Localization.SetLanguage(language);
        }
    }

    private static GameSettings LoadDefaults()
    {
        if (EngineContext.HasCurrent && EngineContext.Current.Assets.Exists(GameSettings.DefaultName))
        {
            return EngineContext.Current.Assets.Load<GameSettings>(GameSettings.DefaultName);
        }

        return new GameSettings();
    }
}
