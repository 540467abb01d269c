/*
 * Tests the helpers that behaviour states share: looking for enemies, steering to a point and
 * choosing a random place to walk to. Each test builds a BehaviourWorld, adds units from
 * BehaviourKinds and calls the helper with a controller made for one unit, then reads that
 * controller's input or the unit's attack list. The walking tests lay ground with AddGround, which
 * also makes the navigation component the world's current one. Two tests call that component
 * directly, to reach cases at a distance or on a ceiling.
 */
using System.Numerics;
using Vask.Engine.Navigation;
using Vask.Engine.Physics;

namespace Vask.Rpg.Tests.Behaviour;

public class AIHelperTests
{
    [Fact]
    public void The_enemy_check_appends_the_nearest_living_unit_attacked_on_sight_each_time_it_runs()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var rat = world.AddUnit(kinds.Rat(), Vector3.Zero);
        // A fellow rat is nearest but neutral, and the body at 2 is hostile but dead. The human at
        // 3 is thus the first valid target, ahead of the one at 4.
        world.AddUnit(kinds.Rat(), BehaviourKinds.At(0f, 1f));
        var corpse = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(0f, 2f));
        BehaviourKinds.Kill(corpse);
        var human = world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(0f, 3f));
        world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(0f, 4f));
        var controller = BehaviourWorld.ControllerFor(rat);

        AIHelper.CheckEnemies(controller);
        AIHelper.CheckEnemies(controller);

        // The check neither clears the list nor looks for an entry already there, so two runs
        // leave the same unit in it twice. A caller that wants a fresh list must empty it.
        Assert.Equal([human, human], rat.UnitAIData.AttackList);
    }

    [Fact]
    public void The_enemy_check_finds_nobody_among_neutral_or_unseen_units()
    {
        using var world = new BehaviourWorld();
        var kinds = new BehaviourKinds();
        var rat = world.AddUnit(kinds.Rat(), Vector3.Zero);
        world.AddUnit(kinds.Spider(), BehaviourKinds.At(0f, 1f));
        // A rat attacks this kind on sight, so at 15 it is only the distance that keeps it off the
        // list.
        world.AddUnit(kinds.Humanoid(), BehaviourKinds.At(0f, 15f));

        AIHelper.CheckEnemies(BehaviourWorld.ControllerFor(rat));

        Assert.Empty(rat.UnitAIData.AttackList);
    }

    [Theory]
    [InlineData(0f, 0f, 0.99f, 0f)]
    [InlineData(0f, 0f, 1f, 0.5f)]
    [InlineData(-1f, 0f, 0f, 0.5f)]
    [InlineData(0f, 3f, 4f, 0.5f)]
    public void Steering_walks_at_half_speed_until_closer_than_one(float x, float y, float z, float forwardAxis)
    {
        using var world = new BehaviourWorld();
        // A start away from the origin tells a target point from an offset: a helper that mixed
        // them up would steer the wrong way.
        var rat = world.AddUnit(new BehaviourKinds().Rat(), new Vector3(1f, 2f, 3f));
        var controller = BehaviourWorld.ControllerFor(rat);
        // Neither of the expected values, so the assertion shows that the helper writes the axis,
        // also when it stops.
        controller.Input.MoveForwardAxis = 0.7f;
        var offset = new Vector3(x, y, z);

        AIHelper.MoveToTargetPoint(controller, rat.Position + offset);

        Assert.Equal(forwardAxis, controller.Input.MoveForwardAxis);
        // While walking, the look axis is the raw offset and is not scaled to length one: the last
        // row expects (0, 3, 4), of length 5. When it stops at 0.99 the look keeps its starting
        // value.
        Assert.Equal(forwardAxis > 0f ? offset : Vector3.UnitZ, controller.Input.LookAxis);
    }

    [Fact]
    public void A_random_walk_without_navigation_stays_at_home()
    {
        using var world = new BehaviourWorld();
        var rat = world.AddUnit(new BehaviourKinds().Rat(), new Vector3(3f, 0f, 4f));
        // Moved off its starting place, so that a walk around the current position would give
        // another point than home.
        rat.Position = new Vector3(20f, 0f, 20f);

        Assert.Equal(new Vector3(3f, 0f, 4f), AIHelper.RandomWalk(BehaviourWorld.ControllerFor(rat), 5f));

        // A navigation component without data must give the same answer as none at all.
        world.WorldGameObject.NavigationConfig = world.Host.Context.Scene.CreateObject("Navigation").AddComponent<NavigationConfig>();
        Assert.Equal(new Vector3(3f, 0f, 4f), AIHelper.RandomWalk(BehaviourWorld.ControllerFor(rat), 5f));
    }

    [Fact]
    public void A_random_walk_ends_on_the_navigation_data_near_home()
    {
        using var world = new BehaviourWorld();
        // A box one high centred at -0.5 has its top at y = 0, the height expected of the points
        // below.
        var navigation = AddGround(world, new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var home = new Vector3(10f, 0f, -10f);
        var rat = world.AddUnit(new BehaviourKinds().Rat(), home);
        var controller = BehaviourWorld.ControllerFor(rat);

        var points = Enumerable.Range(0, 50).Select(_ => AIHelper.RandomWalk(controller, 5f)).ToList();

        Assert.All(points, p =>
        {
            Assert.Equal(0f, p.Y, 3);
            Assert.InRange(p.X, home.X - 5f, home.X + 5f);
            Assert.InRange(p.Z, home.Z - 5f, home.Z + 5f);
        });
        // Fifty draws may collide now and then, so the test asks for more than 40 distinct points
        // and not for 50.
        Assert.True(points.Distinct().Count() > 40, "the points are drawn at random");
        Assert.Same(navigation, world.WorldGameObject.NavigationConfig);
    }

    [Fact]
    public void A_random_point_far_from_any_navigation_data_is_the_source_itself()
    {
        using var world = new BehaviourWorld();
        var navigation = AddGround(world, new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var rat = world.AddUnit(new BehaviourKinds().Rat(), Vector3.Zero);
        // The ground reaches 5 from the origin on each axis, so a search of radius 3 around 60
        // meets none of it.
        var source = new Vector3(60f, 0f, 60f);

        Assert.Equal(source, navigation.GetRandomPoint(source, 3f, rat, 1));
    }

    [Fact]
    public void A_wall_walker_s_random_point_moves_onto_the_surface_above_it()
    {
        using var world = new BehaviourWorld();
        var navigation = AddGround(world, new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var ceiling = world.Host.Context.Scene.CreateObject("Ceiling");
        // One thick and centred at 4.5, so its underside is at y = 4, where the spider's point
        // must land. The rat, which does not stick to walls, stays at 0.
        ceiling.Node.Position = new Vector3(0f, 4.5f, 0f);
        ceiling.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var kinds = new BehaviourKinds();
        var spider = world.AddUnit(kinds.Spider(), Vector3.Zero);
        var rat = world.AddUnit(kinds.Rat(), Vector3.Zero);

        Assert.Equal(4f, navigation.GetRandomPoint(Vector3.Zero, 5f, spider, 1).Y, 3);
        Assert.Equal(0f, navigation.GetRandomPoint(Vector3.Zero, 5f, rat, 1).Y, 3);
    }

    /// <summary>A walkable box joined to the navigation data, and the world's navigation component.</summary>
    internal static NavigationConfig AddGround(BehaviourWorld world, Vector3 center, Vector3 size)
    {
        var scene = world.Host.Context.Scene;
        var landscape = scene.CreateObject("Landscape");
        // The box is a child of the object that carries the surface, and it has its collider
        // before the surface is added and handed to the navigation component.
        var ground = scene.CreateObject("Ground", landscape.Node);
        ground.Node.Position = center;
        ground.AddComponent<BoxCollider>().Size = size;
        var surface = landscape.AddComponent<NavigationSurface>();
        var navigation = scene.CreateObject("Navigation").AddComponent<NavigationConfig>();
        navigation.NavMeshData = surface;
        world.WorldGameObject.NavigationConfig = navigation;
        return navigation;
    }
}
