using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Randomness;
using Vask.Engine.Storage;

namespace Vask.Engine.Desktop.Hosting;

/// <summary>
/// The desktop window: opens it, runs the engine's frame loop once per displayed frame, and
/// handles the window keys (F11 or Alt+Enter for fullscreen, F12 for a screenshot into the
/// user's data folder).
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static bool _windowOpen;
    private readonly WindowOptions _window;
    private readonly SynchronizationContext? _previousContext;
    private readonly List<Action> _beforePresent = [];
    private Action? _clearScreen;
    private string? _screenshotRequest;
    private bool _userScreenshot;
    private string? _notice;
    private double _noticeUntil;
    private int _nativeCaptures;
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

        Display = new DesktopDisplaySettings();
        Context.SetService<IDisplaySettings>(Display);

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(window.FixedFrameSeconds is null ? window.TargetFrameRate : 0);
        Log.Info($"Window {window.Width}x{window.Height} on {Rlgl.GetVersion()} ({Rendering.GlExtras.RendererName()})");
    }

    public EngineContext Context { get; }

    /// <summary>Fullscreen, window size, vertical sync and shadows, also reachable as the context's <see cref="IDisplaySettings"/>.</summary>
    public DesktopDisplaySettings Display { get; }

    /// <summary>Where F12 puts its screenshots: the screenshots folder of the user's data folder.</summary>
    public static string UserScreenshotFolder => Path.Combine(UserFolders.Data, "screenshots");

    /// <summary>The file of the last F12 screenshot, or null when none was written.</summary>
    public string? LastUserScreenshot { get; private set; }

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
        ScreenCover.Of(Context).BeginFrame(_clearScreen ??= () => Raylib.ClearBackground(Convert(ClearColor)));
        Context.Loop.RunFrame(FramesRun == 0 ? 0.0 : dt);
        foreach (var action in _beforePresent)
        {
            action();
        }

        // The player's own screenshots leave the notice out; those asked for by code show the frame as seen.
        var noticeDrawn = false;
        if (_screenshotRequest is not null && !_userScreenshot)
        {
            DrawNotice();
            noticeDrawn = true;
        }

        if (_screenshotRequest is not null)
        {
            var path = _screenshotRequest;
            var user = _userScreenshot;
            _screenshotRequest = null;
            _userScreenshot = false;
            var written = CaptureNow(path);
            if (user)
            {
                LastUserScreenshot = written ? path : null;
                ShowNotice(written ? $"Screenshot saved: {Path.GetFileName(path)}" : "The screenshot could not be saved (see the log)");
            }
        }

        if (!noticeDrawn)
        {
            DrawNotice();
        }

        Raylib.EndDrawing();
        RemoveNativeCapture();
        FramesRun++;
        return true;
    }

    /// <summary>Saves the next presented frame as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotRequest = path;

    /// <summary>What F12 does: saves the next frame into <see cref="UserScreenshotFolder"/>, named by the time.</summary>
    public void RequestUserScreenshot()
    {
        var folder = UserScreenshotFolder;
        // A name for the player to find the shot by: their own clock is the point here.
#pragma warning disable RS0030
        var name = $"vask-{DateTime.Now:yyyyMMdd-HHmmss-fff}";
#pragma warning restore RS0030
        var path = Path.Combine(folder, name + ".png");
        for (var i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(folder, $"{name}-{i}.png");
        }

        _screenshotRequest = path;
        _userScreenshot = true;
    }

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
            RequestUserScreenshot();
        }
    }

    private void ToggleFullscreen() => Display.Fullscreen = !Display.Fullscreen;

    private void ShowNotice(string text)
    {
        _notice = text;
        _noticeUntil = Raylib.GetTime() + 3.0;
    }

    private void DrawNotice()
    {
        if (_notice is null)
        {
            return;
        }

        if (Raylib.GetTime() > _noticeUntil)
        {
            _notice = null;
            return;
        }

        const int size = 20;
        var width = Raylib.MeasureText(_notice, size);
        var x = Raylib.GetScreenWidth() - width - 24;
        Raylib.DrawRectangle(x - 12, 12, width + 24, size + 16, new Raylib_cs.Color(10, 12, 16, 200));
        Raylib.DrawText(_notice, x, 20, size, new Raylib_cs.Color(239, 230, 210, 255));
    }

    // The native library saves its own "screenshotNNN.png" into the working folder on every F12
    // and cannot be told not to; the copy it has just written is removed so only ours remains.
    private void RemoveNativeCapture()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            return;
        }

        var stray = Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{_nativeCaptures:000}.png");
        _nativeCaptures++;
        try
        {
            if (File.Exists(stray) && DateTime.UtcNow - File.GetLastWriteTimeUtc(stray) < TimeSpan.FromSeconds(10))
            {
                File.Delete(stray);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Writes the frame drawn so far as a PNG through a temporary file; false (and a log line) when it cannot.</summary>
    private static unsafe bool CaptureNow(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte* data = null;
        try
        {
            var size = 0;
            ReadOnlySpan<byte> type = ".png\0"u8;
            fixed (byte* t = type)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)t, &size);
            }

            if (data is null || size <= 0)
            {
                Log.Error($"Screenshot could not be encoded for {path}");
                return false;
            }

            AtomicFile.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size));
            Log.Info($"Screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (data is not null)
            {
                Raylib.MemFree(data);
            }

            Raylib.UnloadImage(image);
        }
    }
}
