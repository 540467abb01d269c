using System.Numerics;
using Raylib_cs;
using Vask.Engine.Input;
using GamepadAxis = Vask.Engine.Input.GamepadAxis;
using GamepadButton = Vask.Engine.Input.GamepadButton;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Vask.Engine.Desktop.Input;

/// <summary>
/// Keyboard, mouse and the first gamepad of the window. Key presses are read from the window's
/// queue of presses since the last frame as well as from the key state, so a key tapped and
/// released between two frames still shows as pressed. The window system reports mouse and
/// gamepad buttons only as states, so a click shorter than one frame is not seen.
/// </summary>
public sealed class DesktopInputSource : IInputSource
{
    private const int Pad = 0;

    private static readonly (GamepadButton Ours, RlGamepadButton Theirs)[] PadButtons =
    [
        (GamepadButton.A, RlGamepadButton.RightFaceDown),
        (GamepadButton.B, RlGamepadButton.RightFaceRight),
        (GamepadButton.X, RlGamepadButton.RightFaceLeft),
        (GamepadButton.Y, RlGamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlGamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, RlGamepadButton.RightTrigger1),
        (GamepadButton.Back, RlGamepadButton.MiddleLeft),
        (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.LeftStick, RlGamepadButton.LeftThumb),
        (GamepadButton.RightStick, RlGamepadButton.RightThumb),
        (GamepadButton.DPadUp, RlGamepadButton.LeftFaceUp),
        (GamepadButton.DPadRight, RlGamepadButton.LeftFaceRight),
        (GamepadButton.DPadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlGamepadButton.LeftFaceLeft),
    ];

    public void Sample(InputDeviceState state)
    {
        var codes = DesktopKeyMap.Codes;
        for (var k = 1; k < codes.Length; k++)
        {
            var key = (KeyboardKey)codes[k];
            state.Keys[k].Down = Raylib.IsKeyDown(key);
            state.Keys[k].PressedSinceLastSample = Raylib.IsKeyPressed(key);
        }

        // The press queue also holds keys already released again.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)DesktopKeyMap.ByCode.Length && DesktopKeyMap.ByCode[code] != Key.None)
            {
                state.Keys[(int)DesktopKeyMap.ByCode[code]].PressedSinceLastSample = true;
            }
        }

        for (var b = 0; b < state.MouseButtons.Length; b++)
        {
            var rb = (RlMouseButton)b;
            state.MouseButtons[b].Down = Raylib.IsMouseButtonDown(rb);
            state.MouseButtons[b].PressedSinceLastSample = Raylib.IsMouseButtonPressed(rb);
        }

        var h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        state.MousePosition = new Vector2(m.X, h - m.Y);
        var d = Raylib.GetMouseDelta();
        state.MouseDelta = new Vector2(d.X, -d.Y);
        state.MouseWheel = Raylib.GetMouseWheelMove();
        state.HasMouse = true;

        state.GamepadConnected = Raylib.IsGamepadAvailable(Pad);
        if (state.GamepadConnected)
        {
            foreach (var (ours, theirs) in PadButtons)
            {
                state.GamepadButtons[(int)ours].Down = Raylib.IsGamepadButtonDown(Pad, theirs);
                state.GamepadButtons[(int)ours].PressedSinceLastSample = Raylib.IsGamepadButtonPressed(Pad, theirs);
            }

            state.GamepadAxes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(Pad, RlGamepadAxis.LeftX);
            state.GamepadAxes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(Pad, RlGamepadAxis.LeftY);
            state.GamepadAxes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(Pad, RlGamepadAxis.RightX);
            state.GamepadAxes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(Pad, RlGamepadAxis.RightY);

            // Triggers rest at -1 and are fully in at 1.
            state.GamepadAxes[(int)GamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(Pad, RlGamepadAxis.LeftTrigger) + 1f) * 0.5f;
            state.GamepadAxes[(int)GamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(Pad, RlGamepadAxis.RightTrigger) + 1f) * 0.5f;
        }
    }
}
