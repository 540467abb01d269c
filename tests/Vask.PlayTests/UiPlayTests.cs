/*
 * Drives the UI test scene in a window: one test clicks through a scripted input source, one
 * resizes the window, and two send key events through the X server so that they take the window's
 * own input path. Each test creates its own host and advances it with RunFrame, so a queued click
 * or a sent key takes effect in the frames that follow. The X server tests need a reachable
 * display, and both call PointIntoWindow before they send a key. The F12 test also redirects the
 * static user folder root and puts it back in its finally block.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Vask.App;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.UI;
using Vask.Engine.Diagnostics;
using Vask.Engine.Input;
using Vask.Engine.UI;
using Vask.PlayTests.Infrastructure;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed partial class UiPlayTests(WindowFixture window)
{
    [Fact]
    public void A_scripted_click_on_the_test_screen_runs_the_handler_and_the_text_is_drawn()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            ClickAndShoot();
        }
        finally
        {
            // Removed even when the click test throws, so that later tests do not log into this
            // sink. The error check stands after the block, so a failed assertion inside
            // ClickAndShoot is reported as itself.
            Log.RemoveSink(log);
        }

        // Fonts and sprites were all found.
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    private void ClickAndShoot()
    {
        using var host = GameProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 }, "UI/TestScene");
        var script = new ScriptedInputSource();
        InputSystem.Of(host.Context).Source = script;

        var screen = host.Context.Scene.Find("TestScreen")!;
        var button = screen.FindChild("StartButton")!.GetComponent<Button>()!;
        var status = screen.FindChild("Status")!.GetComponent<Label>()!;
        var clicks = 0;
        // The handler counts its own calls, so the later check for exactly 1 catches a press and
        // release handled twice as well as a click that was missed.
        button.OnClick.AddListener(() => status.Text = $"Clicked <b>{++clicks}</b> time(s) — нажато");

        Assert.True(host.RunFrame());
        var before = window.ScreenshotPath("ui-test-screen-before-click");
        host.SaveScreenshot(before);

        script.Click(button.GetComponent<RectNode>()!.Rect.Center);
        // Click queues steps that the frames consume. One more frame runs after the queue is
        // empty, so the effect of the last step is in place before the count is checked and the
        // picture taken.
        while (script.PendingSteps > 0)
        {
            Assert.True(host.RunFrame());
        }

        Assert.True(host.RunFrame());
        Assert.Equal(1, clicks);

        var shot = window.ScreenshotPath("ui-test-screen");
        host.SaveScreenshot(shot);
        Assert.Equal((1280, 720), ScreenshotCheck.Size(shot));
        Assert.True(ScreenshotCheck.DistinctColours(shot) > 8, "the test screen drew too little");

        var renderer = host.Context.GetRequiredService<DesktopUIRenderer>();
        Assert.True(renderer.LastGlyphCount > 200, $"only {renderer.LastGlyphCount} glyphs were drawn");
        Assert.Contains('Ж', renderer.Fonts.Codepoints);
    }

    [Fact]
    public void The_screen_follows_a_window_resize()
    {
        using var host = GameProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 }, "UI/TestScene");
        var screen = host.Context.Scene.Find("TestScreen")!;
        var button = screen.FindChild("StartButton")!.GetComponent<RectNode>()!;
        Assert.True(host.RunFrame());
        var wide = button.Rect;

        // A resize is a request to the window system and may take effect some frames later, hence
        // the five frames before the layout is read.
        Raylib.SetWindowSize(800, 600);
        for (var i = 0; i < 5; i++)
        {
            Assert.True(host.RunFrame());
        }

        var shot = window.ScreenshotPath("ui-test-screen-800x600");
        host.SaveScreenshot(shot);
        // A window manager may keep another size. The layout is compared only where the window
        // took the new width; elsewhere the test ends with the frames run and the picture saved.
        if (Raylib.GetScreenWidth() == 800)
        {
            Assert.True(button.Rect.Width < wide.Width, $"{button.Rect} vs {wide}");
            Assert.True(button.Rect.Right <= 800, button.Rect.ToString());
        }
    }

    [Fact]
    public void A_key_tapped_between_two_frames_reaches_the_game_from_the_real_window()
    {
        // No scripted source is set here, so the key has to come in through the host's own input
        // source.
        using var host = GameProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 }, "UI/TestScene");
        var input = InputSystem.Of(host.Context);
        // A null name makes Xlib read the DISPLAY environment variable, and a null result means
        // that no connection was made. This connection is separate from the window's own.
        var display = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            PointIntoWindow(host, display);

            // Press and release before the window reads its events: both arrive in one poll.
            var space = X11.XKeysymToKeycode(display, 0x20);
            // The test extension takes keycodes, not keysyms, hence the conversion above. The
            // third argument is 1 for a press and 0 for a release, and a result of zero means
            // failure.
            Assert.NotEqual(0, X11.XTestFakeKeyEvent(display, space, 1, 0));
            Assert.NotEqual(0, X11.XTestFakeKeyEvent(display, space, 0, 0));
            // XSync sends the buffered requests and waits until the server has handled them;
            // without it the key events could still sit in this connection's buffer while the
            // frames run. The sleep then leaves time for them to reach the window's connection.
            _ = X11.XSync(display, 0);
            Thread.Sleep(50);

            // Counted over four frames, a tap must read as 0+1+0+0 or the like. A sum of 0 means
            // the release cancelled the press, and 2 or more means one press was seen as several.
            var downFrames = 0;
            var jumpFrames = 0;
            for (var i = 0; i < 4; i++)
            {
                Assert.True(host.RunFrame());
                downFrames += input.GetKeyDown(Key.Space) ? 1 : 0;
                jumpFrames += input.GetAxis("Jump") > 0f ? 1 : 0;
            }

            Assert.Equal(1, downFrames);
            Assert.Equal(1, jumpFrames);
            // The release must have arrived too, or the key would stay held.
            Assert.False(input.GetKey(Key.Space));
        }
        finally
        {
            _ = X11.XCloseDisplay(display);
        }
    }

    [Fact]
    public void F12_writes_one_screenshot_named_by_the_time_into_the_data_folder_and_nothing_into_the_working_folder()
    {
        // A fresh folder name for each run, so the listing further down can find no picture from
        // an earlier one.
        var root = Path.Combine(Path.GetTempPath(), "vask-f12-" + Guid.NewGuid().ToString("N"));
        Vask.Engine.Storage.UserFolders.UseRoot(root);
        // Matching files that already lie in the working folder are remembered, so that a new one
        // can be told from them at the end.
        var strays = Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png").ToHashSet();
        using var host = GameProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 }, "UI/TestScene");
        var display = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            PointIntoWindow(host, display);

            // Held over a few frames, as a player presses it.
            var f12 = X11.XKeysymToKeycode(display, 0xFFC9);
            Assert.NotEqual(0, X11.XTestFakeKeyEvent(display, f12, 1, 0));
            _ = X11.XSync(display, 0);
            Thread.Sleep(50);
            var sawF12 = false;
            for (var i = 0; i < 3; i++)
            {
                Assert.True(host.RunFrame());
                // True if any of the three frames saw the key down. This tells a key event that
                // did not arrive from a screenshot that was not written.
                sawF12 |= Raylib.IsKeyDown(KeyboardKey.F12);
            }

            Assert.NotEqual(0, X11.XTestFakeKeyEvent(display, f12, 0, 0));
            _ = X11.XSync(display, 0);
            Thread.Sleep(50);
            // The key is down over several frames and then released, yet a single file is expected
            // below: one press gives one picture, however long it is held.
            for (var i = 0; i < 3; i++)
            {
                Assert.True(host.RunFrame());
            }

            Assert.True(sawF12, "no F12 " + f12);
            var shots = Directory.GetFiles(Path.Combine(root, "data", "screenshots"));
            var shot = Assert.Single(shots);
            Assert.Matches(@"vask-\d{8}-\d{6}-\d{3}\.png$", shot);
            Assert.Equal(shot, host.LastUserScreenshot);
            Assert.Equal((1280, 720), ScreenshotCheck.Size(shot));
            Assert.DoesNotContain(Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png"), f => !strays.Contains(f));

            // A data folder that cannot be written: a message on screen, the game goes on.
            Directory.Delete(Path.Combine(root, "data"), recursive: true);
            // A plain file now has the folder's name, so no screenshots folder can be created
            // beneath it and the write must fail.
            File.WriteAllText(Path.Combine(root, "data"), "in the way");
            // LastUserScreenshot still holds the path of the successful shot, so the null expected
            // after the next frame shows that a failure clears it.
            host.RequestUserScreenshot();
            Assert.True(host.RunFrame());
            Assert.Null(host.LastUserScreenshot);
            Assert.True(host.RunFrame());
            window.Shot(host, "ui-screenshot-failed-notice");
        }
        finally
        {
            _ = X11.XCloseDisplay(display);
            // The root goes back to the one the play tests share. The host is disposed when the
            // method ends, after this block, so it closes with the shared root in place.
            Vask.Engine.Storage.UserFolders.UseRoot(PrivateUserFolders.Root);
            if (File.Exists(Path.Combine(root, "data")))
            {
                File.Delete(Path.Combine(root, "data"));
            }

            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    /// <summary>Fake device events through the X server's test extension.</summary>
    // Keys go to the window under the pointer when no window manager runs.
    private static void PointIntoWindow(DesktopHost host, IntPtr display)
    {
        // Ten frames give the window time to appear and settle before its position is read.
        for (var i = 0; i < 10; i++)
        {
            Assert.True(host.RunFrame());
        }

        var pos = Raylib.GetWindowPosition();
        // The coordinates are those of the whole screen, so the window's position is added; 300 by
        // 300 falls well inside a 1280 by 720 window. Screen -1 means the one the pointer is on.
        Assert.NotEqual(0, X11.XTestFakeMotionEvent(display, -1, (int)pos.X + 300, (int)pos.Y + 300, 0));
        _ = X11.XSync(display, 0);
        // Two frames let the window take in the pointer's arrival before the caller sends keys.
        Assert.True(host.RunFrame());
        Assert.True(host.RunFrame());
    }

    private static partial class X11
    {
        [LibraryImport("libX11.so.6")]
        public static partial IntPtr XOpenDisplay(IntPtr name);

        [LibraryImport("libX11.so.6")]
        public static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6")]
        public static partial int XSync(IntPtr display, int discard);

        /// <summary>
        /// A keysym is an unsigned long in C, which on Linux is as wide as a pointer, hence nuint.
        /// A result of 0 means that no key on the keyboard map carries the symbol.
        /// </summary>
        [LibraryImport("libX11.so.6")]
        public static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

        /// <summary>
        /// The delay is in milliseconds, and 0 sends the event at once. It is an unsigned long in C
        /// as well.
        /// </summary>
        [LibraryImport("libXtst.so.6")]
        public static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

        [LibraryImport("libXtst.so.6")]
        public static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
    }
}
