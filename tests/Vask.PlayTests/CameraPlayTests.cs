/*
 * Plays two scenes in the real window through scripted input and reads the results from the game's
 * global state: Logic, Camera.Main and Screens. The first test puts the player in tight spots with
 * Place and uses AssertEyeClear to cast from the player to the eye. The second goes through sword,
 * lock-on, bow and shot, where each stage needs the state left by the one before. Input only takes
 * effect as frames run, so each tap is followed by a Frames call long enough for the action.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Input;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

/// <summary>The camera where it used to see the world from inside, a locked-on fight and the bow's aim, as a player sees them.</summary>
[Collection(WindowCollection.Name)]
public sealed class CameraPlayTests(WindowFixture window)
{
    [Fact]
    public void Inside_the_hollow_and_at_the_lake_the_camera_stays_clear_of_walls_ground_and_water()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);
        Frames(host, 10);
        ClearCreatures();

        // Back to the hollow's far wall, found from its closed lighting area.
        var area = LightingController.I.Areas.First(a => a.Type is LightingAreaTypes.ClosedDarkArea or LightingAreaTypes.ClosedLightArea);
        var centre = area.Node.Position;
        var half = area.Node.LossyScale / 2f;
        Vector3[] sides = [Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX];
        // Lowered by 40% of the half height, which is a fifth of the full height below the centre.
        var low = centre - new Vector3(0f, half.Y * 0.4f, 0f);
        // Tries the four horizontal sides and takes the first with a collider within the area's
        // half extent plus 1. An open side gives no hit; if none hits, First throws.
        var back = sides.First(s => Physics.Raycast(low, s, out _, MathF.Abs(Vector3.Dot(half, s)) + 1f));
        Physics.Raycast(low, back, out var wall, 20f);
        // Stands 0.7 off the wall, looking away from it, which leaves hardly any room for a camera
        // behind the player.
        Place(host, wall.Point - (back * 0.7f), -back);
        AssertEyeClear();
        window.Shot(host, "camera-hollow-back-to-wall");

        // At the lake's edge, looking up.
        var (shore, toWater) = Shore();
        // Twice as much up as forward, about 63 degrees above the horizon. The forward part must
        // not be zero, because Place takes the heading from it.
        Place(host, shore, Vector3.Normalize((toWater * 0.45f) + new Vector3(0f, 0.9f, 0f)));
        AssertEyeClear();
        Assert.True(Camera.Main!.Node.Position.Y > LakeLevel, "the eye stays above the water");
        var hero = Camera.Main.WorldToScreenPoint(Logic.CurrentWorldState.PlayerUnitState!.GetFocusPoint());
        // Z above 0 means in front of the camera; Y is checked against the 720 pixel window
        // height.
        Assert.True(hero.Z > 0f && hero.Y is > 0f and < 720f, $"looking up, the player left the frame: {hero}");
        window.Shot(host, "camera-lake-looking-up");
    }

    [Fact]
    public void A_locked_on_fight_shows_the_mark_and_the_bow_shows_its_aim_and_the_arrow_in_flight()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);
        Frames(host, 10);
        ClearCreatures();
        var world = Logic.CurrentWorldState;
        var player = world.PlayerUnitState!;

        // A rat 3 m ahead and to the side; draw the sword and lock on.
        var rat = new UnitState(world.NextId, Assets.Load<UnitConfig>("Units/Rat"), OnGround(player.Position + (player.ForwardAxis * 3f) + (player.RightAxis * 1.2f)), Quaternion.Identity);
        world.Add(rat);
        Frames(host, 70);
        input.TapMouseButton(MouseButton.Left);
        Frames(host, 50);
        input.TapKey(Key.Q);
        Frames(host, 30);
        var controller = Logic.WorldController.PlayerUnitController!;
        // If the controller is in some other AI state the cast gives null, so the assertion fails
        // instead of the cast throwing.
        Assert.Same(rat, (controller.AIState as PlayerInputAIState)?.LockedTarget);
        var camera = Camera.Main!;
        var onScreen = camera.WorldToScreenPoint(rat.GetFocusPoint());
        Assert.True(onScreen.Z > 0f && onScreen.X is > 0f and < 1280f && onScreen.Y is > 0f and < 720f, $"the target is off screen at {onScreen}");
        var mark = Screens.CurrentScreen!.FindChild("LockMark")!;
        Assert.True(mark.ActiveSelf, $"the lock mark is shown: view {WorldViewer.I.TryGetView(rat) is not null}, dead {rat.IsDead}");
        input.TapMouseButton(MouseButton.Left);
        Frames(host, 12);
        window.Shot(host, "camera-locked-on-fight");

        // Let go, put the sword away, take the bow and draw it.
        input.TapKey(Key.Q);
        Frames(host, 5);
        Logic.CurrentWorldState.Remove(rat);
        // Presses R until the unit is idle, with 30 frames per try. The cap of six turns a stuck
        // state into a failed assertion below instead of an endless loop.
        for (var i = 0; i < 6 && player.FightingState != UnitFightingStates.Idle; i++)
        {
            input.TapKey(Key.R);
            Frames(host, 30);
        }

        Assert.Equal(UnitFightingStates.Idle, player.FightingState);
        // The fighting state can already be idle while an action is still running, so this waits
        // up to 120 frames for it to end before equipping the bow.
        for (var i = 0; i < 120 && player.ActionState.InProcess; i++)
        {
            Frames(host, 1);
        }

        player.AddInventory(Assets.Load<InventoryItemConfig>("Items/Bow"), 1);
        player.AddInventory(Assets.Load<InventoryItemConfig>("Items/Arrows"), 20);
        Assert.True(player.TryEquip(Assets.Load<HumanoidEquipConfig>("Items/Bow"), true));
        input.TapMouseButton(MouseButton.Right);
        Frames(host, 2);
        // Captured two frames after the press, because the action may have moved on by the time
        // the assertion 60 frames later needs it for its message.
        var drawing = $"{player.ActionState.Type} {player.GetIdleToRangeActionType()} {Logic.UserInput.GameControllerEnable} {string.Join(",", player.CurrentEquipment.Select(e => e.Name))}";
        Frames(host, 60);
        Assert.True(player.FightingState == UnitFightingStates.Range, drawing);
        Assert.True(Screens.CurrentScreen!.FindChild("AimMark")!.ActiveSelf, "the aim mark is shown");
        Assert.True(Screens.CurrentScreen!.FindChild("Ammo")!.ActiveSelf, "the arrows left are shown");
        var shots = 0;
        void OnShoot(ArrowData arrow) => shots++;
        // The event is static and outlives this host, so the handler is a named local function
        // that the finally block can remove again.
        UnitController.GlobalOnShoot += OnShoot;
        try
        {
            input.TapMouseButton(MouseButton.Left);
            // Stops at the first shot; the three frames after it let the arrow leave the bow while
            // it is still in flight for the picture.
            for (var i = 0; i < 60 && shots == 0; i++)
            {
                Frames(host, 1);
            }

            Frames(host, 3);
            Assert.True(shots > 0, "the bow shot");
            window.Shot(host, "camera-bow-arrow-in-flight");
        }
        finally
        {
            UnitController.GlobalOnShoot -= OnShoot;
        }
    }

    private static float LakeLevel => Logic.CurrentWorldGameObject.WaterConfig.GlobalSeeLevel;

    /// <summary>
    /// Puts the player at the feet point, turns the body to the horizontal part of the look and
    /// gives the full look, pitch included, to the controller. Then 50 frames let the camera
    /// follow. A straight up or down look has no horizontal part to normalize and would give NaN.
    /// </summary>
    private static void Place(Vask.Engine.Desktop.Hosting.DesktopHost host, Vector3 feet, Vector3 look)
    {
        var player = Logic.CurrentWorldState.PlayerUnitState!;
        var controller = Logic.WorldController.PlayerUnitController!;
        player.Position = feet;
        var flat = Vector3.Normalize(new Vector3(look.X, 0f, look.Z));
        // Atan2(x, z) makes yaw 0 face +z and a quarter turn face +x.
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
        controller.Input.LookAxis = look;
        Frames(host, 50);
    }

    private static void AssertEyeClear()
    {
        var player = Logic.CurrentWorldState.PlayerUnitState!;
        var focus = player.GetFocusPoint();
        var eye = Camera.Main!.Node.Position;
        var gap = eye - focus;
        // The ray is limited to the gap's length, so a wall behind the eye doesn't count as a hit.
        Assert.False(Physics.Raycast(focus, gap, out var hit, gap.Length()), $"{hit.Collider?.SceneObject.Path} lies between the player and the eye");
    }

    /// <summary>
    /// Searches from 20 above the point to 20 below it and returns the point unchanged when nothing
    /// is hit.
    /// </summary>
    private static Vector3 OnGround(Vector3 p)
        => Physics.Raycast(p + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 40f) ? hit.Point : p;

    /// <summary>Dry ground next to the deepest point of the lake, and the way to the water.</summary>
    private static (Vector3 Feet, Vector3 ToWater) Shore()
    {
        var terrain = Logic.CurrentWorldGameObject.SceneObject.GetComponentInChildren<TerrainCollider>()!;
        var field = terrain.HeightField!;
        var deepest = Vector3.Zero;
        var lowest = float.PositiveInfinity;
        // Samples the whole height field on a 4 unit grid; of equally low points the first one
        // found is kept.
        for (var x = field.Origin.X; x <= field.Origin.X + field.SizeX; x += 4f)
        {
            for (var z = field.Origin.Z; z <= field.Origin.Z + field.SizeZ; z += 4f)
            {
                var h = field.SampleHeight(x, z);
                if (h < lowest)
                {
                    lowest = h;
                    deepest = new Vector3(x, h, z);
                }
            }
        }

        // Walks from the deepest sample toward +x in quarter unit steps until the ground is 0.05
        // above the lake level, so the feet are dry. The water then lies back toward -x.
        for (var d = 0f; d < 150f; d += 0.25f)
        {
            var p = deepest + new Vector3(d, 0f, 0f);
            p.Y = field.SampleHeight(p.X, p.Z);
            if (p.Y > LakeLevel + 0.05f)
            {
                return (p, -Vector3.UnitX);
            }
        }

        throw new InvalidOperationException("the lake has no shore toward +x");
    }
}
