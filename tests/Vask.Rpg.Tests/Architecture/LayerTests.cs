/*
 * Holds the game to its layers and holds the checker to its own claims. The first test reads the
 * type uses of the compiled game, gives each type the top source folder that declares it, and runs
 * both layer rules over the result with one shared allow-list. The other two feed known input to
 * the same pieces: planted types stand in for the game in the violation search, and a small source
 * text goes through the declaration reader.
 */
using Vask.Rpg.Tests.Architecture.Planted;

namespace Vask.Rpg.Tests.Architecture;

/// <summary>The simulation folders use no presentation type, and model/ no core/ type but the hub, beyond the allowed links.</summary>
public sealed class LayerTests
{
    [Fact]
    public void The_simulation_uses_no_presentation_type_and_model_no_core_type_beyond_the_allowed_links()
    {
        var game = typeof(Logic).Assembly;
        var folders = SourceFolders.Map(SourceFolders.ProjectDirectory("Vask.Rpg"));
        // Types of other assemblies get null at once, so a library type that shares a name with a
        // game type is not given its folder.
        string? FolderOf(Type t) => t.Assembly == game && folders.TryGetValue(LayerCheck.NameOf(t), out var f) ? f : null;

        var uses = TypeReferences.Of(game);
        // A type without a folder would slip past both rules unseen, so it fails the test first.
        // Names that start with '<' are compiler-made and stand in no source file.
        var unmapped = uses.Keys.Where(t => !t.Name.StartsWith('<') && FolderOf(t) is null).Select(t => t.FullName).ToList();
        Assert.True(unmapped.Count == 0, "No source file declares " + string.Join(", ", unmapped));

        // Gathered over both rules, since a link that only one of them needs would otherwise look
        // stale.
        var used = new HashSet<LayerLink>();
        foreach (var rule in new[] { LayerCheck.SimulationBelowPresentation, LayerCheck.ModelBelowCore })
        {
            var violations = LayerCheck.Violations(uses, FolderOf, rule, AllowedLinks.Allowed, out var matched);
            Assert.True(violations.Count == 0, $"Not so that {rule}:\n" + string.Join("\n", violations));
            used.UnionWith(matched);
        }

        var stale = AllowedLinks.Allowed.Except(used).ToList();
        Assert.True(stale.Count == 0, "Allowed links nothing uses any more: " + string.Join(", ", stale));
    }

    [Fact]
    public void A_planted_use_in_a_lambda_or_a_generic_argument_is_caught_and_an_allowed_one_is_not()
    {
        var folders = new Dictionary<Type, string>
        {
            [typeof(PlantedRule)] = "units",
            [typeof(PlantedRecord)] = "model",
            [typeof(PlantedHub)] = "core",
            [typeof(PlantedQuery)] = "spatial",
            [typeof(PlantedScreen)] = "view",
        };
        // Cut down to the five planted types, as the rest of the test assembly has no folder here.
        var uses = TypeReferences.Of(typeof(PlantedRule).Assembly)
            .Where(p => folders.ContainsKey(p.Key))
            .ToDictionary(p => p.Key, p => p.Value);
        // The first link excuses a real use and the second matches nothing, so the used links must
        // come back as the first alone.
        LayerLink[] allowed = [new(nameof(PlantedHub), nameof(PlantedScreen), "planted"), new("PlantedQuery", "Nothing", "stale")];

        var violations = LayerCheck.Violations(uses, t => folders.GetValueOrDefault(t), LayerCheck.SimulationBelowPresentation, allowed, out var used);

        Assert.Equal(["PlantedRecord (model/) uses PlantedScreen (view/)", "PlantedRule (units/) uses PlantedScreen (view/)"], violations);
        Assert.Equal([allowed[0]], used);
    }

    [Fact]
    public void The_source_map_reads_declarations_and_skips_comments_and_text()
    {
        const string source = """
            // class Commented is not a type
            /* struct Blocked */
            public sealed class Outer<T> where T : class
            {
                private const string Text = "enum Quoted";
                public delegate void Changed(int value);
                private readonly record struct Pair(int A, int B);
                private interface INested { }
            }
            public enum Kind { A }
            """;

        // Names come in source order. The constraint "where T : class" yields none, as a brace
        // follows the keyword and not a name.
        Assert.Equal(["Outer", "Changed", "Pair", "INested", "Kind"], SourceFolders.Declared(source));
    }
}
