/*
 * Runs the world controller tick by tick until one region has respawned four times, then checks
 * which level record each respawn used. The initial spawn creates level 0, and a respawn is
 * noticed when the region's state object is replaced by a new one. The controller's check timer is
 * static, so the world's clock is aligned with it before anything spawns.
 */
using System.Numerics;
using Vask.Engine.Physics;
using Vask.Rpg.Tests.Behaviour;

namespace Vask.Rpg.Tests.Model;

/// <summary>The world's respawn check driving the spawn rules: levels, records and timing.</summary>
public class RegionLevelTests
{
    [Fact]
    public void A_region_climbs_one_level_per_respawn_and_keeps_its_last_record_past_it()
    {
        using var world = new BehaviourWorld();
        var ground = world.Host.Context.Scene.CreateObject("Ground");
        // A box of height 1 centred at -0.5 puts its top at y = 0, just under the spawn points.
        ground.Node.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var rat = new BehaviourKinds().Rat();
        // Level n spawns n + 1 rats, so the unit count alone reveals which record was used.
        var records = Enumerable.Range(0, 3).Select(level => new RegionRespawn
        {
            Id = 3,
            Level = level,
            RecoveryIntervalSeconds = 5f,
            NeedRespawnPercentLimit = 0f,
            RegionArea = new Bounds(new Vector3(90f, 0f, 90f), Vector3.One),
            SpawnData = new SpawnData
            {
                Units = [.. Enumerable.Range(0, level + 1).Select(i => new UnitSpawnPointData { UnitConfig = rat, Position = new Vector3(i, 0.5f, 0f) })],
            },
        }).ToList();
        // The records are listed out of order, so they must be found by their Level and not by
        // list position.
        world.WorldGameObject.SpawnConfig = new SpawnConfig { RegionUnitRespawns = [records[1], records[0], records[2]] };

        // The respawn timer carries over from earlier worlds of the process.
        world.World.CurrentTime = Logic.WorldController.NextCheckRespawnTime;
        world.WorldGameObject.InitialSpawn();
        Assert.True(world.World.TryGetRegionSpawnState(3, out var first));
        Assert.Same(records[0], first.Config);
        Assert.Single(world.World.AllUnits);

        var seen = new List<(int Level, RegionRespawn Config, int Units, double Time)>();
        var last = first;
        // The tick limit ends the loop after 100 simulated seconds if respawns stop, so a failure
        // shows up in the assertions instead of hanging.
        for (var tick = 0; tick < 200 && seen.Count < 4; tick++)
        {
            Logic.WorldController.Update(0.5f);
            world.World.TryGetRegionSpawnState(3, out var now);
            if (!ReferenceEquals(now, last))
            {
                seen.Add((now.Level, now.Config, world.World.AllUnits.Count, world.World.CurrentTime));
                last = now;
            }
        }

        Assert.Equal([1, 2, 3, 4], seen.Select(s => s.Level));
        // Levels keep counting to 4, but records exist only up to level 2, so the last one is used
        // again.
        Assert.Equal([records[1], records[2], records[2], records[2]], seen.Select(s => s.Config));
        Assert.Equal([2, 3, 3, 3], seen.Select(s => s.Units));
        // The small tolerance absorbs rounding in the accumulated clock.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.True(pair.Second.Time - pair.First.Time >= 11.0 - 1e-9));
        Assert.All(world.World.AllUnits, unit => Assert.NotNull(Logic.WorldController.GetController(unit)));
    }
}
