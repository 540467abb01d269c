using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Randomness;

namespace Vask.Engine.Desktop.Hosting;

/// <summary>
/// The desktop window: opens it, runs the engine's frame loop once per displayed frame, and
/// handles the window keys (F11 or Alt+Enter for fullscreen, F12 for a screenshot).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static bool _windowOpen;
    private readonly WindowOptions _window;
    private readonly SynchronizationContext? _previousContext;
    private readonly List<Action> _beforePresent = [];
    private string? _screenshotRequest;
    private bool _disposed;

    public DesktopHost(HostOptions options, WindowOptions window)
    {
        _window = window;
        Context = new EngineContext(options.ContentRoot);
        foreach (var a in options.ContentAssemblies)
        {
            Context.Types.RegisterAssembly(a);
        }

        Context.MakeCurrent();
        SharedRandom.Seed(options.RandomSeed);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context.Scheduler.SynchronizationContext);

        var flags = ConfigFlags.VSyncHint;
        if (window.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (window.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_windowOpen)
        {
            // A window kept from an earlier host: only its size and title follow the new options.
            Raylib.SetWindowSize(window.Width, window.Height);
            Raylib.SetWindowTitle(window.Title);
        }
        else
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(window.Width, window.Height, window.Title);
            if (!Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("The window could not be opened (is there a display?).");
            }

            _windowOpen = true;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(window.FixedFrameSeconds is null ? window.TargetFrameRate : 0);
        Log.Info($"Window {window.Width}x{window.Height} on {Rlgl.GetVersion()}");
    }

    public EngineContext Context { get; }

    /// <summary>
    /// When set, disposing a host leaves the window open for the next host of the process, so a
    /// run of play tests opens the window once instead of once per test.
    /// </summary>
    public static bool KeepWindowOpen { get; set; }

    /// <summary>Closes the window a host left open.</summary>
    public static void CloseKeptWindow()
    {
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }

    /// <summary>Colour the frame is cleared to before the renderers draw.</summary>
    public Mathematics.Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    public long FramesRun { get; private set; }

    public bool CloseRequested { get; private set; }

    /// <summary>Instantiates the objects of a scene file into the running scene.</summary>
    public void LoadScene(string name) => Context.Assets.Load<SceneFile>(name).Load(Context.Scene);

    /// <summary>Runs frames until the window is closed or <see cref="RequestClose"/> is called.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }

    public void RequestClose() => CloseRequested = true;

    /// <summary>Runs and shows one frame; false once the window should close.</summary>
    public bool RunFrame()
    {
        if (CloseRequested || Raylib.WindowShouldClose())
        {
            return false;
        }

        HandleWindowKeys();
        var dt = _window.FixedFrameSeconds ?? Raylib.GetFrameTime();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Convert(ClearColor));
        Context.Loop.RunFrame(FramesRun == 0 ? 0.0 : dt);
        foreach (var action in _beforePresent)
        {
            action();
        }

        if (_screenshotRequest is not null)
        {
            CaptureNow(_screenshotRequest);
            _screenshotRequest = null;
        }

        Raylib.EndDrawing();
        FramesRun++;
        return true;
    }

    /// <summary>Saves the next presented frame as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    /// <summary>Runs one frame and saves it.</summary>
    public void SaveScreenshot(string path)
    {
        RequestScreenshot(path);
        RunFrame();
    }

    /// <summary>Hook run after the loop drew the frame and before it is shown (overlays).</summary>
    public void AddBeforePresent(Action action) => _beforePresent.Add(action);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Context.Dispose();
        if (KeepWindowOpen)
        {
            Raylib.EnableCursor();
        }
        else
        {
            CloseKeptWindow();
        }

        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    internal static Raylib_cs.Color Convert(Mathematics.Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            Directory.CreateDirectory(_window.ScreenshotFolder);
            // A name for the player to find the shot by: their own clock is the point here.
#pragma warning disable RS0030
            RequestScreenshot(Path.Combine(_window.ScreenshotFolder, $"vask-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
#pragma warning restore RS0030
        }
    }

    private static void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            return;
        }

        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    private static void CaptureNow(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (!Raylib.ExportImage(image, path))
            {
                Log.Error($"Screenshot could not be written to {path}");
            }
            else
            {
                Log.Info($"Screenshot saved to {path}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
