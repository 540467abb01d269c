using Vask.Engine.Content;
using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Units;

/// <summary>Every authored unit, item, action and simulation record loads; broken content fails here.</summary>
public sealed class AuthoredContentTests
{
    private static readonly string[] Folders = ["Units", "Items", "Actions", "Simulation", "Sandbox"];

    [Fact]
    public void Every_record_of_the_unit_folders_loads()
    {
        using var host = NewHost();
        var names = Folders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(host.Context.Assets.Root, f), "*.json", SearchOption.AllDirectories))
            .Select(p => Path.ChangeExtension(Path.GetRelativePath(host.Context.Assets.Root, p), null).Replace('\\', '/'))
            .ToList();
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            Assert.NotNull(host.Context.Assets.Load(name, typeof(Asset)));
        }
    }

    [Fact]
    public void The_humanoid_can_do_every_action_a_person_needs()
    {
        using var host = NewHost();
        var humanoid = Assets.Load<UnitConfig>("Units/Humanoid").ActionsConfig!.ActionsDictionary;
        UnitActionTypes[] required =
        [
            UnitActionTypes.SimpleAttackOneHand, UnitActionTypes.PowerAttackOneHand, UnitActionTypes.SimpleAttackTwoHand,
            UnitActionTypes.PowerAttackTwoHand, UnitActionTypes.SimpleAttackBow, UnitActionTypes.SimpleAttackCrossbow,
            UnitActionTypes.Kick, UnitActionTypes.Punch, UnitActionTypes.DodgeRight, UnitActionTypes.DodgeLeft,
            UnitActionTypes.DodgeForward, UnitActionTypes.DodgeBack, UnitActionTypes.Jump, UnitActionTypes.Landing,
            UnitActionTypes.LandingHard, UnitActionTypes.Climb, UnitActionTypes.ClimbBig, UnitActionTypes.Hit,
            UnitActionTypes.BigHit, UnitActionTypes.FatalHit, UnitActionTypes.PickUp,
            UnitActionTypes.IdleToMeleeFighting, UnitActionTypes.IdleToMeleeOneHand, UnitActionTypes.IdleToMeleeTwoHand,
            UnitActionTypes.IdleToRangeBow, UnitActionTypes.IdleToRangeCrossbow, UnitActionTypes.MeleeFightingToIdle,
            UnitActionTypes.MeleeOneHandToIdle, UnitActionTypes.MeleeTwoHandToIdle, UnitActionTypes.RangeBowToIdle,
            UnitActionTypes.RangeCrossbowToIdle,
        ];
        Assert.All(required, t => Assert.True(humanoid.ContainsKey(t), $"missing {t}"));
        UnitActionTypes[] simple = [UnitActionTypes.SimpleAttackOneHand, UnitActionTypes.SimpleAttackTwoHand, UnitActionTypes.SimpleAttackBow, UnitActionTypes.SimpleAttackCrossbow, UnitActionTypes.Punch, UnitActionTypes.Kick];
        Assert.All(simple, t => Assert.True(humanoid[t].Count >= 2, $"{t} has one variant"));
    }

    [Theory]
    [InlineData("Units/Humanoid")]
    [InlineData("Units/Rat")]
    [InlineData("Units/Spider")]
    public void Every_kind_has_its_reactions_and_its_actions_keep_their_points_within_their_duration(string unit)
    {
        using var host = NewHost();
        var config = Assets.Load<UnitConfig>(unit);
        var actions = config.ActionsConfig!.ActionsDictionary;
        Assert.True(actions.ContainsKey(UnitActionTypes.FatalHit));
        Assert.True(actions.ContainsKey(UnitActionTypes.Landing));
        foreach (var container in config.ActionsConfig.Actions)
        {
            var data = container.Data;
            Assert.True(data.Duration > 0f, $"{container.Type} has no duration");
            Assert.All(data.Events, e => Assert.InRange(e.Time, 0f, data.Duration));
            Assert.All(data.MoveTargetPoints, p => Assert.InRange(p.Time, 0f, data.Duration));
            var times = data.MoveTargetPoints.Select(p => p.Time).ToList();
            Assert.Equal(times.Order(), times);
        }
    }

    [Fact]
    public void The_shipped_simulation_constants_name_the_turn_multipliers()
    {
        using var host = NewHost();
        var boot = Assets.Load<BootConfig>(BootConfig.ResourceName);
        Assert.NotNull(boot.Simulation.ActionsTurnYMultipliers);
        Assert.Equal(2f, boot.Simulation.ActionsTurnYMultipliers.Get(UnitActionTypes.SimpleAttackBow));
    }

    [Fact]
    public void The_spider_sticks_to_walls_and_always_has_a_ranged_shell()
    {
        using var host = NewHost();
        var spider = Assets.Load<UnitConfig>("Units/Spider");
        Assert.True(spider.CanStickingToWalls);
        Assert.Equal(EquipType.Shells, spider.PermanentRangeShell!.EquipType);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void Every_item_has_a_name_in_each_language(string language)
    {
        using var host = NewHost();
        var root = host.Context.Assets.Root;
        using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Localization", language + ".json")));
        var items = Directory.EnumerateFiles(Path.Combine(root, "Items"), "*.json")
            .Select(p => "Items/" + Path.GetFileNameWithoutExtension(p));
        Assert.All(items, key => Assert.True(table.RootElement.TryGetProperty(key, out _), $"{language} has no name for {key}"));
    }

    internal static HeadlessHost NewHost()
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        return new HeadlessHost(options);
    }
}
