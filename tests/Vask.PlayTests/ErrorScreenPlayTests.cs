/*
 * Starts the program on a private copy of the content in which one JSON file is cut in half. The
 * start must end in a single error screen that names the file and the cause, and a click on its
 * button must request the close. Dispose removes the copy afterwards.
 */
using Vask.App;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.UI;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class ErrorScreenPlayTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each row, so each gets its own folder; File.Copy below
    /// would throw on a target that exists.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vask-play-broken-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_content, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("Localization/en", "error-screen-language")]
    [InlineData("Scenes/Main", "error-screen-scene")]
    public void A_truncated_file_shows_the_error_screen_and_its_button_quits(string broken, string shotName)
    {
        Copy(HostOptions.DefaultContentRoot(), _content);
        var file = Path.Combine(_content, broken + ".json");
        var text = File.ReadAllText(file);
        // Half the text leaves the file present but its JSON unfinished, which tests the parse
        // error and not a missing file.
        File.WriteAllText(file, text[..(text.Length / 2)]);
        var shot = window.ScreenshotPath(shotName);
        File.Delete(shot);

        var input = new ScriptedInputSource();
        using var host = GameProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 }, contentRoot: _content);
        InputSystem.Of(host.Context).Source = input;
        PlayDriver.Frames(host, 10);
        host.SaveScreenshot(shot);

        var screens = new List<ErrorScreen>();
        host.Context.Scene.FindComponents(screens);
        var screen = Assert.Single(screens);
        Assert.Equal(EntryPoint.StartFailed, screen.Title);
        Assert.Contains($"content/{broken}.json", screen.Details, StringComparison.Ordinal);
        Assert.Contains("not valid JSON", screen.Details, StringComparison.Ordinal);
        Assert.True(ScreenshotCheck.DistinctColours(shot) > 3, "the error screen drew nothing");

        // Brings the button's rectangle up to date before its centre is used as the click point.
        UISystem.Current.Layout();
        input.Click(screen.Button.GetComponent<RectNode>()!.Rect.Center);
        // The condition does the work: it runs up to five frames and stops early once RunFrame
        // returns false.
        for (var i = 0; i < 5 && host.RunFrame(); i++)
        {
        }

        Assert.True(host.CloseRequested);
    }

    private static void Copy(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }
}
