namespace Vask.Rpg;

/// <summary>The sections of the settings screen, in their order on it.</summary>
public enum SettingsSection
{
    Controls = 0,
    Display = 1,
    Sound = 2,
    Language = 3,
    KeyBindings = 4,
}
