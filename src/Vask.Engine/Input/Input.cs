using System.Numerics;

namespace Vask.Engine.Input;

/// <summary>
/// The input devices of the running game. Named axes come from content/Input/Bindings.json;
/// keys are by physical position. States are sampled once at the start of each frame and hold
/// for the whole frame. Positions are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public static class Input
{
    public static InputSystem System => InputSystem.Of(EngineContext.Current);

    /// <summary>The named axis, with keys and buttons smoothed as its binding says.</summary>
    public static float GetAxis(string name) => System.GetAxis(name);

    /// <summary>The named axis without smoothing.</summary>
    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);

    /// <summary>A key or button of the named axis is held (or was tapped since the last frame).</summary>
    public static bool GetButton(string name) => System.GetButton(name);

    public static bool GetButtonDown(string name) => System.GetButtonDown(name);

    public static bool GetButtonUp(string name) => System.GetButtonUp(name);

    public static bool GetKey(Key key) => System.GetKey(key);

    /// <summary>The key went down this frame (also when it was tapped and released between frames).</summary>
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);

    public static bool GetMouseButton(MouseButton button) => System.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => System.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => System.GetMouseButtonUp(button);

    public static bool GetGamepadButton(GamepadButton button) => System.GetGamepadButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => System.GetGamepadButtonDown(button);

    public static float GetGamepadAxis(GamepadAxis axis) => System.GetGamepadAxis(axis);

    public static bool GamepadConnected => System.GamepadConnected;

    /// <summary>The mouse position in screen pixels (bottom-left origin, y up).</summary>
    public static Vector2 PointerPosition => System.MousePosition;

    public static Vector2 MouseDelta => System.MouseDelta;

    public static float MouseWheel => System.MouseWheel;

    /// <summary>The mouse and touch pointers of this frame.</summary>
    public static IReadOnlyList<PointerState> Pointers => System.Pointers;

    /// <summary>Cursor held in the window with relative motion only; the UI then ignores the mouse.</summary>
    public static bool PointerLocked
    {
        get => System.PointerLocked;
        set => System.PointerLocked = value;
    }

    public static bool PointerVisible
    {
        get => System.PointerVisible;
        set => System.PointerVisible = value;
    }

    public static int ScreenWidth => System.ScreenWidth;

    public static int ScreenHeight => System.ScreenHeight;
}
