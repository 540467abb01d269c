/*
 * Takes one player through five places around the hollow and checks light and arrow effects, with
 * a screenshot at each stage. Arrows are handed straight to ArrowsView instead of being shot from
 * a bow, and their impacts are reported by hand. The lighting checks compare the sun, fill light
 * and veils outside the hollow with those inside. Place only sets the unit's position and yaw, so
 * frames must run before the camera and lights are read.
 */
using System.Numerics;
using Vask.App;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.Engine.UI;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class EffectsPlayTests(WindowFixture window)
{
    // The stone hollow in the west of the valley: open towards -z, its dark area around this centre.
    private static readonly Vector3 HollowCentre = new(-100f, 5.5f, 50f);

    [Fact]
    public void Arrows_fly_and_stick_a_missed_swing_strikes_the_wall_and_the_hollow_is_lit_from_inside()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);

        var player = Logic.CurrentWorldState.PlayerUnitState!;
        Place(player, new Vector3(-98f, 0f, 36f), 0f);
        Frames(host, 60);
        var lighting = LightingController.I;
        var visuals = lighting.SceneObject.GetComponent<LightingVisuals>()!;
        Assert.Equal(lighting.CurrentGlobalSun, lighting.Sun!.Intensity, 3);
        Assert.True(visuals.LightingZoneTransitions!.CurrentDark > 0.99f, "the dark veil is up from outside");
        window.Shot(host, "effects-hollow-outside");

        // A volley at the hollow's west wall: seen in flight, then stuck where the casts hit.
        Place(player, new Vector3(-116f, 0f, 49f), 90f);
        Frames(host, 30);
        var arrows = Logic.CurrentWorldGameObject.SceneObject.GetComponent<ArrowsView>()!;
        var shell = Vask.Engine.Content.Assets.Load<WeaponEquipConfig>("Items/Arrows");
        var volley = new List<(ArrowData Arrow, RaycastHit Hit)>();
        for (var i = 0; i < 5; i++)
        {
            // Starts beside the player at chest height, 0.5 toward the wall.
            var origin = player.Position + new Vector3(0.5f, 1.5f, -0.4f);
            // Fans the five arrows out: the z part runs from -0.1 to 0.1 in steps of 0.05, with a
            // slight rise.
            var direction = Vector3.Normalize(new Vector3(1f, 0.03f, (i - 2) * 0.05f));
            // Each hit is worked out before the flight and kept, so the later impact lands at a
            // known point whatever the arrow has done by then.
            Assert.True(Physics.Raycast(origin, direction, out var hit, 40f));
            var arrow = new ArrowData { Position = origin, VelocityVector = direction, Config = shell };
            arrows.OnShoot(arrow);
            volley.Add((arrow, hit));
        }

        // The impacts are held back for eight frames so that the arrows can be pictured in the
        // air.
        Frames(host, 8);
        window.Shot(host, "effects-arrows-flight");
        foreach (var (arrow, hit) in volley)
        {
            arrows.GlobalOnArrowImpactObject(arrow, hit);
        }

        Place(player, new Vector3(-109f, 0f, 43f), 30f);
        Frames(host, 30);
        Assert.Equal(5, arrows.SpawnedArrows.Count);
        // After its impact a view stays in SpawnedArrows but lets go of its ArrowData, so a null
        // Arrow marks a stuck one.
        Assert.All(arrows.SpawnedArrows.Values, v => Assert.Null(v.Arrow));
        window.Shot(host, "effects-arrows-stuck");

        // A swing at the west wall from outside it.
        Place(player, new Vector3(-106.2f, 0f, 49f), 90f);
        Frames(host, 20);
        player.MissMeleeAttack();
        Frames(host, 4);
        window.Shot(host, "effects-miss-strike");

        // Inside the hollow the sun is off, the fill light carries the scene and the mouth glares.
        Place(player, new Vector3(-101.5f, 0f, 51.5f), 20f);
        // Gives the light transitions time to finish; CurrentLight has to be above 0.99 below.
        Frames(host, 90);
        // The area is looked up at the camera rig, so the rig has to be inside the hollow, not
        // just the player.
        var rig = WorldViewer.I.CameraController.Node.Position;
        Assert.True(lighting.GetAreaType(rig) == LightingAreaTypes.ClosedDarkArea, $"the camera rig at {rig} is in the hollow");
        Assert.Equal(0f, lighting.Sun.Intensity);
        Assert.Equal(1f, visuals.MinLight!.Intensity);
        Assert.True(visuals.LightingZoneTransitions.CurrentLight > 0.99f);
        Assert.Equal(visuals.MinLightAmbientColor, RenderSettings.Current.AmbientSkyColor);
        window.Shot(host, "effects-hollow-inside");
        Assert.True(Vector3.Distance(HollowCentre, rig) < 8f);
    }

    // Stands the unit on the ground below the hollow's roof height, turned to the yaw.
    private static void Place(UnitState unit, Vector3 at, float yaw)
    {
        // If the ray finds no ground, the unit stays at the height it was given.
        if (Physics.Raycast(new Vector3(at.X, 7f, at.Z), -Vector3.UnitY, out var ground, 20f))
        {
            at = ground.Point;
        }

        unit.Position = at;
        // The yaw is in degrees: 0 faces +z, 90 faces +x.
        unit.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
    }
}
