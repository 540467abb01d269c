/*
 * Checks the UserInput hub, which gathers keys, mouse, gamepad and on-screen controls into button
 * presses, move axes and a turn. Devices are set on the booted game's simulated input and reach
 * the hub when the game ticks; some tests write to the hub directly instead. Taking a press or the
 * turn uses it up, so the order of the Take calls matters in these tests. Presses and on-screen
 * axes both last half a second, which is why many ticks are given in steps of 0.25 s.
 */
using System.Numerics;
using Vask.Engine.Input;
using Vask.Rpg.Tests.Core;

namespace Vask.Rpg.Tests.Input;

public sealed class UserInputTests
{
    private static UserInput Hub => Logic.UserInput;

    [Fact]
    public void A_press_lives_half_a_second_of_unscaled_time_and_is_used_up_by_any_take()
    {
        using var game = BootedGame.Start();
        // With scaled time standing still, a press can only age by unscaled time.
        game.Host.Context.Time.TimeScale = 0f;

        Hub.SetButtonPressed(ButtonTypes.Jump);
        // Two ticks make 0.49 s, just inside the life of a press; the 0.5 s further down is
        // already too old.
        game.Host.Tick(2, 0.245);
        Assert.True(Hub.TakePressedButton(ButtonTypes.Jump));
        Assert.False(Hub.TakePressedButton(ButtonTypes.Jump));

        Hub.SetButtonPressed(ButtonTypes.Jump);
        game.Host.Tick(2, 0.25);
        Assert.False(Hub.TakePressedButton(ButtonTypes.Jump));

        // The stale press was consumed too: a fresh one is needed.
        Assert.False(Hub.TakePressedButton(ButtonTypes.Jump));
        Hub.SetButtonPressed(ButtonTypes.Jump);
        Assert.True(Hub.TakePressedButton(ButtonTypes.Jump));
    }

    [Fact]
    public void A_new_press_replaces_an_older_one_of_the_same_button()
    {
        using var game = BootedGame.Start();
        Hub.SetButtonPressed(ButtonTypes.Accept);
        game.Host.Tick(1, 0.25);
        Hub.SetButtonPressed(ButtonTypes.Accept);
        game.Host.Tick(1, 0.25);

        // The first press is now 0.5 s old and stale, the second only 0.25 s, so this holds only
        // if the newer time was kept.
        Assert.True(Hub.TakePressedButton(ButtonTypes.Accept));
        Assert.False(Hub.TakePressedButton(ButtonTypes.Cancel));
    }

    /// <summary>
    /// The first word says how the input is given and the second names the axis, key or mouse
    /// button. Accept and Focus appear twice because two inputs lead to each.
    /// </summary>
    public static TheoryData<string, ButtonTypes> DeviceBindings => new()
    {
        { "axis Jump", ButtonTypes.Jump },
        { "axis Fire1", ButtonTypes.SimpleAttack },
        { "axis Fire2", ButtonTypes.PowerAttack },
        { "axis Fire3", ButtonTypes.KickAttack },
        { "tap E", ButtonTypes.Accept },
        { "hold Return", ButtonTypes.Accept },
        { "tap Escape", ButtonTypes.Cancel },
        { "tap Tab", ButtonTypes.Tab },
        { "tap R", ButtonTypes.SwitchToIdle },
        { "tap Q", ButtonTypes.Focus },
        { "click Middle", ButtonTypes.Focus },
    };

    [Theory]
    [MemberData(nameof(DeviceBindings))]
    public void Each_device_binding_presses_its_button_and_only_that_one(string source, ButtonTypes expected)
    {
        using var game = BootedGame.Start();
        var parts = source.Split(' ');
        switch (parts[0])
        {
            case "axis":
                game.Input.SetAxisOnce(parts[1], 1f);
                break;
            case "tap":
                game.Input.TapKey(Enum.Parse<Key>(parts[1]));
                break;
            case "click":
                game.Input.TapMouseButton(Enum.Parse<MouseButton>(parts[1]));
                break;
            // Takes the "hold" entries: the key stays down instead of being tapped.
            default:
                game.Input.HoldKey(Enum.Parse<Key>(parts[1]));
                break;
        }

        game.Tick();

        // Takes all buttons in turn, so a binding that also pressed another button would fail.
        foreach (var button in Enum.GetValues<ButtonTypes>())
        {
            Assert.Equal(button == expected, Hub.TakePressedButton(button));
        }
    }

