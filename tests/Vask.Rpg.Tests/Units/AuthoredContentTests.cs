/*
 * Loads the shipped JSON content through a headless host and checks rules that code elsewhere
 * depends on, such as complete action sets, ordered move points and names in each language. Every
 * test opens its own host with NewHost before touching Assets and keeps it until the end. Tests
 * that sweep a folder list files under the host's asset root and turn paths into content names, so
 * new records are covered without editing the test; others name their record directly.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Units;

/// <summary>Every authored unit, item, action and simulation record loads; broken content fails here.</summary>
public sealed class AuthoredContentTests
{
    [Fact]
    public void Every_shipped_record_loads()
    {
        using var host = NewHost();
        // Content names are paths below this root without extension and with forward slashes on
        // every platform: Units/Humanoid.json becomes Units/Humanoid.
        var root = host.Context.Assets.Root;

        // Language tables are flat text maps read by the localiser, not records.
        var names = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(p => Path.ChangeExtension(Path.GetRelativePath(root, p), null).Replace('\\', '/'))
            .Where(n => !n.StartsWith("Localization/", StringComparison.Ordinal))
            .ToList();
        // Two known names prove that the search found the content; an empty list would let the
        // loop below pass without loading anything.
        Assert.Contains("Units/Humanoid", names);
        Assert.Contains("Actions/Spider", names);
        foreach (var name in names)
        {
            Assert.NotNull(host.Context.Assets.Load<Asset>(name));
        }
    }

    [Fact]
    public void The_maps_built_on_first_use_build_from_every_shipped_record()
    {
        using var host = NewHost();
        var root = host.Context.Assets.Root;
        // Only files directly in Units are listed, not those in subfolders.
        foreach (var path in Directory.EnumerateFiles(Path.Combine(root, "Units"), "*.json"))
        {
            var config = Assets.Load<UnitConfig>("Units/" + Path.GetFileNameWithoutExtension(path));

            // Each base value is listed once; a second entry would be a slip of the author.
            var types = config.BaseParameters.Select(p => p.Type).ToList();
            Assert.True(types.Distinct().Count() == types.Count, $"{config.Name} lists a base parameter twice");
            Assert.True(config.GetParameter(DependedParameters.MaxHealth) > 0f, $"{config.Name} has no health");
            // Reading the dictionary is what builds it from the action list, so a record that
            // cannot be turned into a map fails here and not in play.
            Assert.NotEmpty(config.ActionsConfig!.ActionsDictionary);
        }

        var multipliers = Assets.Load<BootConfig>(BootConfig.ResourceName).Simulation.ActionsTurnYMultipliers!;
        Assert.Equal(0f, multipliers.Get(UnitActionTypes.DodgeLeft));
    }

    [Fact]
    public void The_humanoid_moves_like_a_person_of_one_metre_eighty()
    {
        using var host = NewHost();
        var actions = Assets.Load<UnitConfig>("Units/Humanoid").ActionsConfig!.ActionsDictionary;
        var simulation = Assets.Load<BootConfig>(BootConfig.ResourceName).Simulation;

        (UnitActionTypes Type, Vector3 Direction)[] dodges =
        [
            (UnitActionTypes.DodgeRight, Vector3.UnitX), (UnitActionTypes.DodgeLeft, -Vector3.UnitX),
            (UnitActionTypes.DodgeForward, Vector3.UnitZ), (UnitActionTypes.DodgeBack, -Vector3.UnitZ),
        ];
        foreach (var (type, direction) in dodges)
        {
            // Only the first variant's last point is measured, as that is where the dodge ends.
            var end = actions[type][0].Data.MoveTargetPoints[^1].Position;
            Assert.InRange(Vector3.Dot(end, direction), 1.6f, 2.4f);
            // Subtracting the part along the direction leaves the sideways drift. An end at (-1.9,
            // 0, 0) for DodgeLeft gives 1.9 along -x and a drift of 0.
            Assert.InRange((end - Vector3.Dot(end, direction) * direction).Length(), 0f, 0.01f);
        }

        // A climb's first point lifts the body over the highest ledge it is used for; the end is put on the ledge.
        Assert.True(actions[UnitActionTypes.Climb][0].Data.MoveTargetPoints[0].Position.Y > simulation.ClimbHeight);
        Assert.True(actions[UnitActionTypes.ClimbBig][0].Data.MoveTargetPoints[0].Position.Y > simulation.ClimbBigHeight);
        // The lift and the end need a point each, so one point is not enough.
        Assert.All(new[] { UnitActionTypes.Climb, UnitActionTypes.ClimbBig }, t => Assert.True(actions[t][0].Data.MoveTargetPoints.Length >= 2));

        var jump = actions[UnitActionTypes.Jump][0].Data;
        // Take-off happens at the jump's event, so there must be exactly one, within the first
        // quarter of the action; a later one would leave the body on the ground while the jump
        // plays.
        Assert.InRange(Assert.Single(jump.Events).Time, 0f, jump.Duration / 4f);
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
        // An action missing from this map cannot start, and an unchecked start of it throws.
        Assert.All(required, t => Assert.True(humanoid.ContainsKey(t), $"missing {t}"));
        UnitActionTypes[] simple = [UnitActionTypes.SimpleAttackOneHand, UnitActionTypes.SimpleAttackTwoHand, UnitActionTypes.SimpleAttackBow, UnitActionTypes.SimpleAttackCrossbow, UnitActionTypes.Punch, UnitActionTypes.Kick];
        // Starts rotate through the variants, so a list of one would repeat the same movement each
        // time.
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
        // Goes through the raw list and not the dictionary's first entries, so every variant is
        // checked.
        foreach (var container in config.ActionsConfig.Actions)
        {
            var data = container.Data;
            Assert.True(data.Duration > 0f, $"{container.Type} has no duration");
            Assert.All(data.Events, e => Assert.InRange(e.Time, 0f, data.Duration));
            Assert.All(data.MoveTargetPoints, p => Assert.InRange(p.Time, 0f, data.Duration));
            var times = data.MoveTargetPoints.Select(p => p.Time).ToList();
            // A list equals its sorted copy only if it is already ascending. Equal times pass:
            // 0.2, 0.5, 0.5 is accepted, 0.5, 0.2 is not.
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
        // The permanent shell lets a unit shoot in any stance with nothing equipped, so the
        // spider's ranged attack depends on this entry.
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
        // The lookup key is the item's content name, such as Items/Bow, at the top level of the
        // table. Only its presence is checked, and Assert.All reports all the missing names
        // together instead of stopping at the first.
        Assert.All(items, key => Assert.True(table.RootElement.TryGetProperty(key, out _), $"{language} has no name for {key}"));
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The content assembly is added to the options
    /// first, because the host receives them in its constructor.
    /// </summary>
    internal static HeadlessHost NewHost()
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        return new HeadlessHost(options);
    }
}
