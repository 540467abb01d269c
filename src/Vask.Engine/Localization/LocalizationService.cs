/*
 * Looks up translated text in the table of the current language. Choosing a language makes Table
 * return a cached dictionary or read and check the JSON document, and Translate then reads from
 * that dictionary. Tables stay cached for the life of the service, so later edits to a loaded file
 * are not picked up. SetLanguage also notifies listeners, while assigning Language directly does
 * not.
 */
using System.Text.Json;
using Vask.Engine.Content;

namespace Vask.Engine.Localization;

/// <summary>
/// Translation tables, one per language, from content/Localization/&lt;lang&gt;.json (an object
/// of key to text). A missing key has no translation; callers choose the fallback.
/// </summary>
public sealed class LocalizationService
{
    private readonly AssetDatabase _assets;
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a language is first set; until then Translate returns null for every key.
    /// </summary>
    private Dictionary<string, string>? _current;
    private string _language = "";

    internal LocalizationService(AssetDatabase assets) => _assets = assets;

    public string Language
    {
        get => _language;
        set
        {
            // Loading comes first: if Table throws, the previous language and its table both stay
            // in force.
            _current = Table(value);
            _language = value;
        }
    }

    public event Action? LanguageChanged;

    public IEnumerable<string> AvailableLanguages()
    {
        var dir = Path.Combine(_assets.Root, "Localization");
        return Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)
            : [];
    }

    /// <summary>
    /// Raises the event after the switch, so handlers already read the new texts; it fires even
    /// when the language is unchanged.
    /// </summary>
    public void SetLanguage(string language)
    {
        Language = language;
        LanguageChanged?.Invoke();
    }

    /// <summary>The text of <paramref name="key"/> in the current language, or null.</summary>
    public string? Translate(string key) => _current is not null && _current.TryGetValue(key, out var text) ? text : null;

    private Dictionary<string, string> Table(string language)
    {
        if (_tables.TryGetValue(language, out var table))
        {
            return table;
        }

        var name = $"Localization/{language}";
        var file = $"content/{name}.json";
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var doc = _assets.ReadDocument(name))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new AssetException(file, "$", $"expected an object of key to text, found {AssetDatabase.Describe(doc.RootElement)}");
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // The schema reference is metadata, not a translation.
                if (p.Name == SchemaReference.Key)
                {
                    continue;
                }

                // A repeated key keeps its last text; a value that is not a string rejects the
                // whole file.
                table[p.Name] = p.Value.ValueKind == JsonValueKind.String
                    ? p.Value.GetString()!
                    : throw new AssetException(file, $"$.{p.Name}", $"expected a text, found {AssetDatabase.Describe(p.Value)}");
            }
        }

        // Cached only once fully read, so a file that failed is read again on the next attempt.
        _tables[language] = table;
        return table;
    }
}
