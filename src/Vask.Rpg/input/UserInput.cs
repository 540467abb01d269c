using System.Numerics;
using Vask.Engine;
using Vask.Engine.Input;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;
using InputDevices = Vask.Engine.Input.Input;

namespace Vask.Rpg;

/// <summary>
/// The input hub: gathers keyboard, mouse, controller and on-screen controls into a move axis
/// pair, an accumulated look turn and button presses that stay valid for half a second of
/// unscaled time, so world ticks running at their own rate never miss a press. Devices are
/// sampled once per frame unless in mobile mode, where only on-screen controls feed it.
/// </summary>
public sealed class UserInput : SceneComponent, IPlayerControls
{
    /// <summary>Seconds of unscaled time for which a press stays valid.</summary>
    public const float ButtonLifeTime = 0.5f;

    /// <summary>The named axes the game reads; the bindings must have every one.</summary>
    public static readonly string[] AxisNames = ["Horizontal", "Vertical", "Mouse X", "Mouse Y", "Jump", "Fire1", "Fire2", "Fire3"];

    /// <summary>Degrees of look turn per unit of the mouse axes.</summary>
    private const float MouseTurnScale = 10f;

    private readonly Dictionary<ButtonTypes, double> _pressedButtons = [];
    private double _moveAxisExpireTime;
    private Vector2 _moveAxis;
    private bool _gameControllerEnable;
    private Vector2 _turnDelta;
    private bool _usingGamepad;

    // Held-button axes that were down when the input was last reset (a screen changed): they press
    // nothing until let go, so the A or B that closed a menu does not also jump or kick in play.
    private readonly HashSet<string> _latched = new(StringComparer.Ordinal);
    private static readonly string[] HeldAxes = ["Jump", "Fire1", "Fire2", "Fire3"];

    /// <summary>On phones: devices are not sampled and the on-screen look area works. Fixed at start-up.</summary>
    public bool MobileMode;

    /// <summary>The on-screen forward axis while its override lasts, otherwise the named axis "Vertical".</summary>
    public float MoveForwardAxis => Now < _moveAxisExpireTime ? _moveAxis.Y : InputDevices.GetAxis("Vertical");

    /// <summary>The on-screen right axis while its override lasts, otherwise the named axis "Horizontal".</summary>
    public float MoveRightAxis => Now < _moveAxisExpireTime ? _moveAxis.X : InputDevices.GetAxis("Horizontal");

    /// <summary>
    /// Play mode: the player-driven state steers the unit only while it is on. Outside mobile
    /// mode it also locks and hides the pointer while on, and frees and shows it while off.
    /// </summary>
    public bool GameControllerEnable
    {
        get => _gameControllerEnable;
        set
        {
            if (_gameControllerEnable == value)
            {
                return;
            }

            _gameControllerEnable = value;
            if (!MobileMode)
            {
                InputDevices.PointerLocked = value;
                InputDevices.PointerVisible = !value;
            }
        }
    }

    /// <summary>While on, devices press nothing: the settings screen is waiting for a key to bind.</summary>
    public bool Suspended { get; set; }

    /// <summary>The device used last is a gamepad (its button names go into the hints on screen).</summary>
    public bool UsingGamepad
    {
        get => _usingGamepad;
        set
        {
            if (_usingGamepad != value)
            {
                _usingGamepad = value;
                DeviceChanged?.Invoke();
            }
        }
    }

    /// <summary>Raised when the player switches between keyboard and mouse and a gamepad.</summary>
    public event Action? DeviceChanged;

    private static double Now => Time.UnscaledTime;

    /// <summary>Forgets presses, look turn and on-screen axes; a running axis override then reads zero until it ends.</summary>
    public void Reset()
    {
        _latched.Clear();
        if (EngineContext.HasCurrent && !MobileMode)
        {
            foreach (var axis in HeldAxes)
            {
                if (InputDevices.System.HasAxis(axis) && (InputDevices.GetButton(axis) || InputDevices.GetAxis(axis) > 0f))
                {
                    _latched.Add(axis);
                }
            }
        }

        _pressedButtons.Clear();
        _turnDelta = Vector2.Zero;
        _moveAxis = Vector2.Zero;
    }

    /// <summary>True when the button was pressed within the last half second; the press is used up either way.</summary>
    public bool TakePressedButton(ButtonTypes buttonType)
    {
        if (!_pressedButtons.Remove(buttonType, out var pressTime))
        {
            return false;
        }

        return Now < pressTime + ButtonLifeTime;
    }

    /// <summary>Records a press now, replacing an older press of the same button.</summary>
    public void SetButtonPressed(ButtonTypes buttonType) => _pressedButtons[buttonType] = Now;

    /// <summary>Sets the on-screen axes (x right, y forward) and holds them for half a second.</summary>
    public void SetMoveAxis(Vector2 value)
    {
        _moveAxis = value;
        _moveAxisExpireTime = Now + ButtonLifeTime;
    }

