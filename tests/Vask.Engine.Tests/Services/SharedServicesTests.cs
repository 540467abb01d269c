/*
 * Covers two shared services, the seeded random generator and the localizer. The generator tests
 * compare twin instances and then sample ranges many times. The localizer tests write language
 * tables into temporary content, start a host on it, and switch the static Localizer.Language,
 * which loads the table and so is also where a broken one is reported.
 */
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Localization;
using Vask.Engine.Randomness;
using Vask.Engine.Tests.Support;
using Vask.Testing.Content;

namespace Vask.Engine.Tests.Services;

public sealed class SharedServicesTests
{
    [Fact]
    public void The_generator_repeats_for_a_seed_and_keeps_to_its_ranges()
    {
        var a = new RandomGenerator(7);
        var b = new RandomGenerator(7);
        var seenLow = false;
        var seenHigh = false;
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }

        for (var i = 0; i < 20_000; i++)
        {
            var f = a.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            // The integer range leaves out its upper bound: Range(3, 6) gives 3, 4 or 5. The two
            // flags prove that both ends really turn up.
            var n = a.Range(3, 6);
            Assert.InRange(n, 3, 5);
            seenLow |= n == 3;
            seenHigh |= n == 5;
            Assert.InRange(a.Value(), 0f, 1f);
        }

        Assert.True(seenLow && seenHigh);
        Assert.Equal(4, a.Range(4, 4));
        // An empty or reversed range yields the lower argument instead of throwing.
        Assert.Equal(4, a.Range(4, 1));
        Assert.NotEqual(new RandomGenerator(1).NextUInt(), new RandomGenerator(2).NextUInt());
    }

    [Fact]
    public void Localisation_translates_in_the_current_language_and_has_nothing_for_a_missing_key()
    {
        using var content = new TempContent()
            .With("Localization/en", """{ "loading": "Loading", "start": "Start" }""")
            .With("Localization/ru", """{ "loading": "Загрузка" }""");
        using var host = content.Host();

        Localizer.Language = "en";
        Assert.Equal("Loading", Localizer.Translate("loading"));
        Assert.Null(Localizer.Translate("missing"));

        Localizer.Language = "ru";
        Assert.Equal("Загрузка", Localizer.Translate("loading"));
        // The key exists in English, but a missing translation gives null and does not fall back
        // to another language.
        Assert.Null(Localizer.Translate("start"));
        Assert.Equal(["en", "ru"], host.Context.Localization.AvailableLanguages());
        // The name picks a file, so one that climbs out of the folder is refused, although "en"
        // itself exists.
        Assert.Throws<AssetException>(() => Localizer.Language = "../en");
    }

    /// <summary>
    /// The third table breaks off inside a text. It cannot be parsed, so the error is placed by
    /// line and not by a JSON path.
    /// </summary>
    [Theory]
    [InlineData("""{ "loading": "Loading", "broken": 5 }""", "$.broken", "expected a text, found a number")]
    [InlineData("""{ "loading": "Loading", "loading": "Again" }""", "$.loading", "appears twice")]
    [InlineData("""{ "loading": "Load""", "line 1", "not valid JSON")]
    [InlineData("""["loading"]""", "$", "expected an object of key to text")]
    public void A_broken_language_table_is_a_content_error_naming_the_file(string json, string path, string problem)
    {
        using var content = new TempContent().With("Localization/en", json);
        using var host = content.Host();

        var e = Assert.Throws<AssetException>(() => Localizer.Language = "en");

        Assert.Equal("content/Localization/en.json", e.File);
        // Just the beginning is compared, so a position may carry more detail after the line
        // number.
        Assert.StartsWith(path, e.JsonPath, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }
}