    [Fact]
    public void Held_inputs_keep_their_press_fresh_while_a_key_press_is_made_once()
    {
        using var game = BootedGame.Start();
        game.Input.HoldKey(Key.Return);
        game.Input.SetAxis("Fire1", 1f);
        // E and Return both press Accept, but only Return repeats while held. Holding both lets
        // the last check tell them apart.
        game.Input.HoldKey(Key.E);
        game.Tick();
        Assert.True(Hub.TakePressedButton(ButtonTypes.Accept));

        // Well past the life of the first frame's presses, the held ones were pressed again.
        game.Host.Tick(3, 0.25);
        Assert.True(Hub.TakePressedButton(ButtonTypes.Accept));
        Assert.True(Hub.TakePressedButton(ButtonTypes.SimpleAttack));

        game.Input.ReleaseKey(Key.Return);
        // The earlier take used up the last press from Return, so a press found now could only
        // come from E.
        game.Host.Tick(3, 0.25);
        Assert.False(Hub.TakePressedButton(ButtonTypes.Accept), "E held down presses only when it goes down");
    }

    [Fact]
    public void Mouse_motion_between_takes_adds_up_with_the_vertical_turn_inverted()
    {
        using var game = BootedGame.Start();
        for (var i = 0; i < 3; i++)
        {
            game.Input.SetAxisOnce("Mouse X", 0.5f);
            game.Input.SetAxisOnce("Mouse Y", 0.25f);
            game.Tick();
        }

        // Three frames add up to 1.5 and 0.75, and the hub multiplies by ten and flips the
        // vertical part: 15 and -7.5.
        Assert.Equal(new Vector2(15f, -7.5f), Hub.TakeTurnDelta());
        game.Tick();
        Assert.Equal(Vector2.Zero, Hub.TakeTurnDelta());

        // A turn added directly is summed as it is, with neither the factor of ten nor the flip.
        Hub.AddTurn(new Vector2(1f, 2f));
        Hub.AddTurn(new Vector2(1f, 2f));
        Assert.Equal(new Vector2(2f, 4f), Hub.TakeTurnDelta());
    }

    [Fact]
    public void In_mobile_mode_devices_are_not_sampled_but_the_move_axes_still_fall_back_to_the_named_axes()
    {
        using var game = BootedGame.Start();
        // Set before the first tick, so that no device press is sampled ahead of the switch.
        Hub.MobileMode = true;
        game.Input.SetAxis("Vertical", 0.75f);
        game.Input.SetAxis("Fire1", 1f);
        game.Input.SetAxis("Mouse X", 1f);
        game.Input.TapKey(Key.Escape);
        game.Tick(2);

        Assert.False(Hub.TakePressedButton(ButtonTypes.SimpleAttack));
        Assert.False(Hub.TakePressedButton(ButtonTypes.Cancel));
        Assert.Equal(Vector2.Zero, Hub.TakeTurnDelta());
        // The move axis is looked up when it is read, not gathered by the sampling that mobile
        // mode turns off.
        Assert.Equal(0.75f, Hub.MoveForwardAxis);
    }

    [Fact]
    public void On_screen_axes_override_the_device_axes_for_half_a_second()
    {
        using var game = BootedGame.Start();
        game.Input.SetAxis("Vertical", -1f);
        game.Input.SetAxis("Horizontal", -1f);
        game.Tick();

        // X is the sideways axis and Y the forward one.
        Hub.SetMoveAxis(new Vector2(0.3f, 0.6f));
        Assert.Equal(0.6f, Hub.MoveForwardAxis);
        Assert.Equal(0.3f, Hub.MoveRightAxis);

        Hub.Reset();
        // Reset writes a zero that still overrides the devices; otherwise -1 would show through at
        // once.
        Assert.Equal(0f, Hub.MoveForwardAxis);
        Assert.Equal(0f, Hub.MoveRightAxis);

        game.Host.Tick(2, 0.25);
        Assert.Equal(-1f, Hub.MoveForwardAxis);
        Assert.Equal(-1f, Hub.MoveRightAxis);
    }

