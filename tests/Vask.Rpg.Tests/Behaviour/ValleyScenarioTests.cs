/*
 * Plays the shipped valley by moving the player, steering or pressing a button, and then running
 * the world with Play until a condition holds or the given seconds have passed. Play's result
 * tells whether the condition was met, and the conditions often record what happened on the way as
 * well. The hillside test first searches the height field directly, then uses the steepest open
 * spot it found as the place to jump. The remaining tests let the world run untouched and look at
 * its creatures.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Geometry;

namespace Vask.Rpg.Tests.Behaviour;

/// <summary>The shipped valley played as a new player would: a quiet start, both ledges, a jump on a hillside, spiders on walls.</summary>
public sealed class ValleyScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so a
    /// moved player or a wandering spider does not carry over into the next case.
    /// </summary>
    private readonly ShippedWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("Ruins/Terrace", -46f, -68f, UnitActionTypes.Climb, 4.4f)]
    [InlineData("Ruins/Lookout", -30f, -54f, UnitActionTypes.ClimbBig, 6.8f)]
    public void The_player_walks_up_to_each_ledge_from_the_start_side_and_climbs_it(string ledge, float x, float z, UnitActionTypes climb, float top)
    {
        var world = _world;
        var player = world.Player;
        var centre = world.World.SceneObject.FindChild(ledge)!.Node.Position;
        world.MovePlayer(new Vector3(x, 3.5f, z));
        // The move leaves the player at a fixed height, so the world runs until they stand on the
        // ground with no action in progress. Otherwise the walk would start during the landing.
        world.Play(() => player.PhysicSurfaceType == PhysicSurfaceTypes.OnGround && !player.ActionState.InProcess, 3);

        // Walk at the ledge until it blocks the way, then press jump.
        var last = player.Position;
        var stuck = 0;
        var blocked = world.Play(() =>
        {
            world.SteerPlayerTo(centre, 1f);
            // Counts consecutive checks in which the player moved less than 0.01; a longer step or
            // a running action sets it back to 0. Six in a row are needed, so one slow step does
            // not pass for a blocked way.
            stuck = !player.ActionState.InProcess && Vector3.Distance(last, player.Position) < 0.01f ? stuck + 1 : 0;
            last = player.Position;
            return stuck > 5;
        }, 15);
        Assert.True(blocked, $"the player reached the side of {ledge}: {player.Position}");

        var climbs = new List<UnitActionTypes>();
        world.Input.SetButtonPressed(ButtonTypes.Jump);
        var done = world.Play(() =>
        {
            if (player.ActionState.InProcess && !climbs.Contains(player.ActionState.Type))
            {
                climbs.Add(player.ActionState.Type);
            }

            // At least one action must have been seen before standing still counts as finished.
            // Without that, the wait could end before the button press has taken effect.
            return climbs.Count > 0 && !player.ActionState.InProcess && player.PhysicSurfaceType == PhysicSurfaceTypes.OnGround;
        }, 5);

        Assert.True(done, $"the climb ended: {player.Position}");
        // The whole list is compared, so a plain jump before the climb, or a second kind of climb
        // after it, fails the test too.
        Assert.Equal([climb], climbs);
        // The height is compared after rounding to one decimal: 4.43 passes for 4.4, 4.46 does
        // not.
        Assert.Equal(top, player.Position.Y, 1);
    }

    [Fact]
    public void Jump_on_the_steepest_open_hillside_jumps_and_no_slope_of_the_valley_reads_as_a_ledge()
    {
        var field = Assets.Load<TerrainData>("Worlds/ValleyTerrain").HeightField;
        var climb = SimulationConfig.I.ClimbHeight;

        // A climb finds a top between 0.3 m and the climb height one metre ahead: the ground itself
        // must never rise that much in a metre anywhere a player walks.
        var steepest = (Rise: 0f, At: Vector3.Zero, Dir: Vector3.Zero);
        // Two maxima are kept. The first covers all sampled ground and backs the claim about
        // slopes; the second leaves out built places, so that the jump is tried where no wall can
        // be climbed.
        var steepestOpen = steepest;
        for (var x = -180f; x <= 180f; x += 1f)
        {
            for (var z = -180f; z <= 180f; z += 1f)
            {
                var h = field.SampleHeight(x, z);
                // Only the starting point is tested against -1. A neighbour below it is still
                // sampled, but gives no positive rise from higher ground.
                if (h < -1f)
                {
                    continue;
                }

                for (var k = 0; k < 8; k++)
                {
                    // Eight directions, 45 degrees apart, each of length 1, so diagonals also
                    // measure the rise over one metre. k = 0 points along +Z and k = 2 along +X.
                    var dir = new Vector3(MathF.Sin(k * MathF.PI / 4f), 0f, MathF.Cos(k * MathF.PI / 4f));
                    var rise = field.SampleHeight(x + dir.X, z + dir.Z) - h;
                    if (rise > steepest.Rise)
                    {
                        steepest = (rise, new Vector3(x, h, z), dir);
                    }

                    if (rise > steepestOpen.Rise && FarFromBuilt(x, z))
                    {
                        steepestOpen = (rise, new Vector3(x, h, z), dir);
                    }
                }
            }
        }

        Assert.True(steepest.Rise < 0.3f, $"the ground rises {steepest.Rise} m in a metre at {steepest.At}");
        // Keeps the check above meaningful: with a climb height of 0.3 or less there would be no
        // range of tops to stay clear of.
        Assert.True(climb > 0.3f);

        var player = _world.Player;
        steepest = steepestOpen;
        _world.MovePlayer(steepest.At + new Vector3(0f, 0.05f, 0f));
        // Atan2(X, Z) undoes the (sin, cos) layout of the sampled direction and so turns the
        // player uphill. A direction of (1, 0, 0) gives a quarter turn.
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(steepest.Dir.X, steepest.Dir.Z));
        _world.PlayerController.Input.LookAxis = steepest.Dir;
        _world.Play(() => player.PhysicSurfaceType == PhysicSurfaceTypes.OnGround && !player.ActionState.InProcess, 3);

        var started = new List<UnitActionTypes>();
        _world.Input.SetButtonPressed(ButtonTypes.Jump);
        _world.Play(() =>
        {
            if (player.ActionState.InProcess && !started.Contains(player.ActionState.Type))
            {
                started.Add(player.ActionState.Type);
            }

            return started.Count > 0;
        }, 2);
        Assert.Equal([UnitActionTypes.Jump], started);
    }

    [Fact]
    public void Nothing_hostile_reaches_a_player_who_waits_at_the_start_for_thirty_seconds()
    {
        var player = _world.Player;
        var hits = 0;
        player.OnHit += _ => hits++;
        // The condition never holds, so the full thirty seconds are played.
        _world.Play(() => false, 30);

        Assert.Equal(0, hits);
        Assert.DoesNotContain(_world.State.AllUnits, u => u.UnitAIData.AttackList.Contains(player));
        // The player is left out, as their own distance of 0 would be the minimum. Min throws on
        // an empty sequence, so the valley must hold at least one other unit.
        var nearest = _world.State.AllUnits.Where(u => !ReferenceEquals(u, player)).Min(u => Vector3.Distance(u.Position, player.Position));
        Assert.True(nearest > 40f, $"a creature wandered to {nearest} m from the start");
    }

    [Fact]
    public void Spiders_by_the_crag_and_the_hollow_walk_onto_the_walls()
    {
        var spiders = _world.Units(AIStates.SpiderAIIdleRandomWalk).ToList();
        Assert.True(spiders.Count >= 2);
        var onWall = new HashSet<UnitState>();
        _world.Play(() =>
        {
            // For an up axis of length 1, Y below 0.5 means a tilt of more than 60 degrees. The
            // set remembers a spider that has since come back down.
            foreach (var s in spiders.Where(s => s.UpAxis.Y < 0.5f))
            {
                onWall.Add(s);
            }

            return onWall.Count == spiders.Count;
        }, 240);

        Assert.True(onWall.Count >= 1, "no spider walked onto a wall");
        // Measures where these spiders are when play ends, not where they were on the wall.
        Assert.All(onWall, s => Assert.True(Vector3.Distance(s.Position, s.UnitAIData.HomePosition) < 12f));
    }

    // Away from the ruins, the house, the crag and the hollow, whose walls a jump may rightly climb.
    private static bool FarFromBuilt(float x, float z)
    {
        (float X, float Z, float R)[] built = [(-46f, -58f, 8f), (-30f, -42f, 10f), (-78f, -60f, 10f), (-55f, 38f, 18f), (-100f, 50f, 11f)];
        return built.All(b => ((x - b.X) * (x - b.X)) + ((z - b.Z) * (z - b.Z)) > b.R * b.R);
    }
}
