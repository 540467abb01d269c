using System.Numerics;

namespace Vask.Engine.Input;

/// <summary>
/// Input for tests and play tests. Calls change what the next sample shows; <see cref="Then"/>
/// queues steps that run one per frame, at the start of the frame they belong to, so a script
/// such as "move there, press; next frame release" replays frame by frame.
/// Positions are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly ButtonState[] _keys = new ButtonState[InputDeviceState.KeyCount];
    private readonly ButtonState[] _mouse = new ButtonState[InputDeviceState.MouseButtonCount];
    private readonly ButtonState[] _pad = new ButtonState[InputDeviceState.GamepadButtonCount];
    private readonly float[] _padAxes = new float[InputDeviceState.GamepadAxisCount];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axesOnce = new(StringComparer.Ordinal);
    private readonly List<TouchContact> _touches = [];
    private readonly Queue<Action<ScriptedInputSource>?> _steps = new();
    private Vector2 _mouseDelta;
    private float _wheel;

    public Vector2 MousePosition { get; private set; }

    public bool HasMouse { get; set; } = true;

    public bool GamepadConnected { get; set; }

    /// <summary>Queued steps not yet run.</summary>
    public int PendingSteps => _steps.Count;

    /// <summary>Frames sampled so far.</summary>
    public int FramesSampled { get; private set; }

    /// <summary>Queues a step for a frame of its own (the next free one).</summary>
    public ScriptedInputSource Then(Action<ScriptedInputSource> step)
    {
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Queues frames in which nothing changes.</summary>
    public ScriptedInputSource Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _steps.Enqueue(null);
        }

        return this;
    }

    public void HoldKey(Key key) => Hold(_keys, (int)key);

    public void ReleaseKey(Key key) => _keys[(int)key].Down = false;

    /// <summary>Pressed and released before the next sample: a quick tap.</summary>
    public void TapKey(Key key) => _keys[(int)key].PressedSinceLastSample = true;

    public void HoldMouseButton(MouseButton button) => Hold(_mouse, (int)button);

    public void ReleaseMouseButton(MouseButton button) => _mouse[(int)button].Down = false;

    public void TapMouseButton(MouseButton button) => _mouse[(int)button].PressedSinceLastSample = true;

    public void HoldGamepadButton(GamepadButton button)
    {
        GamepadConnected = true;
        Hold(_pad, (int)button);
    }

    public void ReleaseGamepadButton(GamepadButton button) => _pad[(int)button].Down = false;

    /// <summary>Raw stick or trigger value (before the binding's dead zone); held until changed.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        GamepadConnected = true;
        _padAxes[(int)axis] = value;
    }

    /// <summary>Moves the mouse there; the motion shows as mouse delta in the next sample.</summary>
    public void MoveMouseTo(Vector2 position)
    {
        _mouseDelta += position - MousePosition;
        MousePosition = position;
    }

    /// <summary>Mouse motion without a new absolute position (a locked cursor).</summary>
    public void MoveMouseBy(Vector2 delta) => _mouseDelta += delta;

    public void ScrollWheel(float notches) => _wheel += notches;

    /// <summary>Makes a named axis read this value until <see cref="ClearAxis"/>, whatever its bindings say.</summary>
    public void SetAxis(string name, float value) => _axes[name] = value;

    /// <summary>Makes a named axis read this value in the next frame only.</summary>
    public void SetAxisOnce(string name, float value) => _axesOnce[name] = value;

    public void ClearAxis(string name)
    {
        _axes.Remove(name);
        _axesOnce.Remove(name);
    }

    public void TouchDown(int id, Vector2 position)
    {
        TouchUp(id);
        _touches.Add(new TouchContact(id, position));
    }

    public void TouchMove(int id, Vector2 position)
    {
        var i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0)
        {
            _touches[i] = new TouchContact(id, position);
        }
    }

    public void TouchUp(int id) => _touches.RemoveAll(t => t.Id == id);

    /// <summary>Queues a left click: move and press in one frame, release in the next.</summary>
    public ScriptedInputSource Click(Vector2 position)
        => Then(s =>
        {
            s.MoveMouseTo(position);
            s.HoldMouseButton(MouseButton.Left);
        }).Then(s => s.ReleaseMouseButton(MouseButton.Left));

    /// <summary>Queues a left-button drag from one point to another over <paramref name="steps"/> frames of motion.</summary>
    public ScriptedInputSource Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Then(s =>
        {
            s.MoveMouseTo(from);
            s.HoldMouseButton(MouseButton.Left);
        });
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)Math.Max(1, steps));
            Then(s => s.MoveMouseTo(p));
        }

        return Then(s => s.ReleaseMouseButton(MouseButton.Left));
    }

    /// <summary>Queues a key held for <paramref name="frames"/> frames and then released.</summary>
    public ScriptedInputSource PressKey(Key key, int frames = 1)
    {
        Then(s => s.HoldKey(key));
        Wait(Math.Max(0, frames - 1));
        return Then(s => s.ReleaseKey(key));
    }

    public void Sample(InputDeviceState state)
    {
        if (_steps.Count > 0)
        {
            _steps.Dequeue()?.Invoke(this);
        }

        FramesSampled++;
        Array.Copy(_keys, state.Keys, _keys.Length);
        Array.Copy(_mouse, state.MouseButtons, _mouse.Length);
        Array.Copy(_pad, state.GamepadButtons, _pad.Length);
        Array.Copy(_padAxes, state.GamepadAxes, _padAxes.Length);
        state.GamepadConnected = GamepadConnected;
        state.HasMouse = HasMouse;
        state.MousePosition = MousePosition;
        state.MouseDelta = _mouseDelta;
        state.MouseWheel = _wheel;
        state.Touches.AddRange(_touches);
        foreach (var (k, v) in _axes)
        {
            state.AxisOverrides[k] = v;
        }

        foreach (var (k, v) in _axesOnce)
        {
            state.AxisOverrides[k] = v;
        }

        _axesOnce.Clear();
        _mouseDelta = Vector2.Zero;
        _wheel = 0f;
        ClearEdges(_keys);
        ClearEdges(_mouse);
        ClearEdges(_pad);
    }

    private static void Hold(ButtonState[] buttons, int i)
    {
        if (!buttons[i].Down)
        {
            buttons[i].PressedSinceLastSample = true;
        }

        buttons[i].Down = true;
    }

    private static void ClearEdges(ButtonState[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].PressedSinceLastSample = false;
        }
    }
}
