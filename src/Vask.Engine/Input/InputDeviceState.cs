using System.Numerics;

namespace Vask.Engine.Input;

/// <summary>
/// The raw device readings of one sample, filled by an <see cref="IInputSource"/>. Positions are in
/// screen pixels with the origin at the bottom-left and y up; mouse motion is up-positive.
/// </summary>
public sealed class InputDeviceState
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    public ButtonState[] Keys { get; } = new ButtonState[KeyCount];

    public ButtonState[] MouseButtons { get; } = new ButtonState[MouseButtonCount];

    public ButtonState[] GamepadButtons { get; } = new ButtonState[GamepadButtonCount];

    /// <summary>Raw gamepad axes (sticks -1..1 up and right positive, triggers 0..1), before dead zones.</summary>
    public float[] GamepadAxes { get; } = new float[GamepadAxisCount];

    public bool GamepadConnected { get; set; }

    /// <summary>False when there is no mouse (a phone); the mouse then takes no part in pointer events.</summary>
    public bool HasMouse { get; set; } = true;

    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse motion since the previous sample, up-positive.</summary>
    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }

    /// <summary>Fingers touching the screen now.</summary>
    public List<TouchContact> Touches { get; } = [];

    /// <summary>Values that replace named axes in this sample (scripted input).</summary>
    public Dictionary<string, float> AxisOverrides { get; } = new(StringComparer.Ordinal);

    /// <summary>Forgets every reading (the source then fills in what it sees).</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(GamepadButtons);
        Array.Clear(GamepadAxes);
        GamepadConnected = false;
        HasMouse = true;
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        Touches.Clear();
        AxisOverrides.Clear();
    }
}
