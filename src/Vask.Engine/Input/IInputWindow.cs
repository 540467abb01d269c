namespace Vask.Engine.Input;

/// <summary>The window the pointer lives in: its size and what it does with the cursor.</summary>
public interface IInputWindow
{
    int Width { get; }

    int Height { get; }

    /// <summary>Locks the cursor to the window (relative motion only) or frees it, and shows or hides it.</summary>
    void ApplyPointerMode(bool locked, bool visible);
}
