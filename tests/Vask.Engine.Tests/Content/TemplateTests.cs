/*
 * Checks that JSON templates and scene files turn into live object trees, and that broken
 * templates are refused at load. The constructor puts three assets into temporary content: a
 * settings file, a small sword template and a body template that nests the sword and refers to
 * nodes, components and assets. A test that needs more content adds it before opening a host, then
 * loads by name through the static Assets and inspects what came out.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;
using Vask.Engine.Tests.Support;
using Vask.Testing.Content;

namespace Vask.Engine.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    private readonly TempContent _content = new();

    public TemplateTests()
    {
        // Recorder is static and so outlives one test instance; calls left over from an earlier
        // test would break the exact comparison of the Awake and OnEnable list.
        Recorder.Clear();
        _content
            .With("Cfg/Fast", """{ "$type": "Settings", "Speed": 9 }""")
            .With("Views/Sword", """
                { "$type": "Template", "root": { "name": "Sword", "tag": "Weapon",
                  "components": [ { "$type": "Probe", "Label": "sword" } ],
                  "children": [ { "name": "Tip", "position": [0, 1, 0] } ] } }
                """)
            .With("Views/Body", """
                {
                  "$type": "Template",
                  "root": {
                    "name": "Body", "layer": 5,
                    "components": [
                      { "$type": "Linker", "Count": 2,
                        "Target": { "$node": "Chest/Head" },
                        "TargetObject": { "$node": "Chest" },
                        "TargetProbe": { "$node": "Chest/Hand/Sword", "$component": "Probe" },
                        "Other": { "$template": "Views/Sword" },
                        "Settings": { "$asset": "Cfg/Fast" },
                        "Many": [ { "$node": "." }, { "$node": "Chest/Hand/Sword/Tip" } ] },
                      { "$type": "Probe", "Label": "body" }
                    ],
                    "children": [
                      { "name": "Chest", "position": [0, 1.2, 0], "rotation": [0, 90, 0],
                        "components": [ { "$type": "Linker", "Target": { "$node": "./Head" }, "TargetObject": { "$node": "." } } ],
                        "children": [
                        { "name": "Head", "position": [0, 0.5, 0], "active": false },
                        { "name": "Hand", "position": [0.4, 0, 0], "children": [
                          { "$template": "Views/Sword", "position": [0, 0, 0.1] } ] } ] }
                    ]
                  }
                }
                """);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Instantiation_builds_a_fresh_tree_with_pose_and_resolves_inner_references_before_awake()
    {
        using var host = _content.Host();
        var template = Assets.Load<Template>("Views/Body");
        var parent = host.Context.Scene.CreateObject("World");
        parent.Node.Position = new Vector3(10, 0, 0);

        // The pose is in world space: the parent stands at x = 10, yet the body ends at x = 10 and
        // not at 20, which the tip check below depends on.
        var body = template.Instantiate(parent.Node, new Vector3(10, 0, 5), MathUtil.FromEuler(0, 180, 0));

        Assert.Same(parent.Node, body.Node.Parent);
        Assert.Equal(5, body.Layer);
        var linker = body.GetComponent<Linker>()!;
        var head = body.FindChild("Chest/Head")!;
        Assert.Same(head.Node, linker.Target);
        Assert.Same(body.FindChild("Chest"), linker.TargetObject);
        Assert.Same(body.FindChild("Chest/Hand/Sword")!.GetComponent<Probe>(), linker.TargetProbe);
        // Loading the name again must yield the very object the component holds, so a reference
        // and a direct load share one template instance.
        Assert.Same(Assets.Load<Template>("Views/Sword"), linker.Other);
        Assert.Equal(9f, linker.Settings!.Speed);
        Assert.Equal([body.Node, body.FindChild("Chest/Hand/Sword/Tip")!.Node], linker.Many);
        // Speed is absent from the template's JSON, so this value has to come through loading
        // untouched.
        Assert.Equal(1.5f, linker.Speed);
        // The tag is written in the sword's own template; the place that nests it overrides only
        // the position.
        Assert.Equal("Weapon", body.FindChild("Chest/Hand/Sword")!.Tag);
        Assert.False(head.ActiveSelf);
        // Chest's own Linker writes "./Head" and ".", which count from the node carrying the
        // component, while the body's Linker reaches the same node as "Chest/Head".
        var own = body.FindChild("Chest")!.GetComponent<Linker>()!;
        Assert.Same(head.Node, own.Target);
        Assert.Same(body.FindChild("Chest"), own.TargetObject);

        // Chest turned 90 degrees: the hand's local +x points along world -z, then the body's 180 flips it.
        var tip = body.FindChild("Chest/Hand/Sword/Tip")!.Node.Position;
        // In Chest's space the tip lies at (0.4, 1, 0.1), the sum of the hand, sword and tip
        // offsets. The 90 degree turn makes that (0.1, 1, -0.4), Chest's height raises y to 2.2,
        // and the body's half turn gives (-0.1, 2.2, 0.4).
        AssertClose(new Vector3(10, 0, 5) + new Vector3(-0.1f, 2.2f, 0.4f) * new Vector3(1, 1, 1), tip);
        // Awake and OnEnable run as a pair for one component before the next component starts, and
        // the outer object comes before the nested one.
        Assert.Equal(["body.Awake", "body.OnEnable", "sword.Awake", "sword.OnEnable"], Recorder.Calls);

        // A second copy must have its references resolved inside itself; a link into the first
        // tree would fail here.
        var second = template.Instantiate();
        Assert.NotSame(linker, second.GetComponent<Linker>());
        Assert.Same(second.FindChild("Chest/Head")!.Node, second.GetComponent<Linker>()!.Target);
    }

    /// <summary>
    /// Each row breaks one rule and names the JSON path expected in the error, down to the
    /// offending key or array index.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "Template", "root": { "components": [ { "$type": "Linker", "Target": { "$node": "Nowhere" } } ] } }""", "$.root.components[0].Target.$node", "dangling reference: no node 'Nowhere'")]
    [InlineData("""{ "$type": "Template", "root": { "components": [ { "$type": "Linker", "TargetProbe": { "$node": "." } } ] } }""", "$.root.components[0].TargetProbe.$component", "has no Probe")]
    [InlineData("""{ "$type": "Template", "root": { "components": [ { "$type": "Settings" } ] } }""", "$.root.components[0].$type", "is not a SceneComponent")]
    [InlineData("""{ "$type": "Template", "root": { "components": [ { "$type": "Linker", "Other": { "$template": "Views/None" } } ] } }""", "$.root.components[0].Other.$template", "dangling reference")]
    [InlineData("""{ "$type": "Template", "root": { "colour": "red" } }""", "$.root.colour", "unknown node key 'colour'")]
    [InlineData("""{ "$type": "Template", "root": { "layer": 40 } }""", "$.root.layer", "not in 0..31")]
    [InlineData("""{ "$type": "Template", "root": { "children": [ { "$template": "Views/Loop" } ] } }""", "$.root.children[0].$template", "contains itself")]
    public void Broken_templates_fail_at_load_with_the_path(string json, string path, string problem)
    {
        // The name matters: the last row's template refers to "Views/Loop", so only under that
        // name does it contain itself.
        _content.With("Views/Loop", json);
        using var host = _content.Host();

        var e = Assert.Throws<AssetException>(() => Assets.Load<Template>("Views/Loop"));

        Assert.Equal("content/Views/Loop.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_file_instantiates_its_objects_and_sets_the_fixed_step()
    {
        // The second object overrides the nested root's name, so the sword appears as B while its
        // child Tip keeps its own name.
        _content.With("Scenes/Test", """
            { "$type": "SceneFile", "fixedDeltaTime": 0.03,
              "objects": [ { "name": "A", "components": [ { "$type": "Probe" } ] }, { "$template": "Views/Sword", "name": "B" } ] }
            """);
        using var host = _content.Host();

        Assets.Load<SceneFile>("Scenes/Test").Load(host.Context.Scene);

        Assert.Equal(["A", "B"], host.Context.Scene.Roots.Select(r => r.Name));
        Assert.Equal(0.03f, host.Context.Time.FixedDeltaTime);
        Assert.NotNull(host.Context.Scene.Find("B/Tip"));
    }

    /// <summary>
    /// Rotations go through floating-point trigonometry, so positions are compared by distance and
    /// not for equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
