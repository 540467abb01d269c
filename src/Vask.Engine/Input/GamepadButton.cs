namespace Vask.Engine.Input;

/// <summary>Gamepad buttons by position: A is the bottom face button, B the right, X the left, Y the top.</summary>
public enum GamepadButton
{
    A = 0,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadRight,
    DPadDown,
    DPadLeft,
}
