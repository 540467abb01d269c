namespace Vask.Engine.Localization;

/// <summary>The translation tables of the current engine context.</summary>
public static class Localizer
{
    public static string Language
    {
        get => EngineContext.Current.Localization.Language;
        set => EngineContext.Current.Localization.SetLanguage(value);
    }

    /// <summary>The translation of a key in the current language, or null when it has none.</summary>
    public static string? Translate(string key) => EngineContext.Current.Localization.Translate(key);
}
