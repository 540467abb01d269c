using Vask.Engine;
using Vask.Engine.Localization;

namespace Vask.Rpg;

/// <summary>The game's one way into the localisation table.</summary>
public static class LocalizeAdapter
{
    /// <summary>
    /// The translation of <paramref name="key"/> in the current language; the key itself when the
    /// table has no text for it (or there is no running engine to ask), so screens never go blank.
    /// </summary>
    public static string GetText(string key)
    {
        if (string.IsNullOrEmpty(key) || !EngineContext.HasCurrent)
        {
            return key ?? "";
        }

        var text = Localizer.Translate(key);
        return string.IsNullOrEmpty(text) ? key : text;
    }
}
