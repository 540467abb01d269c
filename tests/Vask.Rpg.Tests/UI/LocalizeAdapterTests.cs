/*
 * Checks the adapter that turns keys into text and falls back to the key itself, first on small
 * tables made for a test and then on the tables shipped with the game. The language is chosen
 * through the static Localizer once the host exists.
 */
using Vask.Engine.Hosting;
using Vask.Engine.Localization;
using Vask.Rpg.Tests.Model;
using Vask.Testing.Content;

namespace Vask.Rpg.Tests.UI;

public sealed class LocalizeAdapterTests
{
    [Fact]
    public void A_key_with_text_is_translated_and_a_missing_or_empty_one_falls_back_to_the_key()
    {
        using var content = new TempContent()
            .With("Localization/en", """{ "greeting": "Hello", "blank": "" }""");
        using var host = content.GameHost();
        Localizer.Language = "en";

        Assert.Equal("Hello", LocalizeAdapter.GetText("greeting"));
        Assert.Equal("Hello", "greeting".Localize());
        // The key exists but its text is empty, which counts as missing.
        Assert.Equal("blank", LocalizeAdapter.GetText("blank"));
        Assert.Equal("Items/Unknown", LocalizeAdapter.GetText("Items/Unknown"));
        Assert.Equal("", LocalizeAdapter.GetText(""));
    }

    [Fact]
    public void Without_a_chosen_language_every_key_reads_as_itself()
    {
        using var content = new TempContent().With("Localization/en", """{ "loading": "Loading..." }""");
        using var host = content.GameHost();

        // The table has text for this key, so getting the key back proves that no language is
        // picked by default, even when only one exists.
        Assert.Equal("loading", LocalizeAdapter.GetText("loading"));
    }

    [Fact]
    public void The_shipped_tables_translate_the_same_keys()
    {
        using var host = new HeadlessHost(new HostOptions());
        var keys = new Dictionary<string, HashSet<string>>();
        foreach (var language in host.Context.Localization.AvailableLanguages())
        {
            var json = File.ReadAllText(host.Context.Assets.ResolveFile($"Localization/{language}", ".json"));
            // The schema reference is dropped because it is not a text to translate.
            keys[language] = System.Text.Json.JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name).Where(n => n != Vask.Engine.Content.SchemaReference.Key).ToHashSet();
        }

        Assert.Contains("en", keys.Keys);
        Assert.Contains("ru", keys.Keys);
        // Sets ignore the order in the tables, but a key missing or extra in one language fails.
        Assert.All(keys.Values, k => Assert.Equal(keys["en"], k));

        Localizer.Language = "en";
        Assert.Equal("Loading...", "loading".Localize());
        Localizer.Language = "ru";
        Assert.Equal("Загрузка...", "loading".Localize());
        // A missing text would come back as the key, so a different result proves there is one.
        Assert.All(keys["ru"], k => Assert.NotEqual(k, LocalizeAdapter.GetText(k)));
    }
}
