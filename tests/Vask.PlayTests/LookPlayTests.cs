/*
 * Takes close pictures of the hero and of creatures and checks that they are drawn with enough
 * colours, that worn items appear, and that shadows behave. HeroAlone starts each test with a
 * world emptied of other units. The tests then aim the camera through the controller's look axis,
 * pose units by writing their position or rotation before each frame, and take a shot. The picture
 * checks are coarse, so equipment and creatures are also checked through their views.
 */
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
        using var host = HeroAlone(out var player);

        var controller = Logic.WorldController.PlayerUnitController!;
        // The look axis is the hero's heading tipped down by 0.25, about 14 degrees for a level
        // heading, so the camera sees the back from slightly above.
        var look = Vector3.Normalize(new Vector3(player.ForwardAxis.X, -0.25f, player.ForwardAxis.Z));
        controller.Input.LookAxis = look;
        Frames(host, 40);
        window.Shot(host, "look-hero-back");

        // Turned to face the eye: the camera stays where the look axis puts it.
        var flat = Vector3.Normalize(new Vector3(-look.X, 0f, -look.Z));
        for (var i = 0; i < 20; i++)
        {
            // Atan2(X, Z) gives the turn about Y that takes +Z to the wanted heading: (1, 0, 0)
            // gives 90 degrees. It is written before each frame so the hero can't turn back.
            player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
            Frames(host, 1);
        }

        var shot = window.ScreenshotPath("look-hero-front");
        window.Shot(host, "look-hero-front");
        // The check samples a grid of 48 by 48, 2304 points, of which more than 400 must differ in
        // colour. Shot alone asks for more than 2.
        Assert.True(ScreenshotCheck.DistinctColours(shot) > 400, "the hero close up looks flat");
    }

    [Fact]
    public void The_hero_wears_a_ring_a_bracelet_and_an_amulet_where_they_are_seen()
    {
        using var host = HeroAlone(out var player);

        foreach (var name in new[] { "Items/SilverRing", "Items/CopperBracelet", "Items/BoneAmulet" })
        {
            var item = Vask.Engine.Content.Assets.Load<WeaponEquipConfig>(name);
            player.AddInventory(item, 1);
            // An item must be in the inventory before it is equipped, and a refusal fails here
            // rather than as a missing model later.
            Assert.True(player.TryEquip(item, true));
        }

        // Seen from the front and a little above, where the neck, the wrist and the hand all show.
        var controller = Logic.WorldController.PlayerUnitController!;
        // The look axis is read from the hero's heading before the loop turns the hero round. Read
        // afterwards, it would put the camera behind the hero again.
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
        // The picture can't tell whether a small ring is there, so the spawned models are checked
        // by name.
        var shown = equipment.SpawnedViews.Select(v => v.SceneObject.Name).ToList();
        Assert.Contains("SilverRingModel", shown);
        Assert.Contains("CopperBraceletModel", shown);
        Assert.Contains("BoneAmuletModel", shown);
    }

    [Fact]
    public void The_hero_in_leather_armour_and_helmet_with_a_shield_is_drawn_in_them()
    {
        using var host = HeroAlone(out var player);

        HumanoidEquipConfig[] worn =
        [
            Vask.Engine.Content.Assets.Load<ClothEquipConfig>("Items/LeatherArmor"),
            Vask.Engine.Content.Assets.Load<WeaponEquipConfig>("Items/Helmet"),
            Vask.Engine.Content.Assets.Load<WeaponEquipConfig>("Items/Shield"),
        ];
        foreach (var item in worn)
        {
            player.AddInventory(item, 1);
            Assert.True(player.TryEquip(item, true), item.ToString());
        }

        // Three quarters from the front, where the cuirass, the pauldrons and the shield all show.
        var controller = Logic.WorldController.PlayerUnitController!;
        var look = Vector3.Normalize(new Vector3(player.ForwardAxis.X, -0.2f, player.ForwardAxis.Z));
        controller.Input.LookAxis = look;
        var flat = Vector3.Normalize(new Vector3(-look.X, 0f, -look.Z));
        // The extra 0.6 radians, about 34 degrees, turn the hero off the straight front view.
        var turned = MathF.Atan2(flat.X, flat.Z) + 0.6f;
        for (var i = 0; i < 40; i++)
        {
            player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned);
            Frames(host, 1);
        }

        var shot = window.ScreenshotPath("look-hero-armour");
        window.Shot(host, "look-hero-armour");
        // Armour is checked differently from the jewellery: its object is looked for among the
        // cloth links and must be active, not merely present.
        var cloth = WorldViewer.I.TryGetView(player)!.SceneObject.GetComponent<UnitClothView>()!;
        Assert.Contains(cloth.ClothObjectLinks, l => l.GameObject is { ActiveSelf: true } o && o.Name == "LeatherArmor");
        Assert.True(ScreenshotCheck.DistinctColours(shot) > 400, "the armoured hero looks flat");
    }

    [Theory]
    [InlineData("look-rat-spider-close", 4.5f, new[] { "Units/Rat", "Units/Spider" })]
    [InlineData("look-big-and-small-close", 5f, new[] { "Units/BigRat", "Units/Rat", "Units/Spider", "Units/BigSpider" })]
    [InlineData("look-big-and-small-far", 20f, new[] { "Units/BigRat", "Units/Rat", "Units/Spider", "Units/BigSpider" })]
    public void Creatures_seen_side_on_at_a_distance_show_their_shapes(string shotName, float distance, string[] kinds)
    {
        using var host = HeroAlone(out var player);

        var controller = Logic.WorldController.PlayerUnitController!;
        // Looking down on the near ones, out over the meadow at the far ones.
        controller.Input.LookAxis = Vector3.Normalize(new Vector3(player.ForwardAxis.X, distance < 10f ? -0.3f : -0.12f, player.ForwardAxis.Z));
        Frames(host, 30);

        // In a row across the view at the distance asked from the eye, to either side of the hero (the
        // camera looks over a shoulder, so the row is centred on the hero), turned side on.
        var eye = Vask.Engine.Rendering.Camera.Main!.Node.Position;
        var ahead = Vector3.Normalize(new Vector3(player.ForwardAxis.X, 0f, player.ForwardAxis.Z));
        // For a heading of +Z the cross product gives +X, so the units, turned to face along the
        // row, show their sides to the camera.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(across.X, across.Z));
        // Spacing grows with distance but not below 1.5: at 4.5 and 5 it is 1.5, at 20 it is 2.4.
        var spacing = MathF.Max(1.5f, distance * 0.12f);
        var placed = new List<(UnitState Unit, Vector3 At)>();
        for (var i = 0; i < kinds.Length; i++)
        {
            // Slot 0 is left out so that no creature stands in line with the hero: two kinds get
            // -1 and 1, four get -2, -1, 1 and 2.
            var slot = i < kinds.Length / 2 ? i - (kinds.Length / 2) : i - (kinds.Length / 2) + 1;
            // The first term is how far the hero stands to the side of the eye; adding it centres
            // the row on the hero and not on the camera.
            var lateral = Vector3.Dot(player.Position - eye, across) + (slot * spacing);
            var p = new Vector3(eye.X, player.Position.Y, eye.Z) + (ahead * distance) + (across * lateral);
            // The ray covers 20 above to 20 below the hero's height, so creatures stand on sloping
            // ground; without a hit they keep the hero's height.
            if (Vask.Engine.Physics.Physics.Raycast(p + new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 40f))
            {
                p = hit.Point;
            }

            var unit = new UnitState(Logic.CurrentWorldState.NextId, Vask.Engine.Content.Assets.Load<UnitConfig>(kinds[i]), p, side);
            Logic.CurrentWorldState.Add(unit);
            placed.Add((unit, p));
        }

        // Views come a moment after the units; shot soon after, before the creatures have moved far from where they stand.
        for (var f = 0; f < 150 && placed.Any(p => WorldViewer.I.TryGetView(p.Unit) is null); f++)
        {
            // The wait ends as soon as each unit has a view, or after 150 frames, 2.5 seconds.
            // Running out of frames doesn't fail here; the check after the shot does.
            Frames(host, 1);
        }

        for (var f = 0; f < 8; f++)
        {
            foreach (var (unit, at) in placed)
            {
                unit.Position = at;
                unit.Rotation = side;
            }

            Frames(host, 1);
        }

        var shot = window.ScreenshotPath(shotName);
        window.Shot(host, shotName);
        Assert.All(placed, p => Assert.NotNull(WorldViewer.I.TryGetView(p.Unit)));
        Assert.True(ScreenshotCheck.DistinctColours(shot) > 400, "the creatures look flat");
    }

    [Fact]
    public void With_disc_shadows_the_hero_darkens_the_ground_at_its_feet_and_the_sun_s_map_is_kept_while_nothing_still_moves()
    {
        using var host = HeroAlone(out var player);
        var options = host.Display.Renderer!.Options;
        var stats = Vask.Engine.Rendering.RenderStats.Of(host.Context);
        var discs = options.DiscShadows;
        options.DiscShadows = true;
        // With time stopped nothing moves, so a shadow redraw has no cause, and the two pictures
        // further down differ only by the hero's shadow.
        Vask.Engine.Timing.Time.TimeScale = 0f;
        try
        {
            // These frames let the shadow map be drawn once for the stopped world before the
            // counting starts.
            Frames(host, 5);
            var (calls, redraws) = (0, 0);
            for (var i = 0; i < 10; i++)
            {
                Frames(host, 1);
                (calls, redraws) = (calls + stats.ShadowDrawCalls, redraws + stats.ShadowRedraws);
            }

            // Draw calls and redraws are summed over ten frames, so a single one in any of them
            // fails the test.
            Assert.Equal((0, 0), (calls, redraws));

            // The ground between the feet and the eye, with the hero's disc and without it (the
            // hero casting nothing), the still world's shadows alike in both.
            var camera = Vask.Engine.Rendering.RenderWorld.Of(host.Context).MainCamera!;
            var toEye = camera.Node.Position - player.Position;
            // The point lies 0.12 units from the hero's position, level and towards the camera, so
            // the body doesn't hide it.
            var near = player.Position + (Vector3.Normalize(new Vector3(toEye.X, 0f, toEye.Z)) * 0.12f);
            var at = camera.WorldToScreenPoint(near);
            window.Shot(host, "shadow-disc");
            var parts = new List<Vask.Engine.Rendering.MeshRenderer>();
            WorldViewer.I.TryGetView(player)!.SceneObject.GetComponentsInChildren(parts);
            // The list is gathered once, so the parts switched off here are the same ones switched
            // on again after the second shot.
            foreach (var part in parts)
            {
                part.CastShadows = false;
            }

            Frames(host, 2);
            window.Shot(host, "shadow-disc-none");
            foreach (var part in parts)
            {
                part.CastShadows = true;
            }

            var with = Brightness(window.ScreenshotPath("shadow-disc"), at);
            var without = Brightness(window.ScreenshotPath("shadow-disc-none"), at);
            // The ground must be over 15 percent darker with the disc: if it measures 300 without,
            // it must measure below 255 with it.
            Assert.True(with < without * 0.85f, $"the ground at the hero's feet is {with:F0} with its disc and {without:F0} without");
        }
        finally
        {
            // Both settings are put back even when a check fails, the disc option to the value it
            // had before.
            Vask.Engine.Timing.Time.TimeScale = 1f;
            options.DiscShadows = discs;
        }
    }

    /// <summary>
    /// Averages R + G + B over the 5 by 5 pixels round the point, so the result runs from 0 to 765
    /// and one odd pixel counts little. The point must lie at least two pixels inside the picture.
    /// </summary>
    private static float Brightness(string shot, Vector3 at)
    {
        var sum = 0f;
        for (var dy = -2; dy <= 2; dy++)
        {
            for (var dx = -2; dx <= 2; dx++)
            {
                var c = ScreenshotCheck.Pixel(shot, (int)at.X + dx, (int)at.Y + dy);
                sum += c.R + c.G + c.B;
            }
        }

        return sum / 25f;
    }

    // The world started with the hero alone in it, a few frames in.
    private static Vask.Engine.Desktop.Hosting.DesktopHost HeroAlone(out UnitState player)
    {
        var input = new Vask.Engine.Input.ScriptedInputSource();
        var host = OpenWindow(input);
        try
        {
            StartWorld(host, input);
            Frames(host, 10);
            player = Logic.CurrentWorldState.PlayerUnitState!;
            ClearCreatures();
            return host;
        }
        catch
        {
            // Until this method returns, the caller's using doesn't hold the host, so a failed
            // start has to close it here. After a normal return the caller owns it.
            host.Dispose();
            throw;
        }
    }
}
