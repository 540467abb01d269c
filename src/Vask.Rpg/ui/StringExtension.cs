namespace Vask.Rpg;

/// <summary>String shortcuts.</summary>
public static class StringExtension
{
    /// <summary>The localised text of a key, as <see cref="LocalizeAdapter.GetText"/> gives it.</summary>
    public static string Localize(this string key) => LocalizeAdapter.GetText(key);
}
