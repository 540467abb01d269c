/*
 * Compares the committed schema files with freshly generated text, then runs documents through
 * them: shipped content and one handwritten sample must pass, and a table of broken samples must
 * not. Validation goes through Problems, where an empty list means valid. Schemas and content are
 * read from the repository folder, found once and shared by the tests.
 */
using System.Text.Json;
using Json.Schema;
using Vask.ContentTools;
using Vask.ContentTools.Schemas;
using Vask.Testing;

namespace Vask.Rpg.Tests.Content;

/// <summary>
/// The schemas under schemas/ are the ones the registered content types give, every shipped
/// content file names its schema and follows it, and the schema turns down what the game's
/// reader turns down.
/// </summary>
public sealed class ContentSchemaTests
{
    /// <summary>
    /// Used for shipped files, where comments and trailing commas would otherwise make the parse
    /// throw before the schema is consulted. The handwritten samples are parsed strictly.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Resolved on first use and then kept. A failure is kept as well, so each test that needs the
    /// folder reports the same exception.
    /// </summary>
    private static readonly Lazy<string> Repository = new(RepositoryRoot.Require);

    private static readonly Lazy<JsonSchema> ContentSchema = new(() => Load(SchemaFiles.Content));

    private static string ContentRoot => Path.Combine(Repository.Value, "content");

    [Fact]
    public void The_committed_schemas_are_the_ones_the_registered_types_give()
    {
        var folder = Path.Combine(Repository.Value, SchemaFiles.Folder);

        // Out of date: run `dotnet run --project tools/Vask.ContentTools -- schemas` and commit.
        Assert.Equal(new ContentSchemaWriter(ContentCheck.GameTypes()).Write(), File.ReadAllText(Path.Combine(folder, SchemaFiles.Content)));
        Assert.Equal(ContentSchemaWriter.WriteLocalization(), File.ReadAllText(Path.Combine(folder, SchemaFiles.Localization)));
    }

    [Fact]
    public void Every_shipped_content_file_names_its_schema_and_follows_it()
    {
        // The keys must cover each name SchemaOf can return for a shipped file; an unlisted one
        // ends the test with a missing key instead of a readable failure.
        var schemas = new Dictionary<string, JsonSchema>
        {
            [SchemaFiles.Content] = ContentSchema.Value,
            [SchemaFiles.Localization] = Load(SchemaFiles.Localization),
        };
        // Ordinal order keeps the failure list the same on each machine, whatever order the file
        // system gives.
        var files = Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        // A known file must be among those found, so a wrong or empty folder cannot pass by having
        // nothing to check.
        Assert.Contains(files, f => f.EndsWith("Humanoid.json", StringComparison.Ordinal));

        var failures = new List<string>();
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(Repository.Value, file);
            using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            var named = doc.RootElement.TryGetProperty("$schema", out var s) ? s.GetString() : null;
            // The expected reference is worked out for each file. A file that names another is
            // reported for that alone and its content is not checked, so more problems may appear
            // once the reference is right.
            if (named != SchemaFiles.ReferenceFor(ContentRoot, file))
            {
                failures.Add($"{name}: \"$schema\" is '{named}', not '{SchemaFiles.ReferenceFor(ContentRoot, file)}'");
                continue;
            }

            failures.AddRange(Problems(schemas[SchemaFiles.SchemaOf(ContentRoot, file)], doc.RootElement).Select(p => $"{name}: {p}"));
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// A row passes as soon as the schema reports any problem, so each should hold a single fault.
    /// With a second one, the rule the row is meant for could stop working unnoticed.
    /// </summary>
    public static TheoryData<string> Rejected => new()
    {
        // Each is a file the content reader refuses.
        """{ "$type": "Material", "BaseColour": "#ffffff" }""",
        """{ "$type": "Material", "BaseColor": 5 }""",
        """{ "$type": "Material", "BaseColor": "white" }""",
        """{ "$type": "Materiel" }""",
        """{ "BaseColor": "#ffffff" }""",
        """{ "$type": "AnimatorController", "Parameters": [ { "Name": "Forward", "Type": 7 } ] }""",
        """{ "$type": "AnimationClip", "Loop": "yes" }""",
        """{ "$type": "Template" }""",
        """{ "$type": "Template", "root": { "name": "A", "layer": 40 } }""",
        """{ "$type": "Template", "root": { "name": "A", "components": [ { "Shape": {} } ] } }""",
        """{ "$type": "Template", "root": { "name": "A", "components": [ { "$type": "Material" } ] } }""",
        """{ "$type": "Template", "root": { "$template": "Views/Rat", "children": [ { "name": "B" } ] } }""",
        """{ "$type": "Template", "root": { "name": "A", "components": [ { "$type": "MeshRenderer", "Material": { "$asset": "../Secrets" } } ] } }""",
        """{ "$type": "Template", "root": { "name": "A", "components": [ { "$type": "MeshRenderer", "Shape": { "$type": "BoxShape", "Size": [1, 2] } } ] } }""",
        """{ "$type": "SceneFile", "fixedDeltaTime": 0, "objects": [] }""",
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void The_schema_turns_down_what_the_reader_turns_down(string json)
    {
        // Parsing is strict and happens before the check, so a row must be well-formed JSON; a
        // syntax error would throw here and prove nothing about the schema.
        using var doc = JsonDocument.Parse(json);

        Assert.True(Problems(ContentSchema.Value, doc.RootElement).Count > 0, json);
    }

    /// <summary>
    /// The counterpart to the rejected rows, guarding against a schema that is too strict. The
    /// sample mixes a single-number scale, a three-number rotation, an asset reference, a node and
    /// component reference, objects written inline, an enumeration given by name and a child made
    /// from a template.
    /// </summary>
    [Fact]
    public void The_schema_takes_every_reference_form_and_enumeration_names()
    {
        using var doc = JsonDocument.Parse("""
            { "$schema": "../schemas/content.schema.json", "$type": "Template", "root": { "name": "A", "scale": 2, "rotation": [0, 90, 0],
              "components": [
                { "$type": "MeshRenderer", "Shape": { "$type": "CompositeShape", "Parts": [ { "$type": "SphereShape", "Color": [1, 0, 0] } ] },
                  "Material": { "$asset": "Views/Materials/Metal" } },
                { "$type": "UnitAnimation", "Animator": { "$node": "", "$component": "Animator" } },
                { "$type": "Animator", "Controller": { "$type": "AnimatorController",
                  "Transitions": [ { "Conditions": [ { "Mode": "Equals" } ] } ] } }
              ],
              "children": [ { "$template": "Views/Rat", "name": "Pet", "position": [1, 0, 0] } ] } }
            """);

        Assert.Empty(Problems(ContentSchema.Value, doc.RootElement));
    }

    private static JsonSchema Load(string file)
        => JsonSchema.FromText(File.ReadAllText(Path.Combine(Repository.Value, SchemaFiles.Folder, file)));

    private static List<string> Problems(JsonSchema schema, JsonElement instance)
    {
        // The list format yields a flat set of details with their locations; the library's default
        // format gives only the verdict.
        var result = schema.Evaluate(instance, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (result.IsValid)
        {
            return [];
        }

        // The same error can be reached through several branches of the schema, hence Distinct.
        // The default entry covers an invalid result without messages: callers read an empty list
        // as valid, so an invalid document must return at least one line.
        return (result.Details ?? [])
            .Where(d => d.Errors is { Count: > 0 })
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"))
            .Distinct()
            .DefaultIfEmpty("does not match the schema")
            .ToList();
    }
}
