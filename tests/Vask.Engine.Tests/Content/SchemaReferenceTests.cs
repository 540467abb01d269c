/*
 * Checks where a "$schema" entry is accepted in content files. Accepted placements are shown by
 * loading a record and a scene that uses a template; the others must fail with the JSON path of
 * the entry. Files are written to a temporary folder before the host that reads them is opened.
 */
using Vask.Engine.Content;
using Vask.Engine.Tests.Support;
using Vask.Testing.Content;

namespace Vask.Engine.Tests.Content;

/// <summary>A file may name its schema at the top for editors; the game reads past it there and nowhere else.</summary>
public sealed class SchemaReferenceTests : IDisposable
{
    /// <summary>
    /// One JSON member without braces, spliced into the raw strings below. Their $$ prefix makes
    /// {{Schema}} the insertion and leaves single braces as JSON.
    /// </summary>
    private const string Schema = "\"$schema\": \"../../schemas/content.schema.json\"";

    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Records_templates_and_scenes_read_past_a_schema_at_their_top()
    {
        _content
            .With("Cfg/Base", $$"""{ {{Schema}}, "$type": "Settings", "Level": 7 }""")
            .With("Views/Box", $$"""{ {{Schema}}, "$type": "Template", "root": { "name": "Box", "components": [ { "$type": "Probe" } ] } }""")
            .With("Scenes/One", $$"""{ {{Schema}}, "$type": "SceneFile", "objects": [ { "$template": "Views/Box", "name": "A" } ] }""");
        using var host = _content.Host();

        Assert.Equal(7, Assets.Load<Settings>("Cfg/Base").Level);
        // The template is read only because the scene refers to it, so this one call covers both
        // kinds of file. The object is found as "A", the name given in the scene, not as the
        // template's "Box".
        Assets.Load<SceneFile>("Scenes/One").Load(host.Context.Scene);
        Assert.NotNull(host.Context.Scene.Find("A"));
    }

    /// <summary>
    /// Inside a nested record the entry is treated as any unknown field. At the top it is
    /// recognised, but its value must be a string.
    /// </summary>
    public static TheoryData<string, string, string> Misplaced => new()
    {
        { $$"""{ "$type": "Settings", "Next": { {{Schema}}, "Level": 1 } }""", "$.Next.$schema", "unknown field '$schema'" },
        { """{ "$schema": 3, "$type": "Settings" }""", "$.$schema", "expected the path of a schema, found a number" },
    };

    [Theory]
    [MemberData(nameof(Misplaced))]
    public void A_schema_below_the_top_or_not_a_path_is_an_error(string json, string path, string problem)
    {
        _content.With("Cfg/Bad", json);
        using var host = _content.Host();

        var e = Assert.Throws<AssetException>(() => Assets.Load<Settings>("Cfg/Bad"));

        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }
}
