/*
 * Applies display settings to the Raylib window and to the options of an attached SceneRenderer.
 * Window settings act at once through Raylib, while renderer settings need Renderer to be set
 * first. Settings with an automatic state keep the chosen value in a field, because the renderer's
 * options receive either a fixed value or a call to follow the renderer.
 */
using Raylib_cs;
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Hosting;

namespace Vask.Engine.Desktop.Hosting;

/// <summary>The desktop window's fullscreen, size and vertical sync, and the renderer's shadows, smoothing, scale and overlap of frames.</summary>
public sealed class DesktopDisplaySettings : IDisplaySettings
{
    /// <summary>
    /// Read from Raylib at construction, so the window must already be open; DesktopHost creates
    /// this object after opening it.
    /// </summary>
    private int _windowedWidth = Raylib.GetScreenWidth();
    private int _windowedHeight = Raylib.GetScreenHeight();
    /// <summary>
    /// Starts true to match the VSyncHint flag DesktopHost opens its window with.
    /// </summary>
    private bool _vsync = true;
    private int _sceneScale;
    private bool? _lowShadows;
    private bool? _renderAhead;

    /// <summary>The renderer whose shadows the setting switches; none leaves them as they are.</summary>
    public SceneRenderer? Renderer { get; set; }

    public bool Fullscreen
    {
        get => Raylib.IsWindowFullscreen();
        set
        {
            // ToggleFullscreen only flips the state, so setting the current value again must do
            // nothing.
            if (value == Raylib.IsWindowFullscreen())
            {
                return;
            }

            if (value)
            {
                // Saved before the resize below, after which Raylib would report the monitor's
                // size. A 1280x720 window on a 1920x1080 monitor is thus remembered as 1280x720.
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            else
            {
                // Leaves fullscreen first, so that the saved size is applied to the window and not
                // to the fullscreen mode.
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            }
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            _vsync = value;
            if (value)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    public bool Shadows
    {
        // Without a renderer this reads false, and a value set is dropped rather than kept for
        // later.
        get => Renderer?.Options.Shadows ?? false;
        set
        {
            if (Renderer is not null)
            {
                Renderer.Options.Shadows = value;
            }
        }
    }

    public bool? LowShadows
    {
        get => _lowShadows;
        set
        {
            _lowShadows = value;
            // True selects Low, false High, and null hands the choice back to the renderer.
            SetOrFollow(value, (o, low) => o.ShadowQuality = low ? ShadowQuality.Low : ShadowQuality.High, o => o.FollowRendererShadows());
        }
    }

    public bool Antialiasing
    {
        get => Renderer?.Options.Antialiasing ?? false;
        set
        {
            if (Renderer is not null)
            {
                Renderer.Options.Antialiasing = value;
            }
        }
    }

    /// <summary>
    /// A percentage: 150 becomes a render scale of 1.5, and zero or less follows the renderer. The
    /// getter returns the number as it was set, even when no renderer took it.
    /// </summary>
    public int SceneScale
    {
        get => _sceneScale;
        set
        {
            _sceneScale = value;
            if (Renderer is null)
            {
                return;
            }

            if (value <= 0)
            {
                Renderer.Options.FollowRendererScale();
            }
            else
            {
                Renderer.Options.RenderScale = value / 100f;
            }
        }
    }

    public bool? RenderAhead
    {
        get => _renderAhead;
        set
        {
            _renderAhead = value;
            // Null lets the renderer decide on overlap; true or false fixes it.
            SetOrFollow(value, (o, ahead) => o.OverlapFrames = ahead, o => o.FollowRendererOverlap());
        }
    }

    public void SetWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        // Stored even in fullscreen, where the window is left alone; the new size then takes
        // effect on leaving fullscreen.
        _windowedWidth = width;
        _windowedHeight = height;
        if (!Raylib.IsWindowFullscreen())
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    /// <summary>Sets a renderer option the player chose, or lets it follow the GL in use when <paramref name="value"/> is null.</summary>
    private void SetOrFollow(bool? value, Action<RendererOptions, bool> set, Action<RendererOptions> follow)
    {
        if (Renderer is null)
        {
            return;
        }

        // The pattern tests for null only, so false counts as a choice and is applied.
        if (value is { } chosen)
        {
            set(Renderer.Options, chosen);
        }
        else
        {
            follow(Renderer.Options);
        }
    }
}
