/*
 * Plays fights, wandering, a ranged shot and a region respawn through the running game loop, not
 * by updating single states. Each test picks its creatures from the ShippedWorld, sets the scene,
 * then hands Play a step that works the controls or records what it sees and returns true when the
 * awaited event has come. Play calls the step before each frame and once more after the last, so a
 * false result means the time ran out. The assertions then read the units and records left behind.
 */
using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Rpg.Tests.Behaviour;

/// <summary>Whole-world runs on the shipped world, the player driven through the input hub.</summary>
public sealed class ShippedWorldScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts from its own
    /// world, and Dispose clears the static Logic state before the next.
    /// </summary>
    private readonly ShippedWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_player_walks_to_a_rat_draws_the_sword_and_kills_it()
    {
        var world = _world;
        var player = world.Player;
        var rat = world.Nearest(AIStates.RatAIIdleRandomWalk, player.Position);
        Assert.True(player.CurrentEquipment.Any(e => e.EquipType == EquipType.OneHand), "the player starts with a sword");

        var reached = world.Play(() =>
        {
            // Steering is worked out anew each frame because both units can move; forward movement
            // applies only while the rat is within 45 degrees of the player's look.
            world.SteerPlayerTo(rat.Position, 1f);
            return Vector3.Distance(player.Position, rat.Position) < 3f;
        }, 30);
        Assert.True(reached, $"the player got near the rat: {player.Position} to {rat.Position}");

        var drawn = world.Play(() =>
        {
            // Zero forward keeps the player turning towards the rat on the spot while the attack
            // button brings it into the melee state.
            world.SteerPlayerTo(rat.Position, 0f);
            world.Input.SetButtonPressed(ButtonTypes.SimpleAttack);
            return player.FightingState == UnitFightingStates.Melee;
        }, 5);
        Assert.True(drawn, "the sword is drawn");

        world.Input.SetButtonPressed(ButtonTypes.Focus);
        var killed = world.Play(() =>
        {
            // Focus is pressed again on any frame where the target is not this very rat, so the
            // blows are not spent on another unit.
            if (!ReferenceEquals(world.PlayerController.Input.FocusTarget, rat))
            {
                world.Input.SetButtonPressed(ButtonTypes.Focus);
            }

            var close = Vector3.Distance(player.Position, rat.Position) < 1.3f;
            // A quarter of full forward closes the gap slowly, and the player halts within 1.3,
            // where it starts to strike.
            world.Input.SetMoveAxis(new Vector2(0f, close ? 0f : 0.25f));
            if (close)
            {
                world.Input.SetButtonPressed(ButtonTypes.SimpleAttack);
            }

            // Either death ends the loop, so the assertions below can tell a time-out from a lost
            // fight.
            return rat.IsDead || player.IsDead;
        }, 30);

        Assert.True(killed, "the fight ended");
        Assert.True(rat.IsDead, "the rat is dead");
        Assert.False(player.IsDead, "the player lives");
    }

    [Fact]
    public void Left_alone_the_creatures_wander_near_their_homes()
    {
        var world = _world;
        var creatures = world.Units(AIStates.RatAIIdleRandomWalk).Concat(world.Units(AIStates.SpiderAIIdleRandomWalk)).ToList();
        var farthest = creatures.ToDictionary(c => c, _ => 0f);

        world.Play(() =>
        {
            foreach (var creature in creatures)
            {
                // Measured from the home position and without height, so slopes do not count as
                // straying.
                var offset = creature.Position - creature.UnitAIData.HomePosition;
                farthest[creature] = MathF.Max(farthest[creature], new Vector2(offset.X, offset.Z).Length());
            }

            // Never true, so the run lasts the full 60 seconds and Play's result is of no
            // interest.
            return false;
        }, 60);

        // Empty attack lists show that the distances come from wandering and not from a chase.
        Assert.All(creatures, c => Assert.Empty(c.UnitAIData.AttackList));
        // The division is whole-numbered: of 7 creatures, 3 must have gone more than 1 from home.
        Assert.True(creatures.Count(c => farthest[c] > 1f) >= creatures.Count / 2, $"most creatures walked: {string.Join(", ", farthest.Values)}");
        Assert.All(creatures, c => Assert.True(farthest[c] < 9f, $"{c.UnitConfig.Name} strayed {farthest[c]} from home"));
    }

    [Fact]
    public void A_rat_that_sees_the_player_chases_it_and_bites_until_the_player_dies()
    {
        var world = _world;
        var player = world.Player;
        var rat = world.Nearest(AIStates.RatAIIdleRandomWalk, player.Position);
        var controller = Logic.WorldController.GetController(rat)!;
        var home = rat.UnitAIData.HomePosition;
        // Starts the player about 9 away, which is why coming within 1.5 later counts as a chase.
        world.MovePlayer(rat.Position + new Vector3(9f, 0.5f, 0f));
        var bites = 0;
        // Hits from other units are left out, so the count proves that this rat did the biting.
        player.OnHit += hit => bites += ReferenceEquals(hit.UnitSource, rat) ? 1 : 0;
        var closest = float.MaxValue;

        var died = world.Play(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(rat.Position, player.Position));
            return player.IsDead;
        }, 240);

        Assert.True(died, $"the player died; the rat bit {bites} times and came within {closest}");
        Assert.True(bites > 0);
        Assert.True(Vector3.Distance(rat.Position, home) > 3f || closest < 1.5f, "the rat came after the player");

        // With its enemy dead the rat goes back to wandering.
        world.Play(() => false, 1);
        Assert.IsAssignableFrom<RatIdleAIState>(controller.AIState);
    }

    [Fact]
    public void A_spider_shoots_at_the_player_from_range()
    {
        var world = _world;
        var player = world.Player;
        var spider = world.Nearest(AIStates.SpiderAIIdleRandomWalk, player.Position);
        world.MovePlayer(spider.Position + new Vector3(0f, 0.5f, 8f));
        var shots = new List<ArrowData>();
        void OnShoot(ArrowData arrow)
        {
            if (ReferenceEquals(arrow.Hit.UnitSource, spider))
            {
                shots.Add(arrow);
            }
        }

        // The event is static and outlives the world, so the handler is a named local function
        // that the finally block can remove even when an assertion fails.
        UnitController.GlobalOnShoot += OnShoot;
        try
        {
            var shot = world.Play(() => shots.Count > 0, 20);
            Assert.True(shot, "the spider shot");
        }
        finally
        {
            UnitController.GlobalOnShoot -= OnShoot;
        }

        // Taken before the player is moved, since the check further down is about the range at
        // which the spider fired.
        var distance = Vector3.Distance(spider.Position, player.Position);

        // The player steps aside: the spit flies on and strikes the ground.
        world.MovePlayer(player.Position + new Vector3(6f, 0f, 0f));
        var landed = 0;
        var onGround = 0;
        // Every way a shot can end raises landed, but only this one raises onGround, so a shot
        // that hits a unit or expires ends the wait and then fails the equality check.
        void OnGround(ArrowData arrow, RaycastHit hit) => (landed, onGround) = (landed + 1, onGround + 1);
        void OnUnit(ArrowData arrow, UnitState unit) => landed++;
        void OnExpired(ArrowData arrow) => landed++;
        UnitController.GlobalOnArrowImpactObject += OnGround;
        UnitController.GlobalOnArrowImpactUnit += OnUnit;
        UnitController.GlobalOnShootExpired += OnExpired;
        try
        {
            Assert.True(world.Play(() => landed > 0, 5), "the spit landed");
            Assert.Equal(1, onGround);
        }
        finally
        {
            UnitController.GlobalOnArrowImpactObject -= OnGround;
            UnitController.GlobalOnArrowImpactUnit -= OnUnit;
            UnitController.GlobalOnShootExpired -= OnExpired;
        }
        Assert.True(distance > spider.GetParameter(DependedParameters.MeleeAttackDist), $"it shot from {distance}, out of biting reach");
        Assert.Contains(player, spider.UnitAIData.AttackList);
        Assert.Same(spider.UnitConfig.PermanentRangeShell, shots[0].Config);
    }

    [Fact]
    public void A_region_whose_creatures_died_respawns_a_level_higher_after_its_interval_once_the_player_left()
    {
        const int meadowRats = 10;
        var world = _world;
        var record = world.Region(meadowRats);
        Assert.Equal(0, record.Level);
        // Health is set to zero directly, with no fight; States is filtered because it is not
        // typed as units alone.
        foreach (var unit in record.States.OfType<UnitState>())
        {
            unit.SetParameter(SpecificParameters.CurrentHealth, 0f);
        }

        // The player waits inside the region until well past its recovery interval.
        var inside = record.Config.RegionArea.Center;
        // Five seconds short of the respawn time, so the 30 seconds of play run about 25 past it.
        world.State.CurrentTime = record.RespawnTime - 5.0;
        var respawnedWhileInside = world.Play(() =>
        {
            // Put back every frame, so nothing can carry the player out of the region during the
            // wait.
            world.MovePlayer(inside);
            // A respawn shows as a different record object under the same id, so identity is
            // compared; the old record stays at hand for the checks at the end.
            return !ReferenceEquals(world.Region(meadowRats), record);
        }, 30);
        Assert.False(respawnedWhileInside, "no respawn with the player inside");

        world.MovePlayer(new Vector3(-60f, 3.3f, -75f));
        var respawned = world.Play(() => !ReferenceEquals(world.Region(meadowRats), record), 40);

        Assert.True(respawned, "the region respawned once the player left");
        var next = world.Region(meadowRats);
        Assert.Equal(1, next.Level);
        Assert.Equal(1, next.Config.Level);
        Assert.True(next.States.Count > record.States.Count);
        Assert.All(next.States.OfType<UnitState>(), unit => Assert.False(unit.IsDead));
        // The dead units must have left the world, not just been joined by new ones.
        Assert.All(record.States, old => Assert.DoesNotContain(old, world.State.AllUnits));
    }
}
