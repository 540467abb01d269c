/*
 * Turns raw device readings into key, button, pointer and named-axis states that hold for a frame.
 * Of attaches one instance to a context and hooks Sample to the loop's FrameStarted. Sample clears
 * the shared _state, lets Source fill it, updates the three trackers, ends mouse claims, builds
 * the pointers, raises Sampled and then evaluates the axes. That order matters: a Sampled handler
 * can claim a mouse button before the axes read it. The named getters look up results stored by
 * EvaluateAxes, loading the bindings first if needed.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;

namespace Vask.Engine.Input;

/// <summary>
/// The input devices of one engine context: samples its <see cref="Source"/> at the start of every
/// frame, keeps per-frame key, button and pointer states, and evaluates the named axes of
/// <see cref="Bindings"/>. <see cref="Input"/> is the static way in.
/// </summary>
public sealed class InputSystem
{
    private readonly EngineContext _context;
    private readonly InputDeviceState _state = new();
    private readonly ButtonTracker _keys = new(InputDeviceState.KeyCount);
    private readonly ButtonTracker _mouse = new(InputDeviceState.MouseButtonCount);
    private readonly ButtonTracker _pad = new(InputDeviceState.GamepadButtonCount);
    /// <summary>
    /// Set by ClaimMouseButton and cleared in Sample once the button is up; while set, ReadDigital
    /// reports nothing for that button.
    /// </summary>
    private readonly bool[] _mouseClaimed = new bool[InputDeviceState.MouseButtonCount];
    private readonly float[] _padAxes = new float[InputDeviceState.GamepadAxisCount];
    private readonly List<PointerState> _pointers = [];
    /// <summary>
    /// Finger positions of the previous sample by id, against which BuildPointers tells new, moving
    /// and lifted fingers apart.
    /// </summary>
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly List<int> _touchScratch = [];
    /// <summary>
    /// Maps a name to the index shared by _axes and the bindings' Axes list.
    /// </summary>
    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Names already logged as unbound, so a lookup repeated in later frames does not flood the
    /// log.
    /// </summary>
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    /// <summary>
    /// Parallel to the bindings' Axes list; Digital and Held carry over from one frame to the next.
    /// </summary>
    private AxisValue[] _axes = [];
    private InputBindings? _bindings;
    private bool _bindingsLoaded;
    private IInputWindow _window = new VirtualWindow();
    private bool _pointerLocked;
    private bool _pointerVisible = true;
    private Vector2 _lastMousePosition;
    /// <summary>
    /// Whether _lastMousePosition comes from the previous sample; when false, the next mouse
    /// pointer starts with zero delta.
    /// </summary>
    private bool _hadMouse;
    private int _ignoreMotionSamples;

    private InputSystem(EngineContext context)
    {
        _context = context;
        context.Loop.FrameStarted += Sample;
    }

    /// <summary>The input system of a context, made and attached on first use.</summary>
    public static InputSystem Of(EngineContext context)
    {
        // A system first made in the middle of a frame reads as nothing pressed until the next
        // FrameStarted.
        var existing = context.GetService<InputSystem>();
        if (existing is not null)
        {
            return existing;
        }

        var created = new InputSystem(context);
        context.SetService(created);
        return created;
    }

    /// <summary>Where readings come from; none reads as nothing pressed.</summary>
    public IInputSource? Source { get; set; }

    public IInputWindow Window
    {
        get => _window;
        set
        {
            _window = value ?? throw new ArgumentNullException(nameof(value));
            // Hands the new window the lock and visibility already chosen, which it would
            // otherwise not learn until one of them changed.
            _window.ApplyPointerMode(_pointerLocked, _pointerVisible);
        }
    }

    /// <summary>The named axes; loaded from content/Input/Bindings.json on first use unless set.</summary>
    public InputBindings Bindings
    {
        get
        {
            if (!_bindingsLoaded)
            {
                // Set before loading, so a missing or unreadable file is tried and logged once,
                // not on each access.
                _bindingsLoaded = true;
                if (_context.Assets.Exists(InputBindings.DefaultName))
                {
                    try
                    {
                        SetBindings(_context.Assets.Load<InputBindings>(InputBindings.DefaultName));
                    }
                    catch (AssetException e)
                    {
                        // Said once; the game shows broken bindings at start-up, and until then nothing is bound.
                        Log.Error($"The input bindings could not be read, so no named axis is bound: {e.Message}");
                        SetBindings(new InputBindings());
                    }
                }
                else
                {
                    Log.Warning($"No {InputBindings.DefaultName} in content; no named input axes are bound.");
                    SetBindings(new InputBindings());
                }
            }

            return _bindings!;
        }
        set
        {
            // Stops the getter from later replacing these bindings with the ones in content.
            _bindingsLoaded = true;
            SetBindings(value ?? throw new ArgumentNullException(nameof(value)));
        }
    }

    /// <summary>Raised after each sample, before the named axes are evaluated (the UI dispatches pointer events here).</summary>
    public event Action? Sampled;

    /// <summary>Frames sampled so far.</summary>
    public long SampleCount { get; private set; }

    public int ScreenWidth => _window.Width;

    public int ScreenHeight => _window.Height;

    public bool PointerLocked
    {
        get => _pointerLocked;
        set
        {
            // Setting the same value again must not restart the count of ignored motion samples,
            // or code that sets it each frame would suppress mouse motion for good.
            if (_pointerLocked == value)
            {
                return;
            }

            _pointerLocked = value;
            _window.ApplyPointerMode(_pointerLocked, _pointerVisible);

            // Locking and freeing move the cursor to the middle of the window; that jump is no motion.
            _ignoreMotionSamples = 2;
        }
    }

    public bool PointerVisible
    {
        get => _pointerVisible;
        set
        {
            if (_pointerVisible == value)
            {
                return;
            }

            _pointerVisible = value;
            _window.ApplyPointerMode(_pointerLocked, _pointerVisible);
        }
    }

    public Vector2 MousePosition => _state.MousePosition;

    public Vector2 MouseDelta => _state.MouseDelta;

    public float MouseWheel => _state.MouseWheel;

    public bool HasMouse => _state.HasMouse;

    public bool GamepadConnected => _state.GamepadConnected;

    /// <summary>The pointers of this frame: the mouse (unless locked or absent) and each finger, including those lifted this frame.</summary>
    public IReadOnlyList<PointerState> Pointers => _pointers;

    /// <summary>
    /// The trackers check the index, so a value outside the enum reads false instead of throwing.
    /// </summary>
    public bool GetKey(Key key) => _keys.Held((int)key);

    public bool GetKeyDown(Key key) => _keys.Pressed((int)key);

    public bool GetKeyUp(Key key) => _keys.Released((int)key);

    public bool GetMouseButton(MouseButton button) => _mouse.Held((int)button);

    public bool GetMouseButtonDown(MouseButton button) => _mouse.Pressed((int)button);

    public bool GetMouseButtonUp(MouseButton button) => _mouse.Released((int)button);

    public bool GetGamepadButton(GamepadButton button) => _pad.Held((int)button);

    public bool GetGamepadButtonDown(GamepadButton button) => _pad.Pressed((int)button);

    public bool GetGamepadButtonUp(GamepadButton button) => _pad.Released((int)button);

    /// <summary>A raw gamepad axis of this frame (no dead zone).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)_padAxes.Length ? _padAxes[(int)axis] : 0f;

    public float GetAxis(string name) => Axis(name).Smoothed;

    public float GetAxisRaw(string name) => Axis(name).Raw;

    public bool GetButton(string name) => Axis(name).Held;

    public bool GetButtonDown(string name) => Axis(name).Pressed;

    public bool GetButtonUp(string name) => Axis(name).Released;

    /// <summary>True when an axis of that name is bound.</summary>
    public bool HasAxis(string name)
    {
        // Reading the property triggers the first load, which fills _axisIndex.
        _ = Bindings;
        return _axisIndex.ContainsKey(name);
    }

    /// <summary>
    /// Keeps a mouse button out of the named axes until it is released: the UI calls this when a
    /// press lands on one of its elements, so the click does not also fire in the world.
    /// </summary>
    public void ClaimMouseButton(MouseButton button)
    {
        // As unsigned, a negative value becomes huge, so one comparison rejects both ends of the
        // range.
        if ((uint)button < (uint)_mouseClaimed.Length)
        {
            _mouseClaimed[(int)button] = true;
        }
    }

    public bool IsMouseButtonClaimed(MouseButton button) => (uint)button < (uint)_mouseClaimed.Length && _mouseClaimed[(int)button];

    /// <summary>Samples the source now; the loop calls this at the start of every frame.</summary>
    internal void Sample()
    {
        // With several contexts alive, the loop of one that is not current leaves its states as
        // they were; with no current context, sampling goes ahead.
        if (EngineContext.HasCurrent && EngineContext.Current != _context)
        {
            return;
        }

        var keepPosition = _state.MousePosition;
        _state.Clear();
        _state.MousePosition = keepPosition;
        try
        {
            Source?.Sample(_state);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The input source failed; this frame reads as no input");
            // Drops whatever the source wrote before it threw, including a position it may already
            // have moved.
            _state.Clear();
            _state.MousePosition = keepPosition;
        }

        SampleCount++;
        if (_ignoreMotionSamples > 0)
        {
            _ignoreMotionSamples--;
            _state.MouseDelta = Vector2.Zero;
            // BuildPointers measures motion from positions, not from MouseDelta, so the cursor
            // jump has to be suppressed there as well.
            _hadMouse = false;
        }

        _keys.Update(_state.Keys);
        _mouse.Update(_state.MouseButtons);
        _pad.Update(_state.GamepadButtons);
        for (var i = 0; i < _padAxes.Length; i++)
        {
            // A NaN or infinite reading would otherwise spread through the axis sums.
            _padAxes[i] = float.IsFinite(_state.GamepadAxes[i]) ? _state.GamepadAxes[i] : 0f;
        }

        for (var i = 0; i < _mouseClaimed.Length; i++)
        {
            if (!_mouse.Held(i))
            {
                _mouseClaimed[i] = false;
            }
        }

        BuildPointers();
        try
        {
            // Handlers see this frame's keys and pointers but the previous frame's axes; if one
            // throws, the axes are still evaluated.
            Sampled?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Pointer dispatch failed");
        }

        EvaluateAxes();
    }

    /// <summary>
    /// Lists the mouse first, then the fingers on the screen, then those just lifted.
    /// </summary>
    private void BuildPointers()
    {
        _pointers.Clear();
        var mouseAvailable = _state.HasMouse && !_pointerLocked;
        if (mouseAvailable)
        {
            var pos = _state.MousePosition;
            // After a lock or an absent mouse the stored position is stale, and subtracting it
            // would show a jump as motion.
            var delta = _hadMouse ? pos - _lastMousePosition : Vector2.Zero;
            var left = (int)MouseButton.Left;
            _pointers.Add(new PointerState(PointerState.MouseId, pos, delta, _mouse.Held(left), _mouse.Pressed(left), _mouse.Released(left), false));
            _lastMousePosition = pos;
        }

        _hadMouse = mouseAvailable;

        // A known id is held and moves by the difference from its stored position; an unknown id
        // is a new press with no motion.
        foreach (var t in _state.Touches)
        {
            if (_touches.TryGetValue(t.Id, out var was))
            {
                _pointers.Add(new PointerState(t.Id, t.Position, t.Position - was, true, false, false, true));
            }
            else
            {
                _pointers.Add(new PointerState(t.Id, t.Position, Vector2.Zero, true, true, false, true));
            }
        }

        _touchScratch.Clear();
        // A finger missing from this sample gets one last entry, released at its last known
        // position, and is then forgotten.
        foreach (var (id, pos) in _touches)
        {
            if (!ContainsTouch(id))
            {
                _pointers.Add(new PointerState(id, pos, Vector2.Zero, false, false, true, true));
                _touchScratch.Add(id);
            }
        }

        foreach (var id in _touchScratch)
        {
            _touches.Remove(id);
        }

        // Must come after the comparisons above: stored earlier, new fingers would look known and
        // all touch motion would be zero.
        foreach (var t in _state.Touches)
        {
            _touches[t.Id] = t.Position;
        }
    }

    private bool ContainsTouch(int id)
    {
        foreach (var t in _state.Touches)
        {
            if (t.Id == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts from fresh values, so smoothing restarts at zero and an input still held counts as
    /// pressed again in the next evaluation. The array is sized here, so set the bindings again
    /// after adding or removing axes.
    /// </summary>
    private void SetBindings(InputBindings bindings)
    {
        _bindings = bindings;
        _axisIndex.Clear();
        _axes = new AxisValue[bindings.Axes.Count];
        for (var i = 0; i < bindings.Axes.Count; i++)
        {
            // A null entry counts as nameless. Nameless and repeated entries keep their slot in
            // _axes, so indexes stay aligned, but no name leads to them.
            var name = bindings.Axes[i]?.Name;
            if (string.IsNullOrEmpty(name))
            {
                Log.Warning($"Input axis {i} in {bindings.Name} has no name; it is left out.");
            }
            else if (!_axisIndex.TryAdd(name, i))
            {
                Log.Warning($"Input axis '{name}' is bound twice in {bindings.Name}; the first binding is used.");
            }
        }
    }

    /// <summary>
    /// Bound axes already include any override from EvaluateAxes; an unbound name can still be
    /// answered by an override, without Pressed or Released because no earlier state is kept for
    /// it.
    /// </summary>
    private AxisValue Axis(string name)
    {
        _ = Bindings;
        if (_axisIndex.TryGetValue(name, out var i))
        {
            return _axes[i];
        }

        if (_state.AxisOverrides.TryGetValue(name, out var v))
        {
            return new AxisValue { Raw = v, Smoothed = v, Held = v != 0f };
        }

        if (_reportedMissing.Add(name))
        {
            Log.Error($"Input axis '{name}' is not bound in {InputBindings.DefaultName}; it reads 0.");
        }

        return default;
    }

    private void EvaluateAxes()
    {
        var bindings = Bindings;
        var dt = _context.Time.UnscaledDeltaTime;
        for (var i = 0; i < _axes.Length; i++)
        {
            var axis = bindings.Axes[i];
            // By reference, because AxisValue is a struct and writes to a copy would be lost.
            ref var value = ref _axes[i];
            if (axis?.Sources is null)
            {
                continue;
            }

            // Summed apart because smoothing applies to keys and buttons but not to sticks or
            // mouse motion.
            var digital = 0f;
            var analog = 0f;
            var held = false;
            var pressed = false;
            var released = false;
            foreach (var s in axis.Sources)
            {
                if (s is null)
                {
                    continue;
                }

                if (s.IsDigital)
                {
                    var (v, h, p, r) = ReadDigital(s);
                    digital += v;
                    held |= h;
                    pressed |= p;
                    released |= r;
                }
                else
                {
                    var v = ReadAnalog(s, dt);
                    analog += v;
                    // Lets a stick or trigger act as a button. With dead zone 0.2 and scale 1, a
                    // tilt of 0.7 gives 0.625 and counts as held; 0.5 gives 0.375 and does not.
                    if (s.Kind == AxisSourceKind.GamepadAxis && MathF.Abs(v) >= 0.5f)
                    {
                        held = true;
                    }
                }
            }

            // Limits the target before smoothing: two keys for one direction add up to 2, and the
            // smoothed value would climb past 1 and lag on release.
            if (axis.Clamp)
            {
                digital = Math.Clamp(digital, -1f, 1f);
            }

            var raw = digital + analog;
            var smooth = Smooth(value.Digital, digital, axis.Smoothing, dt);
            var total = smooth + analog;
            // The two parts can still exceed the range together, such as a key at 1 plus a stick
            // at 0.6.
            if (axis.Clamp)
            {
                raw = Math.Clamp(raw, -1f, 1f);
                total = Math.Clamp(total, -1f, 1f);
            }

            // Applied after clamping, so a scripted value passes through unlimited.
            if (_state.AxisOverrides.TryGetValue(axis.Name, out var forced))
            {
                raw = forced;
                total = forced;
                held |= forced != 0f;
            }

            // Read before Held is overwritten below, as both edges compare against it.
            var wasHeld = value.Held;
            // Stores the keys' part alone; including the stick or an override would feed it into
            // the next smoothing step.
            value.Digital = smooth;
            value.Raw = raw;
            value.Smoothed = total;
            value.Held = held;
            // The trackers catch a quick re-press during which held never drops; the comparison
            // catches sticks and overrides, which have no tracker.
            value.Pressed = pressed || (held && !wasHeld);
            value.Released = released || (wasHeld && !held);
        }
    }

    private (float Value, bool Held, bool Pressed, bool Released) ReadDigital(AxisSource s)
    {
        switch (s.Kind)
        {
            case AxisSourceKind.Keys:
                {
                    var p = (int)s.Positive;
                    var n = (int)s.Negative;
                    var value = 0f;
                    if (s.Positive != Key.None && _keys.Held(p))
                    {
                        value += 1f;
                    }

                    if (s.Negative != Key.None && _keys.Held(n))
                    {
                        value -= 1f;
                    }

                    // Tested on the keys, not on value: with both held the value is 0, yet the
                    // axis still counts as held.
                    var held = (s.Positive != Key.None && _keys.Held(p)) || (s.Negative != Key.None && _keys.Held(n));
                    var pressed = (s.Positive != Key.None && _keys.Pressed(p)) || (s.Negative != Key.None && _keys.Pressed(n));
                    var released = (s.Positive != Key.None && _keys.Released(p)) || (s.Negative != Key.None && _keys.Released(n));
                    return (Signed(s, value), held, pressed, released);
                }

            case AxisSourceKind.MouseButton:
                {
                    var b = (int)s.MouseButton;
                    // Hides the press as well as the hold, so a click claimed during Sampled never
                    // fires the axis.
                    if (IsMouseButtonClaimed(s.MouseButton))
                    {
                        return (0f, false, false, false);
                    }

                    return (Signed(s, _mouse.Held(b) ? 1f : 0f), _mouse.Held(b), _mouse.Pressed(b), _mouse.Released(b));
                }

            // Reached for GamepadButton alone, since the caller passes digital kinds.
            default:
                {
                    var b = (int)s.GamepadButton;
                    return (Signed(s, _pad.Held(b) ? 1f : 0f), _pad.Held(b), _pad.Pressed(b), _pad.Released(b));
                }
        }
    }

    private float ReadAnalog(AxisSource s, float dt)
    {
        float v;
        if (s.Kind == AxisSourceKind.MouseMotion)
        {
            v = s.MouseAxis switch
            {
                MouseAxis.X => _state.MouseDelta.X,
                MouseAxis.Y => _state.MouseDelta.Y,
                _ => _state.MouseWheel,
            };
            if (!float.IsFinite(v))
            {
                v = 0f;
            }
        }
        else
        {
            v = ApplyDeadZone(GetGamepadAxis(s.GamepadAxis), s.DeadZone);
        }

        v = Signed(s, v);
        // A stick gives a rate, mouse motion an amount already covered: full tilt at scale 120 and
        // a 1/60 s frame adds 2.
        return s.PerSecond ? v * dt : v;
    }

    private static float Signed(AxisSource s, float v) => (s.Invert ? -v : v) * s.Scale;

    /// <summary>Values inside the dead zone read 0; the rest is rescaled so the edge of the zone is 0 and full tilt 1.</summary>
    internal static float ApplyDeadZone(float v, float deadZone)
    {
        // The upper limit keeps the divisor below from reaching zero.
        var dz = Math.Clamp(deadZone, 0f, 0.99f);
        var a = MathF.Abs(v);
        if (a <= dz)
        {
            return 0f;
        }

        // With a zone of 0.2, -0.6 becomes -(0.4 / 0.8) = -0.5; the minimum caps readings beyond
        // full tilt.
        return MathF.Sign(v) * Math.Min(1f, (a - dz) / (1f - dz));
    }

    private static float Smooth(float current, float target, float speed, float dt)
    {
        if (speed <= 0f || current == target)
        {
            return target;
        }

        // With speed 3 and dt 0.1, going from 0.8 to target -1 restarts at 0 and gives -0.3. A
        // target of 0 is no reversal, so release glides from 0.8 to 0.5.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f)
        {
            current = 0f;
        }

        var step = speed * dt;
        // Lands exactly on the target when it is within one step, so the value neither overshoots
        // nor jitters around it.
        return MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
    }

    private struct AxisValue
    {
        public float Digital;
        public float Raw;
        public float Smoothed;
        public bool Held;
        public bool Pressed;
        public bool Released;
    }
}
