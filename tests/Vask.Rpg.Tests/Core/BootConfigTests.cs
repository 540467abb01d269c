/*
 * Checks where BootConfig.I takes its record from: the shipped resource when none was registered,
 * otherwise the record given last by an entry component or by Init. SimulationConfig.I and
 * PrefabsRoster.I have to follow the same record. Each test boots its own game first, which resets
 * the record and loads the main scene.
 */
using Vask.Engine.Content;

namespace Vask.Rpg.Tests.Core;

public sealed class BootConfigTests
{
    [Fact]
    public void An_entry_component_without_a_record_leaves_the_lookup_to_the_resource_which_is_then_kept()
    {
        using var game = BootedGame.Start();
        var entry = new EntryPoint();
        game.Scene.CreateObject("SecondEntry").AddComponent(entry);

        var first = BootConfig.I;
        Assert.Same(Assets.Load<BootConfig>("BootConfig"), first);
        Assert.Same(first, BootConfig.I);
        Assert.Same(first.Simulation, SimulationConfig.I);
        Assert.Same(first.PrefabsRoster, PrefabsRoster.I);
    }

    [Fact]
    public void A_registered_record_is_used_instead_of_the_resource_and_a_replacement_is_followed_at_once()
    {
        using var game = BootedGame.Start();
        var shipped = Assets.Load<BootConfig>("BootConfig");
        // The simulation is a new object so that Assert.Same can tell this record from the shipped
        // one; world and roster are borrowed, as nothing here compares them.
        var own = new BootConfig { World = shipped.World, Simulation = new SimulationConfig(), PrefabsRoster = shipped.PrefabsRoster };
        game.Scene.CreateObject("OwnEntry").AddComponent(new EntryPoint { BootConfig = own });

        Assert.Same(own, BootConfig.I);
        Assert.Same(own.Simulation, SimulationConfig.I);

        // This replacement comes after the values have been read once, so a simulation cached from
        // the previous record would be caught.
        var other = new BootConfig { World = shipped.World, Simulation = new SimulationConfig(), PrefabsRoster = new PrefabsRoster() };
        BootConfig.Init(other);
        Assert.Same(other.Simulation, SimulationConfig.I);
        Assert.Same(other.PrefabsRoster, PrefabsRoster.I);
    }

    [Fact]
    public void The_shipped_root_record_names_a_world_a_simulation_and_a_ui_with_all_seven_screens()
    {
        using var game = BootedGame.Start();
        var boot = BootConfig.I;
        var screens = UIScreenPrefabs.I;

        Assert.NotNull(boot.World.WorldGameObject);
        Assert.NotNull(boot.Simulation);
        Assert.All(
            [screens.MainMenu, screens.PlayerController, screens.Inventory, screens.Pause, screens.Death, screens.Settings, screens.Dialog],
            Assert.NotNull);
        Assert.Same(Logic.UI.UIScreenManager, UIScreenManager.I);
    }
}
