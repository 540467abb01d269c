using System.Numerics;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

/// <summary>The hero close up in daylight, as a player judges the look of the game.</summary>
[Collection(WindowCollection.Name)]
public sealed class LookPlayTests(WindowFixture window)
{
    [Fact]
    public void The_hero_close_up_from_behind_and_from_the_front_is_drawn_shaded()
    {
        var input = new Vask.Engine.Input.ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);
        Frames(host, 10);
        var world = Logic.CurrentWorldState;
        var player = world.PlayerUnitState!;
        foreach (var unit in world.AllUnits.ToList())
        {
            if (!ReferenceEquals(unit, player))
            {
                world.Remove(unit);
            }
        }

        var controller = Logic.WorldController.PlayerUnitController!;
        var look = Vector3.Normalize(new Vector3(player.ForwardAxis.X, -0.25f, player.ForwardAxis.Z));
        controller.Input.LookAxis = look;
        Frames(host, 40);
        window.Shot(host, "look-hero-back");

        // Turned to face the eye: the camera stays where the look axis puts it.
        var flat = Vector3.Normalize(new Vector3(-look.X, 0f, -look.Z));
        for (var i = 0; i < 20; i++)
        {
            player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
            Frames(host, 1);
        }

        var shot = window.ScreenshotPath("look-hero-front");
        window.Shot(host, "look-hero-front");
        Assert.True(ScreenshotCheck.DistinctColours(shot) > 400, "the hero close up looks flat");
    }

    [Fact]
    public void The_hero_wears_a_ring_a_bracelet_and_an_amulet_where_they_are_seen()
    {
        var input = new Vask.Engine.Input.ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);
        Frames(host, 10);
        var world = Logic.CurrentWorldState;
        var player = world.PlayerUnitState!;
        foreach (var unit in world.AllUnits.Where(u => !ReferenceEquals(u, player)).ToList())
        {
            world.Remove(unit);
        }

        foreach (var name in new[] { "Items/SilverRing", "Items/CopperBracelet", "Items/BoneAmulet" })
        {
            var item = Vask.Engine.Content.Assets.Load<WeaponEquipConfig>(name);
            player.AddInventory(item, 1);
            Assert.True(player.TryEquip(item, true));
        }

        // Seen from the front and a little above, where the neck, the wrist and the hand all show.
        var controller = Logic.WorldController.PlayerUnitController!;
        var look = Vector3.Normalize(new Vector3(player.ForwardAxis.X, -0.3f, player.ForwardAxis.Z));
        controller.Input.LookAxis = look;
        var flat = Vector3.Normalize(new Vector3(-look.X, 0f, -look.Z));
        for (var i = 0; i < 40; i++)
        {
            player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
            Frames(host, 1);
        }

        var equipment = WorldViewer.I.TryGetView(player)!.SceneObject.GetComponent<UnitEquipmentsView>()!;
        window.Shot(host, "look-hero-jewellery");
        var shown = equipment.SpawnedViews.Select(v => v.SceneObject.Name).ToList();
        Assert.Contains("SilverRingModel", shown);
        Assert.Contains("CopperBraceletModel", shown);
        Assert.Contains("BoneAmuletModel", shown);
    }
}
