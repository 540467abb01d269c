using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>
/// The player's settings. The authored record (content/Input/Settings.json) holds the defaults;
/// the player's copy lives in the settings file of the user's configuration folder.
/// </summary>
[ContentType]
public sealed class GameSettings : Asset
{
    public const string DefaultName = "Input/Settings";

    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 3f;
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 100f;
    public const int MinUIScale = 75;
    public const int MaxUIScale = 150;

    /// <summary>Multiplies the mouse look.</summary>
    public float MouseSensitivity = 1f;

    public bool InvertLook;

    /// <summary>Multiplies the right stick's look.</summary>
    public float GamepadSensitivity = 1f;

    /// <summary>Lock-on lasts while the button is held; off, each press locks or lets go.</summary>
    public bool LockOnHold;

    public bool Fullscreen;

    public int WindowWidth = 1280;

    public int WindowHeight = 720;

    public bool VSync = true;

    /// <summary>Vertical field of view of the camera, degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Size of the interface in percent.</summary>
    public int UIScale = 100;

    public bool Shadows = true;

    /// <summary>
    /// Shadows from a smaller map that reaches less far, read once a pixel with harder edges:
    /// lighter on weak graphics; null lets the game choose for the graphics. Shown with
    /// <see cref="Shadows"/> as one choice: auto, high, low, off.
    /// </summary>
    public bool? LowShadows;

    public bool Antialiasing = true;

    /// <summary>Percent of the window the scene is drawn at, one of <see cref="SceneScales"/>; 0 lets the game choose for the graphics.</summary>
    public int SceneScale;

    /// <summary>
    /// Each scene shown in the frame after it was drawn: shorter frames on weak graphics, a frame
    /// later on screen; null lets the game choose for the graphics.
    /// </summary>
    public bool? RenderAhead;

    public bool Grass = true;

    public float MasterVolume = 1f;

    public float EffectsVolume = 1f;

    public float MusicVolume = 0.7f;

    /// <summary>The table of content/Localization to show; empty picks the player's own language.</summary>
    public string Language = "";

    /// <summary>The authored default bindings.</summary>
    public List<ActionBinding> Bindings = [];

    private ControlBindings? _controls;

    /// <summary>The bindings in force (made from <see cref="Bindings"/> on first use).</summary>
    public ControlBindings Controls
    {
        get
        {
            if (_controls is null)
            {
                _controls = new ControlBindings();
                foreach (var b in Bindings)
                {
                    if (b is null)
                    {
                        continue;
                    }

                    if (ControlInput.TryParse(b.Keyboard, out var keyboard) && !keyboard.IsGamepad)
                    {
                        _controls.SetUnchecked(b.Action, false, keyboard);
                    }

                    if (ControlInput.TryParse(b.Gamepad, out var pad) && pad.IsGamepad)
                    {
                        _controls.SetUnchecked(b.Action, true, pad);
                    }
                }
            }

            return _controls;
        }

        set => _controls = value;
    }

    /// <summary>The scene scales offered on the settings screen, in percent; 0 is the game's choice.</summary>
    public static IReadOnlyList<int> SceneScales { get; } = [0, 100, 85, 75, 50];

    /// <summary>The window sizes offered on the settings screen.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes { get; } =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>A copy to change without touching this one.</summary>
    public GameSettings Clone()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.Bindings = [.. Bindings];
        copy._controls = Controls.Clone();
        return copy;
    }

    /// <summary>Copies the values of one section of <paramref name="from"/> into this (restore defaults).</summary>
    public void CopySection(SettingsSection section, GameSettings from)
    {
        switch (section)
        {
            case SettingsSection.Controls:
                MouseSensitivity = from.MouseSensitivity;
                InvertLook = from.InvertLook;
                GamepadSensitivity = from.GamepadSensitivity;
                LockOnHold = from.LockOnHold;
                break;
            case SettingsSection.Display:
                Fullscreen = from.Fullscreen;
                WindowWidth = from.WindowWidth;
                WindowHeight = from.WindowHeight;
                VSync = from.VSync;
                FieldOfView = from.FieldOfView;
                UIScale = from.UIScale;
                Shadows = from.Shadows;
                LowShadows = from.LowShadows;
                Antialiasing = from.Antialiasing;
                SceneScale = from.SceneScale;
                RenderAhead = from.RenderAhead;
                Grass = from.Grass;
                break;
            case SettingsSection.Sound:
                MasterVolume = from.MasterVolume;
                EffectsVolume = from.EffectsVolume;
                MusicVolume = from.MusicVolume;
                break;
            case SettingsSection.Language:
                Language = from.Language;
                break;
            case SettingsSection.KeyBindings:
                _controls = from.Controls.Clone();
                break;
        }
    }
}
