namespace Vask.Engine.Input;

public enum AxisSourceKind
{
    /// <summary>A positive and an optional negative key: 1, -1 or 0.</summary>
    Keys = 0,
    MouseButton = 1,
    MouseMotion = 2,
    GamepadAxis = 3,
    GamepadButton = 4,
}
