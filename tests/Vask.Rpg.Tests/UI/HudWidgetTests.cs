/*
 * Drives the HUD widgets through the player's state and reads the results off the current screen:
 * the health bar with its trail, the energy fades, the stance blocks and the selection marker.
 * Each test starts its own world, and the static properties look up their widget or value at each
 * read, so they keep up with the current screen and equipment. Fills, fades and stance blocks are
 * checked right after the setter with no tick between, while the draining trail and the marker
 * need ticks, which the tests run themselves.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Input;
using Vask.Engine.Rendering;
using Vask.Engine.UI;
using Vask.Rpg.Tests.Core;
using static Vask.Rpg.Tests.UI.WorldUITestGame;

namespace Vask.Rpg.Tests.UI;

public sealed class HudWidgetTests
{
    private static Image HealthFill => OnScreen<Image>("Status/Health/Fill");

    private static Image HealthTrail => OnScreen<Image>("Status/Health/Trail");

    private static float MaxHealth => Player.GetParameter(DependedParameters.MaxHealth);

    [Fact]
    public void The_health_bar_follows_health_over_its_maximum_and_refreshes_on_any_parameter_change()
    {
        using var game = StartWorld();
        Assert.Equal(1f, HealthFill.FillAmount);
        Assert.Equal($"{MaxHealth} / {MaxHealth}", OnScreen<Label>("Status/Health/Value").Text);

        Player.SetParameter(SpecificParameters.CurrentHealth, MaxHealth * 0.25f);
        Assert.Equal(0.25f, HealthFill.FillAmount, 5);

        // The helmet raises the maximum without a parameter event; the next change of any
        // parameter (an attack energy here) shows it on the health bar.
        var helmet = Assets.Load<HumanoidEquipConfig>("Items/Helmet");
        Player.AddInventory(helmet, 1);
        var before = MaxHealth;
        Assert.True(Player.TryEquip(helmet, true));
        Assert.True(MaxHealth > before);
        Assert.Equal(0.25f, HealthFill.FillAmount, 5);
        Player.SetParameter(SpecificParameters.KickAttackEnergy, 0f);
        // Health stayed at a quarter of the old maximum, so its share falls: if 100 became 125, it
        // would be 25 / 125 = 0.2.
        Assert.Equal(before * 0.25f / MaxHealth, HealthFill.FillAmount, 5);

        // Health below zero must give an empty bar, not a negative fill.
        Player.SetParameter(SpecificParameters.CurrentHealth, -5f);
        Assert.Equal(0f, HealthFill.FillAmount);
    }

    [Fact]
    public void After_a_loss_the_trail_waits_then_drains_down_to_the_bar_also_in_the_pause()
    {
        using var game = StartWorld();
        Player.SetParameter(SpecificParameters.CurrentHealth, MaxHealth * 0.5f);
        Assert.Equal(0.5f, HealthFill.FillAmount, 5);
        Assert.Equal(1f, HealthTrail.FillAmount);

        // Six ticks fall within the wait, so the trail has not moved; 60 more cover the rest of
        // the wait and the whole drain.
        game.Tick(6);
        Assert.Equal(1f, HealthTrail.FillAmount);
        game.Tick(60);
        Assert.Equal(0.5f, HealthTrail.FillAmount, 5);

        // A gain moves the trail with the bar at once.
        Player.SetParameter(SpecificParameters.CurrentHealth, MaxHealth * 0.75f);
        Assert.Equal(0.75f, HealthTrail.FillAmount, 5);
    }

    [Fact]
    public void A_screen_shown_again_starts_from_the_players_values()
    {
        using var game = StartWorld();
        Player.SetParameter(SpecificParameters.CurrentHealth, MaxHealth * 0.5f);
        Player.SetParameter(SpecificParameters.SimpleAttackEnergy, 0f);
        // Tab opens the inventory and Escape comes back, so the HUD is shown anew.
        game.Tap(Key.Tab);
        game.Tap(Key.Escape);

        Assert.Equal(0.5f, HealthFill.FillAmount, 5);
        // The trail had no time to drain before the HUD was left, so it must jump to the fill when
        // shown again instead of resuming from 1.
        Assert.Equal(0.5f, HealthTrail.FillAmount, 5);
        Assert.True(OnScreen<Image>("Status/Attack/Fade").Enabled);
    }

    /// <summary>
    /// The edge is at zero: 0 and below count as used up, 0.01 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(0.01f, false)]
    [InlineData(2f, false)]
    public void An_energy_fade_shows_exactly_while_the_energy_is_used_up(float energy, bool shown)
    {
        using var game = StartWorld();
        Player.SetParameter(SpecificParameters.PowerAttackEnergy, energy);

        Assert.Equal(shown, OnScreen<Image>("Status/Power/Fade").Enabled);
        Assert.Equal(shown, OnScreen<Label>("Status/Power/Spent").Enabled);
        // Kick energy was not touched, so one fade must not react to another's parameter.
        Assert.False(OnScreen<Image>("Status/Kick/Fade").Enabled);
    }

    [Fact]
    public void The_stance_panel_shows_the_block_of_the_current_stance_only()
    {
        using var game = StartWorld();
        string[] blocks = ["Desktop/Stance/Idle", "Desktop/Stance/Melee", "Desktop/Stance/Range"];
        // Reads the blocks in the order of the array, so one comparison proves both which is shown
        // and that the others are hidden.
        bool[] Shown() => [.. blocks.Select(b => BootedGame.Screens.CurrentScreen!.FindChild(b)!.ActiveSelf)];
        Assert.Equal([true, false, false], Shown());

        Player.FightingState = UnitFightingStates.Melee;
        Assert.Equal([false, true, false], Shown());
        Player.FightingState = UnitFightingStates.Range;
        Assert.Equal([false, false, true], Shown());
        // The value 7 matches none of the three blocks, and the panel then keeps the one it showed
        // last.
        Player.FightingState = (UnitFightingStates)7;
        Assert.Equal([false, false, true], Shown());
        Player.FightingState = UnitFightingStates.Idle;
        Assert.Equal([true, false, false], Shown());
    }

    [Fact]
    public void The_selection_marker_follows_the_target_on_screen_and_hides_behind_the_camera()
    {
        using var game = StartWorld();
        var prompt = BootedGame.Screens.CurrentScreen!.FindChild("SelectPrompt")!;
        var marker = BootedGame.Screens.CurrentScreen.FindChild("SelectMarker")!;
        var input = Logic.WorldController.PlayerUnitController!.Input;
        Assert.False(prompt.ActiveSelf);
        Assert.False(marker.ActiveSelf);

        var target = Player;
        var camera = Camera.Main!;
        var cameraObject = camera.SceneObject;

        // The test holds the camera still; the rig would put it back over the player's shoulder.
        WorldViewer.I.CameraController.Enabled = false;
        // A fixed view size lets the expected position below be worked out with the number 720.
        camera.PixelWidth = 1280;
        camera.PixelHeight = 720;
        // The camera is 6 back and 1 off in X and Y, so the target lies in front but away from the
        // centre, where a mirrored axis would show up.
        cameraObject.Node.Position = target.Position + new Vector3(1f, 1f, -6f);
        cameraObject.Node.Rotation = Quaternion.Identity;

        // The player-driven state chooses the target on every tick it steers; here the test does.
        Logic.UserInput.GameControllerEnable = false;
        // The target is set before the tick, because the prompt and marker are updated from it
        // during that tick.
        void Select()
        {
            input.SelectedTarget = target;
            game.Tick();
        }

        Select();
        Assert.True(prompt.ActiveSelf);
        Assert.True(marker.ActiveSelf);
        // The marker is aimed 0.4 above the target's position, so the same offset is used here.
        var expected = camera.WorldToScreenPoint(target.Position + new Vector3(0f, 0.4f, 0f));
        var at = marker.GetComponent<RectNode>()!.Position;
        Assert.Equal(expected.X, at.X, 1);
        // Screen points count Y from the bottom and the UI from the top: a point at 500 is
        // expected at 720 - 500 = 220.
        Assert.Equal(720f - expected.Y, at.Y, 1);

        // Half a turn puts the target behind the camera, which shows as a negative Z. Only the
        // marker depends on this; the prompt stays.
        cameraObject.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.True(camera.WorldToScreenPoint(target.Position).Z < 0f);
        Select();
        Assert.True(prompt.ActiveSelf);
        Assert.False(marker.ActiveSelf);

        var cameras = new List<Camera>();
        foreach (var root in game.Scene.Roots)
        {
            root.GetComponentsInChildren(cameras);
        }

        foreach (var c in cameras)
        {
            c.Enabled = false;
        }

        Assert.Null(Camera.Main);
        // With no camera there is nothing to project with, so the marker must hide while the
        // prompt stays.
        Select();
        Assert.True(prompt.ActiveSelf);
        Assert.False(marker.ActiveSelf);
    }
}
