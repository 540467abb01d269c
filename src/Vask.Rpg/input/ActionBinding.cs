namespace Vask.Rpg;

/// <summary>One action's inputs as written in the settings: the keyboard-or-mouse input and the gamepad input.</summary>
public sealed class ActionBinding
{
    public ControlAction Action;

    /// <summary>A key or mouse button in the written form of <see cref="ControlInput"/>; empty for none.</summary>
    public string Keyboard = "";

    /// <summary>A gamepad button or trigger in the written form of <see cref="ControlInput"/>; empty for none.</summary>
    public string Gamepad = "";
}
