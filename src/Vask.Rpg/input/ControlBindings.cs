using Vask.Engine.Input;

namespace Vask.Rpg;

/// <summary>
/// The key bindings in force: per action one keyboard-or-mouse input and one gamepad input. A new
/// input is refused when another action uses it, when it is one of the menu keys (Escape, Return),
/// or when it is an input the game keeps for an action (the arrow keys move, Return picks up, the
/// middle mouse button locks on). The named input axes are rebuilt from them by <see cref="BuildAxes"/>.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>The prefix of the named axes made for the actions that press a button.</summary>
    public const string ActionAxisPrefix = "Action.";

    private static readonly ControlInput[] MenuKeys =
    [
        ControlInput.Of(Key.Escape), ControlInput.Of(Key.Return), ControlInput.Of(Key.KeypadEnter),
        ControlInput.Of(Key.F9), ControlInput.Of(Key.F11), ControlInput.Of(Key.F12),
    ];

    // Made once: input is read by these names every frame.
    private static readonly string[] AxisNames = Enum.GetValues<ControlAction>().Select(a => ActionAxisPrefix + a).ToArray();

    private readonly ControlInput[] _keyboard = new ControlInput[ActionCount];
    private readonly ControlInput[] _gamepad = new ControlInput[ActionCount];

    public static int ActionCount => Enum.GetValues<ControlAction>().Length;

    /// <summary>The actions in the order the settings screen lists them.</summary>
    public static IReadOnlyList<ControlAction> Actions { get; } = Enum.GetValues<ControlAction>();

    /// <summary>The gamepad's confirm and back buttons in menus; never rebound.</summary>
    public static ControlInput MenuConfirmPad => ControlInput.Of(GamepadButton.A);

    public static ControlInput MenuBackPad => ControlInput.Of(GamepadButton.B);

    /// <summary>The name of the axis made for <paramref name="action"/>.</summary>
    public static string AxisName(ControlAction action) => AxisNames[(int)action];

    public ControlInput Keyboard(ControlAction action) => _keyboard[(int)action];

    public ControlInput Gamepad(ControlAction action) => _gamepad[(int)action];

    public ControlInput Get(ControlAction action, bool gamepad) => gamepad ? Gamepad(action) : Keyboard(action);

    /// <summary>The menu and window keys, which no action can take.</summary>
    public static bool IsReserved(ControlInput input) => Array.IndexOf(MenuKeys, input) >= 0;

    /// <summary>Slots that cannot be changed: pause stays on Escape.</summary>
    public static bool IsLocked(ControlAction action, bool gamepad) => !gamepad && action == ControlAction.Pause;

    /// <summary>Inputs the game gives an action besides its bindings.</summary>
    public static IReadOnlyList<ControlInput> FixedInputs(ControlAction action) => action switch
    {
        ControlAction.MoveForward => [ControlInput.Of(Key.Up)],
        ControlAction.MoveBack => [ControlInput.Of(Key.Down)],
        ControlAction.MoveLeft => [ControlInput.Of(Key.Left)],
        ControlAction.MoveRight => [ControlInput.Of(Key.Right)],
        ControlAction.LockOn => [ControlInput.Of(MouseButton.Middle)],
        _ => [],
    };

    /// <summary>The named axis an action feeds and its sign, or null for the actions that press a button.</summary>
    public static (string Axis, int Sign)? AxisOf(ControlAction action) => action switch
    {
        ControlAction.MoveForward => ("Vertical", 1),
        ControlAction.MoveBack => ("Vertical", -1),
        ControlAction.MoveLeft => ("Horizontal", -1),
        ControlAction.MoveRight => ("Horizontal", 1),
        ControlAction.Jump => ("Jump", 1),
        ControlAction.Attack => ("Fire1", 1),
        ControlAction.PowerAttack => ("Fire2", 1),
        ControlAction.Kick => ("Fire3", 1),
        _ => null,
    };

    /// <summary>The button of the input hub an action presses.</summary>
    public static ButtonTypes? ButtonOf(ControlAction action) => action switch
    {
        ControlAction.LockOn => ButtonTypes.Focus,
        ControlAction.PickUp => ButtonTypes.Accept,
        ControlAction.PutAway => ButtonTypes.SwitchToIdle,
        ControlAction.Inventory => ButtonTypes.Tab,
        ControlAction.Pause => ButtonTypes.Cancel,
        _ => null,
    };

    /// <summary>The localisation key of an action's name.</summary>
    public static string TextKey(ControlAction action) => "action_" + action switch
    {
        ControlAction.MoveForward => "move_forward",
        ControlAction.MoveBack => "move_back",
        ControlAction.MoveLeft => "move_left",
        ControlAction.MoveRight => "move_right",
        ControlAction.PowerAttack => "power_attack",
        ControlAction.LockOn => "lock_on",
        ControlAction.PickUp => "pick_up",
        ControlAction.PutAway => "put_away",
        _ => action.ToString().ToLowerInvariant(),
    };

    public ControlBindings Clone()
    {
        var copy = new ControlBindings();
        _keyboard.CopyTo(copy._keyboard, 0);
        _gamepad.CopyTo(copy._gamepad, 0);
        return copy;
    }

    /// <summary>Sets a slot without the checks (loading); the slot is chosen by the input's device.</summary>
    public void SetUnchecked(ControlAction action, bool gamepad, ControlInput input) =>
        (gamepad ? _gamepad : _keyboard)[(int)action] = input;

    /// <summary>
    /// Binds <paramref name="input"/> to the action's keyboard or gamepad slot. Refused (nothing
    /// changes) when the slot is locked, the input is of the other slot's kind, a menu key, kept for
    /// an action, or bound to another action; <paramref name="refusal"/> then says why, in the
    /// player's language.
    /// </summary>
    public bool TryRebind(ControlAction action, bool gamepad, ControlInput input, out string? refusal)
    {
        refusal = null;
        if (IsLocked(action, gamepad))
        {
            refusal = Format("binding_locked", ActionName(action));
            return false;
        }

        if (input.IsNone || input.IsGamepad != gamepad)
        {
            refusal = Format("binding_wrong_device", input.DisplayName());
            return false;
        }

        if (IsReserved(input))
        {
            refusal = Format("binding_menu_key", input.DisplayName());
            return false;
        }

        if (Get(action, gamepad) == input)
        {
            return true;
        }

        var user = UserOf(input, action);
        if (user is { } other)
        {
            refusal = Format("binding_in_use", input.DisplayName(), ActionName(other));
            return false;
        }

        SetUnchecked(action, gamepad, input);
        return true;
    }

    /// <summary>The other action that uses the input (bound or kept for it), or null.</summary>
    public ControlAction? UserOf(ControlInput input, ControlAction except)
    {
        foreach (var a in Actions)
        {
            if (a == except)
            {
                continue;
            }

            if (_keyboard[(int)a] == input || _gamepad[(int)a] == input)
            {
                return a;
            }

            foreach (var f in FixedInputs(a))
            {
                if (f == input)
                {
                    return a;
                }
            }
        }

        foreach (var f in FixedInputs(except))
        {
            if (f == input)
            {
                return except;
            }
        }

        return null;
    }

    /// <summary>
    /// The named axes with these bindings: the authored axes keep their sticks and mouse motion (scaled
    /// by the look sensitivities, "Mouse Y" flipped when the look is inverted), the keys and buttons
    /// of the actions replace the authored ones, and each button action gets an axis of its own
    /// ("Action.PickUp" and so on).
    /// </summary>
    public InputBindings BuildAxes(InputBindings authored, float mouseSensitivity, float gamepadSensitivity, bool invertLook)
    {
        var result = new InputBindings { DragThreshold = authored.DragThreshold };
        var driven = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in Actions)
        {
            if (AxisOf(a) is { } axis)
            {
                driven.Add(axis.Axis);
            }
        }

        foreach (var axis in authored.Axes)
        {
            if (axis is null)
            {
                continue;
            }

            var copy = new InputAxis { Name = axis.Name, Smoothing = axis.Smoothing, Clamp = axis.Clamp };
            var look = axis.Name is "Mouse X" or "Mouse Y";
            foreach (var s in axis.Sources)
            {
                if (s is null || (driven.Contains(axis.Name) && (s.IsDigital || IsTrigger(s))))
                {
                    continue;
                }

                var source = Copy(s);
                if (look)
                {
                    source.Scale *= s.Kind == AxisSourceKind.MouseMotion ? mouseSensitivity : gamepadSensitivity;
                    source.Invert ^= invertLook && axis.Name == "Mouse Y";
                }

                copy.Sources.Add(source);
            }

            foreach (var a in Actions)
            {
                if (AxisOf(a) is { } target && target.Axis == axis.Name)
                {
                    AddSources(copy, a, target.Sign);
                }
            }

            result.Axes.Add(copy);
        }

        foreach (var a in Actions)
        {
            if (ButtonOf(a) is not null)
            {
                var axis = new InputAxis { Name = AxisName(a) };
                AddSources(axis, a, 1);
                result.Axes.Add(axis);
            }
        }

        return result;
    }

    private void AddSources(InputAxis axis, ControlAction action, int sign)
    {
        Add(axis, Keyboard(action), sign);
        Add(axis, Gamepad(action), sign);
        foreach (var f in FixedInputs(action))
        {
            Add(axis, f, sign);
        }
    }

    private static void Add(InputAxis axis, ControlInput input, int sign)
    {
        AxisSource? source = input.Device switch
        {
            ControlDevice.Key => sign > 0
                ? new AxisSource { Kind = AxisSourceKind.Keys, Positive = (Key)input.Code }
                : new AxisSource { Kind = AxisSourceKind.Keys, Negative = (Key)input.Code },
            ControlDevice.Mouse => new AxisSource { Kind = AxisSourceKind.MouseButton, MouseButton = (MouseButton)input.Code, Invert = sign < 0 },
            ControlDevice.PadButton => new AxisSource { Kind = AxisSourceKind.GamepadButton, GamepadButton = (GamepadButton)input.Code, Invert = sign < 0 },
            ControlDevice.PadTrigger => new AxisSource { Kind = AxisSourceKind.GamepadAxis, GamepadAxis = (GamepadAxis)input.Code, DeadZone = 0.2f, Invert = sign < 0 },
            _ => null,
        };
        if (source is not null)
        {
            axis.Sources.Add(source);
        }
    }

    private static bool IsTrigger(AxisSource s) =>
        s.Kind == AxisSourceKind.GamepadAxis && s.GamepadAxis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;

    private static AxisSource Copy(AxisSource s) => new()
    {
        Kind = s.Kind,
        Positive = s.Positive,
        Negative = s.Negative,
        MouseButton = s.MouseButton,
        MouseAxis = s.MouseAxis,
        GamepadAxis = s.GamepadAxis,
        GamepadButton = s.GamepadButton,
        Scale = s.Scale,
        Invert = s.Invert,
        DeadZone = s.DeadZone,
        PerSecond = s.PerSecond,
    };

    private static string ActionName(ControlAction action) => LocalizeAdapter.GetText(TextKey(action));

    private static string Format(string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizeAdapter.GetText(key), args);
}
