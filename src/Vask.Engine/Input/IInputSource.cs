namespace Vask.Engine.Input;

/// <summary>Where device readings come from: the real devices, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>
    /// Fills <paramref name="state"/> (already cleared; the mouse position keeps its last value) with
    /// what the devices show now. Called once per frame, at the start of the frame.
    /// </summary>
    void Sample(InputDeviceState state);
}