    /// <summary>The look turn gathered since the last take, in degrees (x about up, y about right); clears it.</summary>
    public Vector2 TakeTurnDelta()
    {
        var delta = _turnDelta;
        _turnDelta = Vector2.Zero;
        return delta;
    }

    public void AddTurn(Vector2 value) => _turnDelta += value;

    protected override void Update()
    {
        if (MobileMode)
        {
            return;
        }

        var devices = InputDevices.System;
        FollowDevice(devices);
        if (Suspended)
        {
            return;
        }

        _turnDelta.X += InputDevices.GetAxis("Mouse X") * MouseTurnScale;
        _turnDelta.Y -= InputDevices.GetAxis("Mouse Y") * MouseTurnScale;
        PressWhile(HeldAxis("Jump"), ButtonTypes.Jump);
        PressWhile(HeldAxis("Fire1"), ButtonTypes.SimpleAttack);
        PressWhile(HeldAxis("Fire2"), ButtonTypes.PowerAttack);
        PressWhile(HeldAxis("Fire3"), ButtonTypes.KickAttack);
        PressWhile(InputDevices.GetKey(Key.Return), ButtonTypes.Accept);
        PressWhile(InputDevices.GetKeyDown(Key.Escape), ButtonTypes.Cancel);

        // Out of play the gamepad's B is the menus' back button, whatever it is bound to.
        PressWhile(!_gameControllerEnable && InputDevices.GetGamepadButtonDown(GamepadButton.B), ButtonTypes.Cancel);
        if (devices.HasAxis(ControlBindings.ActionAxisPrefix + nameof(ControlAction.Pause)))
        {
            PressWhile(ActionDown(devices, ControlAction.PickUp), ButtonTypes.Accept);
            PressWhile(ActionDown(devices, ControlAction.Pause), ButtonTypes.Cancel);
            PressWhile(ActionDown(devices, ControlAction.Inventory), ButtonTypes.Tab);
            PressWhile(ActionDown(devices, ControlAction.PutAway), ButtonTypes.SwitchToIdle);

            // Lock-on, toggled by the player-driven state: held, it is let go again on release.
            var lockOn = ControlBindings.ActionAxisPrefix + nameof(ControlAction.LockOn);
            PressWhile(devices.GetButtonDown(lockOn) || (PlayerSettings.Current.LockOnHold && devices.GetButtonUp(lockOn)), ButtonTypes.Focus);
            return;
        }

        // Without the player's bindings (test worlds): the default keys.
        PressWhile(InputDevices.GetKeyDown(Key.E), ButtonTypes.Accept);
        PressWhile(InputDevices.GetKeyDown(Key.Tab), ButtonTypes.Tab);
        PressWhile(InputDevices.GetKeyDown(Key.R), ButtonTypes.SwitchToIdle);
        PressWhile(
            InputDevices.GetMouseButtonDown(MouseButton.Middle) || InputDevices.GetKeyDown(Key.Q) || InputDevices.GetGamepadButtonDown(GamepadButton.RightStick),
            ButtonTypes.Focus);
    }

    private bool HeldAxis(string axis)
    {
        var held = InputDevices.GetAxis(axis) > 0f;
        if (_latched.Count > 0 && _latched.Contains(axis))
        {
            if (!InputDevices.GetButton(axis) && !held)
            {
                _latched.Remove(axis);
            }

            return false;
        }

        return held;
    }

    private static bool ActionDown(InputSystem devices, ControlAction action) =>
        devices.GetButtonDown(ControlBindings.AxisName(action));

    private void FollowDevice(InputSystem devices)
    {
        if (_usingGamepad)
        {
            if (devices.MouseDelta.LengthSquared() > 4f || AnyKeyOrMouseDown(devices))
            {
                UsingGamepad = false;
            }
        }
        else if (AnyPadInput(devices))
        {
            UsingGamepad = true;
        }
    }

    private static bool AnyKeyOrMouseDown(InputSystem devices)
    {
        foreach (var k in AllKeys)
        {
            if (devices.GetKeyDown(k))
            {
                return true;
            }
        }

        return devices.GetMouseButtonDown(MouseButton.Left) || devices.GetMouseButtonDown(MouseButton.Right);
    }

    private static bool AnyPadInput(InputSystem devices)
    {
        foreach (var b in AllPadButtons)
        {
            if (devices.GetGamepadButtonDown(b))
            {
                return true;
            }
        }

        foreach (var a in AllPadAxes)
        {
            if (MathF.Abs(devices.GetGamepadAxis(a)) > 0.5f)
            {
                return true;
            }
        }

        return false;
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] AllPadAxes = Enum.GetValues<GamepadAxis>();

    private void PressWhile(bool condition, ButtonTypes buttonType)
    {
        if (condition)
        {
            SetButtonPressed(buttonType);
        }
    }
}
