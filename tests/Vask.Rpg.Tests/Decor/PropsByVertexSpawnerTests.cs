/*
 * Checks that a PropsByVertexSpawner puts one prop at each mesh vertex painted in the marker
 * colour. Painted builds a mesh whose vertex positions follow from the order of its colours, and
 * Spawn attaches a spawner that does its work when its object becomes active. The props are then
 * read back as children of the spawner's node, where their names tell which variant was drawn from
 * the random table.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;
using EngineMesh = Vask.Engine.Rendering.Mesh;

namespace Vask.Rpg.Tests.Decor;

public sealed class PropsByVertexSpawnerTests : IDisposable
{
    private static readonly Color Marker = new(0.2f, 0.3f, 0.1f);
    /// <summary>
    /// Differs from Marker by 0.0001 in one channel, so a loose colour comparison would place props
    /// where none are expected.
    /// </summary>
    private static readonly Color Other = new(0.2f, 0.3f, 0.1001f);

    private readonly DecorWorld _world = new();
    private readonly Template _rock = Assets.Load<Template>("Decor/Rock");
    private readonly Template _bush = Assets.Load<Template>("Decor/Bush");

    public void Dispose() => _world.Dispose();

    /// <summary>A painted mesh on a node at (10, 0, 0): one vertex per colour, at x = 0, 1, 2, ...</summary>
    private MeshRenderer Painted(params Color[] colors)
    {
        var obj = _world.Scene.CreateObject("Painted");
        obj.Node.Position = new Vector3(10f, 0f, 0f);
        var vertices = colors.Select((_, i) => new Vector3(i, 0f, 0f)).ToArray();
        var renderer = obj.AddComponent<MeshRenderer>();
        // An empty list becomes a null colour array, which is the case of a mesh without colours.
        renderer.Mesh = new EngineMesh(vertices, [], null, colors.Length == 0 ? null : colors);
        return renderer;
    }

    private PropsByVertexSpawner Spawn(MeshRenderer mesh, RandomConfig? table, params Template[] variants)
    {
        var obj = _world.Scene.CreateObject("Props");
        // Placing happens on activation, so the object stays inactive until the fields are set;
        // otherwise the spawner would run without its mesh and table.
        obj.SetActive(false);
        var s = obj.AddComponent<PropsByVertexSpawner>();
        s.Mesh = mesh;
        s.Transform = mesh.Node;
        s.TargetVertexColor = Marker;
        s.PropsVariants = variants;
        s.RandomConfig = table;
        obj.SetActive(true);
        return s;
    }

    private static List<SceneNode> Props(PropsByVertexSpawner s) => [.. s.Node.Children];

    [Fact]
    public void Each_marked_vertex_gets_a_prop_in_world_space_and_the_last_variant_only_at_the_table_maximum()
    {
        var mesh = Painted(Marker, Other, Marker, Marker, Color.White, Marker);
        // Marked vertices 0, 2, 3 and 5 take draws 0 to 3, which read 256, 255, 256, 255. With two
        // variants 256 / 256 picks index 1, the bush, while 255 / 256 still rounds down to the
        // rock. Were unmarked vertices to draw as well, the names would come out as Bush, Bush,
        // Rock, Rock.
        var table = VaskRandomTests.Table(256, i => i % 2 == 0 ? 256 : 255);
        var s = Spawn(mesh, table, _rock, _bush);

        var props = Props(s);
        Assert.Equal([10f, 12f, 13f, 15f], props.Select(p => p.Position.X));
        Assert.All(props, p => Assert.Equal(Quaternion.Identity, p.Rotation));
        Assert.Equal(["Bush", "Rock", "Bush", "Rock"], props.Select(p => p.SceneObject.Name));
    }

    [Fact]
    public void One_variant_is_always_chosen_and_the_same_mesh_places_the_same_props_again()
    {
        var mesh = Painted(Marker, Marker, Marker);
        var table = Assets.Load<RandomConfig>("Decor/Random");
        var single = Spawn(mesh, table, _rock);
        Assert.All(Props(single), p => Assert.Equal("Rock", p.SceneObject.Name));

        var a = Spawn(mesh, table, _rock, _bush, _rock);
        var b = Spawn(mesh, table, _rock, _bush, _rock);
        Assert.Equal(Props(a).Select(p => p.SceneObject.Name), Props(b).Select(p => p.SceneObject.Name));

        // Enabled again, a spawner places a second set.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        // Switching off leaves the first three props in place, so 3 + 3 are found.
        Assert.Equal(6, Props(a).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mesh_with_no_marked_vertex_or_no_colours_places_nothing(bool withColours)
    {
        var mesh = withColours ? Painted(Other, Color.White) : Painted();
        var s = Spawn(mesh, Assets.Load<RandomConfig>("Decor/Random"), _rock);
        Assert.Empty(Props(s));
        Assert.Equal(0, s.SpawnedCount);
    }

    [Fact]
    public void A_missing_table_is_an_error_naming_the_spawner()
    {
        // Nothing is thrown to the caller here; the failure is read from the host's log, where
        // exactly one error is expected.
        Spawn(Painted(Marker), null, _rock);

        var error = Assert.Single(_world.Host.LogSink.Messages(LogLevel.Error));
        Assert.Contains("props spawner Props", error);
        Assert.Contains("RandomConfig", error);
    }
}
