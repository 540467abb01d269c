using Vask.Engine.Desktop.Hosting;
using Vask.Testing;

namespace Vask.PlayTests.Infrastructure;

/// <summary>One virtual display for all play tests; windows open and close one test at a time.</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        Display = new VirtualDisplay();

        // Opening and closing a window per test is slow, and under load the window system has
        // crashed the test host on a re-open; one window serves the whole run.
        DesktopHost.KeepWindowOpen = true;
        ScreenshotFolder = FindScreenshotFolder();
        Directory.CreateDirectory(ScreenshotFolder);
    }

    public VirtualDisplay Display { get; }

    /// <summary>artifacts/screenshots at the repository root, kept by CI.</summary>
    public string ScreenshotFolder { get; }

    public string ScreenshotPath(string name) => Path.Combine(ScreenshotFolder, name + ".png");

    /// <summary>Saves the next frame as a screenshot named <paramref name="name"/> and checks it shows something.</summary>
    public void Shot(DesktopHost host, string name)
    {
        var path = ScreenshotPath(name);
        File.Delete(path);
        host.SaveScreenshot(path);
        Assert.True(ScreenshotCheck.DistinctColours(path) > 2, $"{name} shows almost nothing");
    }

    public void Dispose()
    {
        DesktopHost.CloseKeptWindow();
        DesktopHost.KeepWindowOpen = false;
        Display.Dispose();
    }

    private static string FindScreenshotFolder() => RepositoryRoot.Find() is { } root
        ? Path.Combine(root, "artifacts", "screenshots")
        : Path.Combine(AppContext.BaseDirectory, "screenshots");
}
