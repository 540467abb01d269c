namespace Vask.Engine.Desktop.Hosting;

/// <summary>
/// Lets a frame renderer that paints every pixel (the scene drawn through the edge pass) spare the
/// host its clear of the screen at the start of the next frame: to a software rasteriser that clear
/// is a pass over the whole screen of its own.
/// </summary>
public sealed class ScreenCover
{
    private Action? _clear;

    /// <summary>Whether this frame started without the host's clear, because the last frame was covered.</summary>
    public bool Uncleared { get; private set; }

    /// <summary>Set by a renderer that painted every pixel this frame.</summary>
    public bool Covered { get; set; }

    public static ScreenCover Of(EngineContext context)
    {
        var s = context.GetService<ScreenCover>();
        if (s is null)
        {
            s = new ScreenCover();
            context.SetService(s);
        }

        return s;
    }

    /// <summary>Clears the screen now if the host left it uncleared this frame.</summary>
    public void EnsureCleared()
    {
        if (Uncleared)
        {
            Uncleared = false;
            _clear?.Invoke();
        }
    }

    /// <summary>Starts a frame: clears with <paramref name="clear"/> unless the last frame was covered.</summary>
    internal void BeginFrame(Action clear)
    {
        _clear = clear;
        Uncleared = Covered;
        Covered = false;
        if (!Uncleared)
        {
            clear();
        }
    }
}