    [Fact]
    public void Play_mode_locks_and_hides_the_pointer_on_a_desktop_and_repeating_a_value_changes_nothing()
    {
        using var game = BootedGame.Start();
        var system = InputSystem.Of(game.Host.Context);
        // The mode changes are counted from here, so those made during start-up don't matter.
        var changes = game.Window.ModeChanges;

        // The hub starts with play mode off, so this write repeats the current value.
        Hub.GameControllerEnable = false;
        Assert.Equal(changes, game.Window.ModeChanges);

        Hub.GameControllerEnable = true;
        Assert.True(system.PointerLocked);
        Assert.False(system.PointerVisible);
        var afterOn = game.Window.ModeChanges;
        Hub.GameControllerEnable = true;
        Assert.Equal(afterOn, game.Window.ModeChanges);

        Hub.GameControllerEnable = false;
        Assert.False(system.PointerLocked);
        Assert.True(system.PointerVisible);

        Hub.MobileMode = true;
        Hub.GameControllerEnable = true;
        // On a phone play mode does turn on, but the pointer stays free for the touch controls.
        Assert.True(Hub.GameControllerEnable);
        Assert.False(system.PointerLocked);
    }

    [Fact]
    public void Lock_on_held_presses_on_the_way_down_and_again_on_release_when_the_setting_says_hold()
    {
        using var game = BootedGame.Start();
        // Three takes per round look at the way down, the time held and the release. Without the
        // setting they give 1 + 0 + 0, with it 1 + 0 + 1.
        foreach (var (hold, expected) in new[] { (false, 1), (true, 2) })
        {
            PlayerSettings.Current.LockOnHold = hold;
            var presses = 0;
            game.Input.HoldKey(Key.Q);
            game.Tick();
            presses += Hub.TakePressedButton(ButtonTypes.Focus) ? 1 : 0;
            game.Tick(3);
            presses += Hub.TakePressedButton(ButtonTypes.Focus) ? 1 : 0;
            game.Input.ReleaseKey(Key.Q);
            game.Tick();
            presses += Hub.TakePressedButton(ButtonTypes.Focus) ? 1 : 0;
            Assert.Equal(expected, presses);
        }

        // The settings are reached through a static property, so the value is put back for
        // whatever runs next.
        PlayerSettings.Current.LockOnHold = false;
    }

    [Fact]
    public void The_hints_on_screen_name_the_buttons_of_the_device_used_last()
    {
        using var game = BootedGame.Start();
        // The label is looked up once and read again after each device change, so the hints must
        // be updated in place.
        var footer = BootedGame.Screens.CurrentScreen!.FindChild("Footer")!.GetComponent<Vask.Engine.UI.Label>()!;
        Assert.StartsWith("WASD move", footer.Text, StringComparison.Ordinal);
        Assert.Contains("Space jump", footer.Text, StringComparison.Ordinal);

        game.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
        game.Tick();
        // The stick goes back to rest before the check: the last device used counts, not the one
        // in use at the moment.
        game.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        game.Tick();
        Assert.True(Hub.UsingGamepad);
        Assert.StartsWith("Left stick move", footer.Text, StringComparison.Ordinal);
        Assert.Contains("A jump", footer.Text, StringComparison.Ordinal);
        Assert.Contains("Start pause", footer.Text, StringComparison.Ordinal);

        game.Input.TapKey(Key.W);
        game.Tick();
        Assert.False(Hub.UsingGamepad);
        Assert.StartsWith("WASD move", footer.Text, StringComparison.Ordinal);
    }
}
