using System.Numerics;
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

    private static double Now => Time.UnscaledTime;

    /// <summary>Forgets presses, look turn and on-screen axes; a running axis override then reads zero until it ends.</summary>
    public void Reset()
    {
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

        _turnDelta.X += InputDevices.GetAxis("Mouse X") * MouseTurnScale;
        _turnDelta.Y -= InputDevices.GetAxis("Mouse Y") * MouseTurnScale;
        PressWhile(InputDevices.GetAxis("Jump") > 0f, ButtonTypes.Jump);
        PressWhile(InputDevices.GetAxis("Fire1") > 0f, ButtonTypes.SimpleAttack);
        PressWhile(InputDevices.GetAxis("Fire2") > 0f, ButtonTypes.PowerAttack);
        PressWhile(InputDevices.GetAxis("Fire3") > 0f, ButtonTypes.KickAttack);
        PressWhile(InputDevices.GetKeyDown(Key.E) || InputDevices.GetKey(Key.Return), ButtonTypes.Accept);
        PressWhile(InputDevices.GetKeyDown(Key.Escape), ButtonTypes.Cancel);
        PressWhile(InputDevices.GetKeyDown(Key.Tab), ButtonTypes.Tab);
        PressWhile(InputDevices.GetKeyDown(Key.R), ButtonTypes.SwitchToIdle);

        // Lock-on, toggled by the player-driven state: middle mouse button, Q, or the right stick's press.
        PressWhile(
            InputDevices.GetMouseButtonDown(MouseButton.Middle) || InputDevices.GetKeyDown(Key.Q) || InputDevices.GetGamepadButtonDown(GamepadButton.RightStick),
            ButtonTypes.Focus);
    }

    private void PressWhile(bool condition, ButtonTypes buttonType)
    {
        if (condition)
        {
            SetButtonPressed(buttonType);
        }
    }
}
