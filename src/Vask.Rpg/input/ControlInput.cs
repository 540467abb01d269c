using Vask.Engine.Input;

namespace Vask.Rpg;

/// <summary>
/// One device input an action is bound to: a key, a mouse button, a gamepad button or a trigger.
/// Written in the settings file as "Key.Space", "Mouse.Left", "Pad.A" or "Pad.RightTrigger".
/// </summary>
public readonly record struct ControlInput(ControlDevice Device, int Code)
{
    private const float TriggerThreshold = 0.5f;

    public static ControlInput None => default;

    public bool IsNone => Device == ControlDevice.None;

    /// <summary>Keyboard and mouse inputs fill the keyboard slot of a binding; the rest the gamepad slot.</summary>
    public bool IsGamepad => Device is ControlDevice.PadButton or ControlDevice.PadTrigger;

    public static ControlInput Of(Key key) => new(ControlDevice.Key, (int)key);

    public static ControlInput Of(MouseButton button) => new(ControlDevice.Mouse, (int)button);

    public static ControlInput Of(GamepadButton button) => new(ControlDevice.PadButton, (int)button);

    public static ControlInput Of(GamepadAxis trigger) => new(ControlDevice.PadTrigger, (int)trigger);

    /// <summary>Reads the written form; false for anything else (unknown names, sticks as triggers).</summary>
    public static bool TryParse(string? text, out ControlInput input)
    {
        input = None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var dot = text.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0)
        {
            return false;
        }

        var kind = text[..dot];
        var name = text[(dot + 1)..];
        switch (kind)
        {
            case "Key" when Enum.TryParse<Key>(name, out var key) && Enum.IsDefined(key) && key != Key.None && !char.IsDigit(name[0]):
                input = Of(key);
                return true;
            case "Mouse" when Enum.TryParse<MouseButton>(name, out var mouse) && Enum.IsDefined(mouse) && !char.IsDigit(name[0]):
                input = Of(mouse);
                return true;
            case "Pad" when Enum.TryParse<GamepadButton>(name, out var pad) && Enum.IsDefined(pad) && !char.IsDigit(name[0]):
                input = Of(pad);
                return true;
            case "Pad" when name is nameof(GamepadAxis.LeftTrigger) or nameof(GamepadAxis.RightTrigger):
                input = Of(Enum.Parse<GamepadAxis>(name));
                return true;
            default:
                return false;
        }
    }

    /// <summary>The input held in this frame.</summary>
    public bool IsHeld(InputSystem input) => Device switch
    {
        ControlDevice.Key => input.GetKey((Key)Code),
        ControlDevice.Mouse => input.GetMouseButton((MouseButton)Code),
        ControlDevice.PadButton => input.GetGamepadButton((GamepadButton)Code),
        ControlDevice.PadTrigger => input.GetGamepadAxis((GamepadAxis)Code) > TriggerThreshold,
        _ => false,
    };

    /// <summary>The input went down this frame. A trigger counts as down in every frame it is pulled past half-way.</summary>
    public bool IsDown(InputSystem input) => Device switch
    {
        ControlDevice.Key => input.GetKeyDown((Key)Code),
        ControlDevice.Mouse => input.GetMouseButtonDown((MouseButton)Code),
        ControlDevice.PadButton => input.GetGamepadButtonDown((GamepadButton)Code),
        ControlDevice.PadTrigger => input.GetGamepadAxis((GamepadAxis)Code) > TriggerThreshold,
        _ => false,
    };

    /// <summary>The written form; empty for none.</summary>
    public override string ToString() => Device switch
    {
        ControlDevice.Key => $"Key.{(Key)Code}",
        ControlDevice.Mouse => $"Mouse.{(MouseButton)Code}",
        ControlDevice.PadButton => $"Pad.{(GamepadButton)Code}",
        ControlDevice.PadTrigger => $"Pad.{(GamepadAxis)Code}",
        _ => "",
    };

    /// <summary>The name shown to the player, in the current language where the table has one.</summary>
    public string DisplayName()
    {
        if (IsNone)
        {
            return LocalizeAdapter.GetText("binding_none");
        }

        var key = "input_" + ToString().Replace('.', '_');
        var text = LocalizeAdapter.GetText(key);
        if (text != key)
        {
            return text;
        }

        return Device switch
        {
            ControlDevice.Key => KeyName((Key)Code),
            _ => ToString()[(ToString().IndexOf('.', StringComparison.Ordinal) + 1)..],
        };
    }

    private static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        _ => key.ToString(),
    };
}
