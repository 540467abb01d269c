namespace Vask.Engine.Input;

/// <summary>One device input that feeds a named axis. Only the fields of its <see cref="Kind"/> are read.</summary>
public sealed class AxisSource
{
    public AxisSourceKind Kind = AxisSourceKind.Keys;

    /// <summary>The key that gives +1 (kind Keys).</summary>
    public Key Positive = Key.None;

    /// <summary>The key that gives -1 (kind Keys); None for a one-way button.</summary>
    public Key Negative = Key.None;

    public MouseButton MouseButton = MouseButton.Left;

    public MouseAxis MouseAxis = MouseAxis.X;

    public GamepadAxis GamepadAxis = GamepadAxis.LeftX;

    public GamepadButton GamepadButton = GamepadButton.A;

    /// <summary>Multiplies the value (mouse pixels to axis units, stick speed).</summary>
    public float Scale = 1f;

    public bool Invert;

    /// <summary>Gamepad axes: values nearer to rest than this read 0; the rest of the range is rescaled to 0..1.</summary>
    public float DeadZone = 0.2f;

    /// <summary>Multiply by the frame's unscaled length: a stick held still turns the view at a steady rate.</summary>
    public bool PerSecond;

    /// <summary>True for on/off inputs (keys and buttons), which count as "buttons" and are smoothed.</summary>
    public bool IsDigital => Kind is AxisSourceKind.Keys or AxisSourceKind.MouseButton or AxisSourceKind.GamepadButton;
}
