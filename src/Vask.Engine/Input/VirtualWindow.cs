namespace Vask.Engine.Input;

/// <summary>A window without a screen, for headless runs: a settable size that remembers the cursor mode.</summary>
public sealed class VirtualWindow : IInputWindow
{
    public VirtualWindow(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public bool Locked { get; private set; }

    public bool Visible { get; private set; } = true;

    /// <summary>Times the mode was applied; lets tests see that an unchanged setting did nothing.</summary>
    public int ModeChanges { get; private set; }

    public void ApplyPointerMode(bool locked, bool visible)
    {
        Locked = locked;
        Visible = visible;
        ModeChanges++;
    }
}
