/*
 * Guards the rules that the shipped spawn records have to keep: gapless levels, a single player,
 * creature regions that grow harder, and a full range of items. The constructor starts a headless
 * host, loads the valley's world configuration and takes the spawn configuration from an instance
 * of its world object. The tests then only read those records with queries; the world itself is
 * never run.
 */
using Vask.Engine.Content;
using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Model;

/// <summary>The spawn set-up of the shipped world, as a designer would check it.</summary>
public sealed class ShippedSpawnTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SpawnConfig _spawns;

    public ShippedSpawnTests()
    {
        var options = new HostOptions();
        // The content assembly has to be in the options before the host is built from them, and
        // assets are loaded only after that.
        options.ContentAssemblies.Add(RpgContent.Assembly);
        _host = new HeadlessHost(options);
        var world = Assets.Load<WorldConfig>("Worlds/Valley");
        var template = world.WorldGameObject.Instantiate();
        _spawns = template.GetComponent<WorldGameObject>()!.SpawnConfig!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_region_has_one_record_per_level_from_zero()
    {
        foreach (var region in _spawns.RegionUnitRespawns.GroupBy(r => r.Id))
        {
            // Sorting makes the order of the records irrelevant, while gaps and duplicates still
            // fail: three records must give 0, 1, 2, so 0, 2, 2 is rejected.
            Assert.Equal(Enumerable.Range(0, region.Count()), region.Select(r => r.Level).Order());
        }
    }

    [Fact]
    public void Only_the_start_region_spawns_the_player_and_it_spawns_one_armed_player()
    {
        var players = _spawns.RegionUnitRespawns
            .SelectMany(r => r.SpawnData!.Units.Select(u => (Region: r, Unit: u)))
            .Where(p => p.Unit.UnitConfig.StartAIState == AIStates.Player)
            .ToList();

        // Fails on no player as well as on two, counted over all regions and levels, and hands
        // back the one pair for the checks below.
        var (region, unit) = Assert.Single(players);
        Assert.Equal(0, region.Level);
        Assert.Single(region.SpawnData!.AllSpawns);
        Assert.Contains(unit.Equipments, e => e.EquipType is EquipType.OneHand or EquipType.TwoHand);
        Assert.True(region.RegionArea.Contains(unit.Position));

        // Alive, the player is never "gone": only a dead player's region respawns it.
        Assert.Equal(1f, region.NeedRespawnPercentLimit);
    }

    [Theory]
    [InlineData(AIStates.RatAIIdleRandomWalk)]
    [InlineData(AIStates.SpiderAIIdleRandomWalk)]
    public void Creature_regions_grow_and_strengthen_over_levels_zero_to_two(AIStates kind)
    {
        // The count check matters because All is true for an empty list: without it, a region that
        // holds only items would pass as a creature region of either kind.
        var regions = _spawns.RegionUnitRespawns
            .Where(r => r.SpawnData!.Units.Count > 0 && r.SpawnData.Units.All(u => u.UnitConfig.StartAIState == kind))
            .GroupBy(r => r.Id)
            .ToList();

        Assert.True(regions.Count >= 2, $"at least two regions of {kind}");
        foreach (var region in regions)
        {
            var levels = region.OrderBy(r => r.Level).ToList();
            // Once this holds, an index into the lists below equals the level.
            Assert.Equal([0, 1, 2], levels.Select(r => r.Level));
            var counts = levels.Select(r => r.SpawnData!.Units.Count).ToList();
            var health = levels.Select(r => r.SpawnData!.Units.Sum(u => u.UnitConfig.GetParameter(DependedParameters.MaxHealth))).ToList();
            var strongest = levels.Select(r => r.SpawnData!.Units.Max(u => u.UnitConfig.GetParameter(DependedParameters.MaxHealth))).ToList();
            // The number must rise from level 0 to 1 but may then stay: 2, 3, 3 passes and 2, 2, 3
            // fails. Total health must rise at both steps, so a level with no more creatures needs
            // tougher ones.
            Assert.True(counts[0] < counts[1] && counts[1] <= counts[2], $"region {region.Key}: {string.Join(", ", counts)} creatures");
            Assert.True(health[0] < health[1] && health[1] < health[2], $"region {region.Key}: {string.Join(", ", health)} health");
            // Only the two ends are compared; the strongest creature of level 1 is left free.
            Assert.True(strongest[0] < strongest[2], $"region {region.Key} gets stronger creatures");
            Assert.All(levels, r => Assert.All(r.SpawnData!.Units, u => Assert.True(r.RegionArea.Contains(u.Position), $"{u.UnitConfig.Name} of region {r.Id} level {r.Level} lies outside its area")));
        }
    }

    [Fact]
    public void The_item_regions_lay_out_every_weapon_shell_armour_and_plain_items()
    {
        var items = _spawns.RegionUnitRespawns.SelectMany(r => r.SpawnData!.Items).Select(i => i.InventoryItemConfig).ToList();
        var kinds = items.OfType<HumanoidEquipConfig>().Select(e => e.EquipType).ToHashSet();

        // The first set is the required minimum, so further kinds of equipment in the regions do
        // no harm.
        Assert.Superset(
            new HashSet<EquipType>
            {
                EquipType.OneHand, EquipType.TwoHand, EquipType.Spear, EquipType.Daggers, EquipType.Shield, EquipType.Bow,
                EquipType.CrossBow, EquipType.Shells, EquipType.Helmet, EquipType.Cloth, EquipType.Ring, EquipType.Bracelet, EquipType.Amulet,
            },
            kinds);
        Assert.Contains(items, i => i is not HumanoidEquipConfig);
        var shells = items.OfType<WeaponEquipConfig>().Where(e => e.EquipType == EquipType.Shells).ToList();
        // A placed bow or crossbow needs at least one compatible shell among the items that are
        // placed too.
        Assert.All(items.OfType<WeaponEquipConfig>().Where(e => e.EquipType is EquipType.Bow or EquipType.CrossBow),
            weapon => Assert.Contains(shells, s => weapon.CompatibleShells.Contains(s)));
    }
}
