/*
 * Reports the window's size and applies the pointer mode, remembering the last lock state so that
 * the cursor is locked or released only on a change.
 */
using Raylib_cs;
using Vask.Engine.Input;

namespace Vask.Engine.Desktop.Input;

/// <summary>The desktop window's size and cursor.</summary>
public sealed class DesktopInputWindow : IInputWindow
{
    private bool _locked;

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public void ApplyPointerMode(bool locked, bool visible)
    {
        if (locked != _locked)
        {
            _locked = locked;
            if (locked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }
        }

        // A locked cursor is always hidden by the window system.
        if (!locked)
        {
            // Runs after the unlock above, because EnableCursor also shows the cursor and would
            // undo an earlier hide.
            if (visible)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }
    }
}
