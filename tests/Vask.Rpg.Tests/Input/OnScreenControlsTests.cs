/*
 * Checks the touch controls of the play screen and how they feed the UserInput hub. PhoneGame
 * boots a game as a phone and shows the screen, CentreOf finds a control's position, and the
 * simulated mouse then presses or drags there. Ticks carry the gesture through the UI into the
 * hub, where the tests read axes, button presses and turn. Expected numbers rest on a screen of
 * 1280 by 720 pixels.
 */
using System.Numerics;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.UI;
using Vask.Rpg.Tests.Core;

namespace Vask.Rpg.Tests.Input;

public sealed class OnScreenControlsTests
{
    /// <summary>
    /// Read anew on each use; a static field would keep whatever hub was there when the class was
    /// initialised.
    /// </summary>
    private static UserInput Hub => Logic.UserInput;

    /// <summary>A phone-mode game showing the play screen with its on-screen controls.</summary>
    private static BootedGame PhoneGame()
    {
        // The platform has to be set inside the start callback, since mobile mode is decided
        // during start-up. The caller owns the game and disposes of it.
        var game = BootedGame.Start(_ => Platform.Current = RuntimePlatform.Android);
        UIScreenManager.I.Show(UIScreenPrefabs.I.PlayerController);
        game.Tick();
        return game;
    }

    private static Vector2 CentreOf(string path)
    {
        var target = UIScreenManager.I.CurrentScreen!.FindChild(path)!;
        // Layout runs first so that the rectangle read next is up to date, even if no frame has
        // passed since the screen changed.
        UISystem.Current.Layout();
        return target.GetComponent<RectNode>()!.Rect.Center;
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IOS, true)]
    public void Mobile_mode_and_the_on_screen_controls_follow_the_platform_at_start_up(RuntimePlatform platform, bool mobile)
    {
        using var game = BootedGame.Start(_ => Platform.Current = platform);
        Assert.Equal(mobile, Hub.MobileMode);

        UIScreenManager.I.Show(UIScreenPrefabs.I.PlayerController);
        Assert.Equal(mobile, UIScreenManager.I.CurrentScreen!.FindChild("Mobile")!.ActiveSelf);

        // Fixed at start-up: a later platform change does not move it.
        Platform.Current = mobile ? RuntimePlatform.Desktop : RuntimePlatform.Android;
        game.Tick();
        Assert.Equal(mobile, Hub.MobileMode);
    }

    [Fact]
    public void The_entry_component_can_run_a_desktop_as_a_phone()
    {
        using var game = BootedGame.Start();
        // The properties are filled before the component is attached, because attaching it is
        // enough to switch the mode: no tick follows.
        var entry = new EntryPoint { BootConfig = BootConfig.I, SimulatedPlatform = RuntimePlatform.Android };
        game.Scene.CreateObject("Entry").AddComponent(entry);

        Assert.True(Logic.UserInput.MobileMode);
    }

    [Fact]
    public void The_joystick_steers_while_held_and_holds_zero_for_half_a_second_after_release()
    {
        using var game = PhoneGame();
        // A device value of 0.4 lies beneath the joystick, to show when the hub falls back to it.
        game.Input.SetAxis("Vertical", 0.4f);
        var centre = CentreOf("Mobile/Joystick");

        game.Input.MoveMouseTo(centre);
        game.Input.HoldMouseButton(MouseButton.Left);
        game.Tick();
        game.Input.MoveMouseTo(centre + new Vector2(36f, 72f));
        game.Tick();

        // 72 pixels of a 720-pixel screen, times ten.
        Assert.Equal(1f, Hub.MoveForwardAxis, 4);
        // The sideways axis is scaled by the screen height as well: 36 / 720 x 10 = 0.5.
        Assert.Equal(0.5f, Hub.MoveRightAxis, 4);

        Hub.Reset();
        Assert.Equal(0f, Hub.MoveForwardAxis);
        // Reset clears the axes only until the next frame, as the joystick, still held, writes its
        // value again.
        game.Tick();
        Assert.Equal(1f, Hub.MoveForwardAxis, 4);

        game.Input.ReleaseMouseButton(MouseButton.Left);
        game.Tick();
        Assert.Equal(0f, Hub.MoveForwardAxis);
        game.Host.Tick(1, 0.25);
        Assert.Equal(0f, Hub.MoveForwardAxis);
        // At 0.25 s after the release the zero still holds; at 0.5 s it has run out and the device
        // axis counts again.
        game.Host.Tick(1, 0.25);
        Assert.Equal(0.4f, Hub.MoveForwardAxis);
    }

    [Fact]
    public void On_screen_buttons_press_their_hub_button()
    {
        using var game = PhoneGame();
        var jump = CentreOf("Mobile/Jump");
        var melee = CentreOf("Mobile/Melee");

        game.Input.Click(jump).Click(melee);
        game.Tick(4);

        Assert.True(Hub.TakePressedButton(ButtonTypes.Jump));
        Assert.True(Hub.TakePressedButton(ButtonTypes.SwitchToMelee));
        // A button that was not clicked must stay unpressed.
        Assert.False(Hub.TakePressedButton(ButtonTypes.SimpleAttack));
    }

    [Fact]
    public void Every_button_the_player_uses_has_an_on_screen_button_including_lock_on_and_pause()
    {
        using var game = PhoneGame();
        var buttons = new List<UserInputUIButton>();
        UIScreenManager.I.CurrentScreen!.FindChild("Mobile")!.GetComponentsInChildren(buttons);
        var onScreen = buttons.Select(b => b.ButtonType).ToHashSet();
        // The first argument is the set that must be contained, so a new ButtonTypes value without
        // an on-screen button fails here.
        Assert.Superset(Enum.GetValues<ButtonTypes>().ToHashSet(), onScreen);

        game.Input.Click(CentreOf("Mobile/LockOn"));
        game.Tick(4);
        Assert.True(Hub.TakePressedButton(ButtonTypes.Focus));
    }

    [Fact]
    public void The_look_area_turns_half_a_turn_per_screen_width_and_only_in_mobile_mode()
    {
        using var game = PhoneGame();
        var centre = CentreOf("Mobile/LookArea");

        game.Input.Drag(centre, centre + new Vector2(128f, 64f), steps: 2);
        game.Tick(5);

        // 1280 pixels wide: 128 pixels is a tenth of the width, so 18 degrees; up is a negative pitch.
        var turn = Hub.TakeTurnDelta();
        Assert.Equal(18f, turn.X, 3);
        // The pitch is scaled by the width too: 64 / 1280 x 180 = 9.
        Assert.Equal(-9f, turn.Y, 3);

        Hub.MobileMode = false;
        game.Input.Drag(centre, centre + new Vector2(128f, 64f), steps: 2);
        game.Tick(5);
        Assert.Equal(Vector2.Zero, Hub.TakeTurnDelta());
    }
}
