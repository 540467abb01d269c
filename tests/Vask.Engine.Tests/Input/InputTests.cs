/*
 * Drives the input system without a real window or devices and checks what game code would read
 * from it. A scripted source supplies keys, mouse, gamepad and touches, a virtual window records
 * size and pointer mode, and a headless host advances the frames. The usual path is to script a
 * state, call Tick so that the system samples it, then read axes, keys or pointers; device state
 * set after a Tick shows only in the next one. Reads go through the system instance or the static
 * Input class, and both see the same system.
 */
using System.Numerics;
using Vask.Engine.Hosting;
using Vask.Engine.Input;

namespace Vask.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInputSource _script = new();
    private readonly VirtualWindow _window = new(1280, 720);
    private readonly InputSystem _input;

    public InputTests()
    {
        // The system belongs to the host's context; its source and window are swapped before the
        // first Tick so that no frame samples anything else.
        _input = InputSystem.Of(_host.Context);
        _input.Source = _script;
        _input.Window = _window;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Shipped_bindings_name_the_game_axes()
    {
        foreach (var name in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Jump", "Fire1", "Fire2", "Fire3" })
        {
            Assert.True(_input.HasAxis(name), name);
        }
    }

    /// <summary>
    /// Two keys for the same direction still give 1 and not 2, as the D plus Right row shows, and a
    /// key bound to another axis leaves Jump at 0 and not held.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", new[] { Key.D }, 1f, true)]
    [InlineData("Horizontal", new[] { Key.A }, -1f, true)]
    [InlineData("Horizontal", new[] { Key.A, Key.D }, 0f, true)]
    [InlineData("Horizontal", new[] { Key.Right }, 1f, true)]
    [InlineData("Horizontal", new[] { Key.D, Key.Right }, 1f, true)]
    [InlineData("Vertical", new[] { Key.W }, 1f, true)]
    [InlineData("Vertical", new[] { Key.Down }, -1f, true)]
    [InlineData("Jump", new[] { Key.Space }, 1f, true)]
    [InlineData("Fire3", new[] { Key.LeftShift }, 1f, true)]
    [InlineData("Jump", new[] { Key.W }, 0f, false)]
    public void Keys_drive_the_named_axes(string axis, Key[] held, float expected, bool button)
    {
        foreach (var k in held)
        {
            _script.HoldKey(k);
        }

        _host.Tick();
        // The full name is needed because inside this namespace the bare word Input means the test
        // namespace, not the class.
        Assert.Equal(expected, Vask.Engine.Input.Input.GetAxisRaw(axis), 4);
        // Opposite keys cancel in the value but the button is still held.
        Assert.Equal(button, Vask.Engine.Input.Input.GetButton(axis));
    }

    [Fact]
    public void Move_axes_ease_in_from_keys_but_read_raw_at_once()
    {
        _script.HoldKey(Key.D);
        // One frame of 0.05 seconds is enough to leave zero but must not reach the full value.
        _host.Tick(1, 0.05);
        var first = _input.GetAxis("Horizontal");
        Assert.Equal(1f, _input.GetAxisRaw("Horizontal"));
        Assert.InRange(first, 0.01f, 0.99f);
        // Ten more frames add half a second, by which time the eased value must have arrived at
        // exactly 1.
        _host.Tick(10, 0.05);
        Assert.Equal(1f, _input.GetAxis("Horizontal"));

        // Reversing goes through zero at once instead of gliding back across it.
        _script.ReleaseKey(Key.D);
        _script.HoldKey(Key.A);
        _host.Tick(1, 0.05);
        Assert.InRange(_input.GetAxis("Horizontal"), -0.99f, -0.01f);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest rescaled to the full range: 0.6 gives (0.6 -
    /// 0.2) / 0.8 = 0.5, and 1 stays 1. Values beyond 1 are clamped.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.19f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.4f, 1f)]
    public void Gamepad_stick_has_a_dead_zone(float stick, float expected)
    {
        // Both stick axes get the same value, which shows that the zone is applied per axis: at
        // -0.19 on both, the stick's combined deflection is about 0.27, yet both must read 0.
        _script.SetGamepadAxis(GamepadAxis.LeftX, stick);
        _script.SetGamepadAxis(GamepadAxis.LeftY, stick);
        _host.Tick();
        Assert.Equal(expected, _input.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(expected, _input.GetAxisRaw("Vertical"), 4);
    }

    [Theory]
    [InlineData(GamepadButton.A, "Jump")]
    [InlineData(GamepadButton.X, "Fire1")]
    [InlineData(GamepadButton.Y, "Fire2")]
    [InlineData(GamepadButton.B, "Fire3")]
    public void Gamepad_face_buttons_press_their_axes(GamepadButton button, string axis)
    {
        _script.HoldGamepadButton(button);
        _host.Tick();
        // The eased read is already 1 on the first frame, so these button axes do not glide as the
        // move axes do.
        Assert.Equal(1f, _input.GetAxis(axis));
        Assert.True(_input.GetButtonDown(axis));
        // The button is still held in this second frame, so only the down edge may disappear.
        _host.Tick();
        Assert.False(_input.GetButtonDown(axis));
        Assert.True(_input.GetButton(axis));
    }

    [Fact]
    public void Right_stick_turns_at_a_rate_and_mouse_motion_is_per_frame()
    {
        _script.SetGamepadAxis(GamepadAxis.RightX, 1f);
        _host.Tick(1, 0.1);
        var stickTurn = _input.GetAxis("Mouse X");
        // The stick is a turning speed multiplied by frame time, so half the frame length must
        // give half the turn.
        _host.Tick(1, 0.05);
        Assert.Equal(stickTurn / 2f, _input.GetAxis("Mouse X"), 4);

        // The stick is centred first so that the mouse alone drives the axis from here on.
        _script.SetGamepadAxis(GamepadAxis.RightX, 0f);
        _script.MoveMouseBy(new Vector2(100f, -50f));
        _host.Tick();
        var x = _input.GetAxis("Mouse X");
        var y = _input.GetAxis("Mouse Y");
        Assert.True(x > 0f && y < 0f, $"{x}, {y}");
        // Both mouse axes share one scale, and the sign of y is kept: -50 / 100 = -0.5 whatever
        // the sensitivity.
        Assert.Equal(-0.5f, y / x, 4);
        // No motion was scripted for this frame, so the earlier movement must not be carried over.
        _host.Tick();
        Assert.Equal(0f, _input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Key_goes_down_once_then_is_held_then_comes_up()
    {
        _script.HoldKey(Key.E);
        _host.Tick();
        Assert.True(_input.GetKeyDown(Key.E));
        Assert.True(_input.GetKey(Key.E));
        _host.Tick();
        Assert.False(_input.GetKeyDown(Key.E));
        Assert.True(_input.GetKey(Key.E));
        Assert.False(_input.GetKeyUp(Key.E));
        // Letting go shows as key up for exactly one frame, in which the key no longer reads as
        // held.
        _script.ReleaseKey(Key.E);
        _host.Tick();
        Assert.False(_input.GetKey(Key.E));
        Assert.True(_input.GetKeyUp(Key.E));
        _host.Tick();
        Assert.False(_input.GetKeyUp(Key.E));
    }

    [Fact]
    public void A_tap_between_two_frames_counts_as_pressed_in_the_next()
    {
        // A tap presses and releases before any frame samples it. Reading only the current state
        // would lose it, so it must count as held for one frame and come up in the next.
        _script.TapKey(Key.Space);
        _script.TapKey(Key.Escape);
        _host.Tick();
        Assert.True(_input.GetKeyDown(Key.Escape));
        Assert.True(_input.GetKey(Key.Space));
        Assert.Equal(1f, _input.GetAxis("Jump"));
        Assert.True(_input.GetButtonDown("Jump"));
        _host.Tick();
        Assert.False(_input.GetKey(Key.Space));
        Assert.True(_input.GetKeyUp(Key.Space));
        Assert.True(_input.GetButtonUp("Jump"));
    }

    [Fact]
    public void A_retap_of_a_held_key_is_a_new_press()
    {
        _script.HoldKey(Key.Tab);
        _host.Tick();
        _host.Tick();
        Assert.False(_input.GetKeyDown(Key.Tab));
        // The key never reads as up in between, so the new press has to come from the tap itself
        // and not from comparing two frames.
        _script.TapKey(Key.Tab);
        _host.Tick();
        Assert.True(_input.GetKeyDown(Key.Tab));
        Assert.True(_input.GetKey(Key.Tab));
    }

    [Fact]
    public void Pointer_lock_is_applied_only_when_it_changes()
    {
        var before = _window.ModeChanges;
        Vask.Engine.Input.Input.PointerLocked = true;
        Vask.Engine.Input.Input.PointerVisible = false;
        Assert.True(_window.Locked);
        Assert.False(_window.Visible);
        var after = _window.ModeChanges;
        // Lock and visibility count as one mode change each, and they reach the window at once,
        // without a Tick.
        Assert.Equal(before + 2, after);

        Vask.Engine.Input.Input.PointerLocked = true;
        Vask.Engine.Input.Input.PointerVisible = false;
        Assert.Equal(after, _window.ModeChanges);

        // The cursor's jump to the middle of the window as the lock takes hold is no motion.
        _script.MoveMouseTo(new Vector2(640f, 360f));
        _host.Tick();
        Assert.Equal(0f, _input.GetAxis("Mouse X"));
        _host.Tick();

        // A locked mouse is no pointer for the UI; motion still turns the view.
        _script.MoveMouseBy(new Vector2(30f, 0f));
        _host.Tick();
        // Locking takes the mouse out of the pointer list but leaves its motion on the axis.
        Assert.DoesNotContain(_input.Pointers, p => p.Id == PointerState.MouseId);
        Assert.True(_input.GetAxis("Mouse X") > 0f);

        Vask.Engine.Input.Input.PointerLocked = false;
        Vask.Engine.Input.Input.PointerVisible = true;
        // The pointer list is rebuilt by a frame, so the mouse is looked for only after this Tick.
        _host.Tick();
        Assert.False(_window.Locked);
        Assert.True(_window.Visible);
        Assert.Contains(_input.Pointers, p => p.Id == PointerState.MouseId);
    }

    [Fact]
    public void Screen_size_follows_the_window()
    {
        Assert.Equal(1280, Vask.Engine.Input.Input.ScreenWidth);
        // No Tick follows the resize: the size is read through to the window at the time of the
        // call.
        _window.Width = 800;
        _window.Height = 600;
        Assert.Equal(800, Vask.Engine.Input.Input.ScreenWidth);
        Assert.Equal(600, Vask.Engine.Input.Input.ScreenHeight);
    }

    [Fact]
    public void Unknown_axis_reads_zero_and_is_reported_once()
    {
        _host.Tick();
        Assert.Equal(0f, _input.GetAxis("Nope"));
        Assert.False(_input.GetButton("Nope"));
        // Both reads above miss the same name, yet together they may leave only one log entry.
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("'Nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void Broken_bindings_are_reported_and_do_not_stop_the_others()
    {
        var bindings = new InputBindings { Name = "Test/Bindings" };
        // Space drives the first Jump and J the duplicate; with only Space held, a reading of 1
        // shows that the duplicate did not displace the first.
        bindings.Axes.Add(new InputAxis { Name = "Jump", Sources = [new AxisSource { Positive = Key.Space }] });
        bindings.Axes.Add(new InputAxis { Name = "Jump", Sources = [new AxisSource { Positive = Key.J }] });
        bindings.Axes.Add(new InputAxis { Name = "", Sources = [] });
        bindings.Axes.Add(new InputAxis { Name = "Empty", Sources = null! });
        // A null source is passed over and the one after it still works, while the null list above
        // simply reads as 0.
        bindings.Axes.Add(new InputAxis { Name = "Holes", Sources = [null!, new AxisSource { Positive = Key.H }] });
        _input.Bindings = bindings;

        _script.HoldKey(Key.Space);
        _script.HoldKey(Key.H);
        _host.Tick();
        Assert.Equal(1f, _input.GetAxis("Jump"));
        Assert.Equal(0f, _input.GetAxis("Empty"));
        Assert.Equal(1f, _input.GetAxis("Holes"));
        // Five entries give two warnings naming the bindings; the axes that can still be used are
        // read normally all the same.
        Assert.Equal(2, _host.LogSink.Messages(Vask.Engine.Diagnostics.LogLevel.Warning).Count(m => m.Contains("Test/Bindings", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scripted_axis_values_replace_the_bindings()
    {
        _script.SetAxis("Vertical", 0.3f);
        // SetAxis stays in force over frames, while SetAxisOnce covers a single frame.
        _script.SetAxisOnce("Horizontal", -0.7f);
        _script.HoldKey(Key.D);
        _host.Tick();
        Assert.Equal(0.3f, _input.GetAxis("Vertical"), 4);
        Assert.Equal(-0.7f, _input.GetAxis("Horizontal"), 4);
        _host.Tick();
        Assert.Equal(0.3f, _input.GetAxis("Vertical"), 4);
        // The one-frame value is gone, so the held D shows through. The raw value is read because
        // the eased one may still be on its way to 1.
        Assert.Equal(1f, _input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Queued_steps_run_one_per_frame()
    {
        // Frames one and two hold R, frame three releases it, and only frame four runs the chained
        // step that holds Return.
        _script.PressKey(Key.R, frames: 2).Then(s => s.HoldKey(Key.Return));
        _host.Tick();
        Assert.True(_input.GetKeyDown(Key.R));
        _host.Tick();
        Assert.True(_input.GetKey(Key.R));
        _host.Tick();
        Assert.True(_input.GetKeyUp(Key.R));
        Assert.False(_input.GetKey(Key.Return));
        _host.Tick();
        Assert.True(_input.GetKeyDown(Key.Return));
        Assert.Equal(0, _script.PendingSteps);
    }

    [Fact]
    public void Touches_become_pointers_with_their_own_ids()
    {
        // Without a mouse the touches are the only pointers, which lets the counts below be exact.
        _script.HasMouse = false;
        _script.TouchDown(3, new Vector2(10f, 10f));
        _host.Tick();
        var p = Assert.Single(_input.Pointers);
        Assert.Equal((3, true, true), (p.Id, p.Pressed, p.IsTouch));

        _script.TouchMove(3, new Vector2(15f, 12f));
        _script.TouchDown(5, new Vector2(200f, 100f));
        _host.Tick();
        Assert.Equal(2, _input.Pointers.Count);
        // The delta is the movement since the last frame: (15, 12) - (10, 10) = (5, 2).
        Assert.Equal(new Vector2(5f, 2f), _input.Pointers.First(x => x.Id == 3).Delta);

        _script.TouchUp(3);
        _host.Tick();
        // A lifted touch stays listed for one frame, released and no longer held, so that a reader
        // can see it end.
        Assert.Contains(_input.Pointers, x => x.Id == 3 && x.Released && !x.Held);
        _host.Tick();
        Assert.DoesNotContain(_input.Pointers, x => x.Id == 3);
    }
}
