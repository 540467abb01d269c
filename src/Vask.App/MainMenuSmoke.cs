using System.Diagnostics;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Diagnostics;
using Vask.Rpg;

namespace Vask.App;

/// <summary>
/// The check a release build gets before it ships: start, wait for the main menu, optionally save
/// a screenshot of it, then quit the way the menu's Quit does. Started with <c>--smoke [shot.png]</c>.
/// </summary>
public sealed class MainMenuSmoke
{
    public const string Switch = "--smoke";

    /// <summary>A program that has not shown its menu by then counts as failed.</summary>
    private const double TimeoutSeconds = 120;

    private readonly DesktopHost _host;
    private readonly string? _screenshot;
    private bool _reached;

    private MainMenuSmoke(DesktopHost host, string? screenshot)
    {
        _host = host;
        _screenshot = screenshot;
    }

    /// <summary>False until the main menu was shown; the program's exit code follows it.</summary>
    public bool Passed => _reached;

    public static MainMenuSmoke Attach(DesktopHost host, string? screenshot)
    {
        var smoke = new MainMenuSmoke(host, screenshot);
        host.AddBeforePresent(smoke.Check);
        return smoke;
    }

    private void Check()
    {
        var sinceStart = SecondsSinceProcessStart();
        if (_reached)
        {
            // The frame with the screenshot has been presented.
            _host.RequestClose();
            return;
        }

        if (MainMenuShown())
        {
            _reached = true;
            Log.Info($"Main menu reached {sinceStart:0.00} s after the process started");
            if (_screenshot is not null)
            {
                _host.RequestScreenshot(_screenshot);
            }
        }
        else if (sinceStart > TimeoutSeconds)
        {
            Log.Error($"The main menu did not show within {TimeoutSeconds:0} s");
            _host.RequestClose();
        }
    }

    private static bool MainMenuShown()
    {
        var screens = Logic.UI?.UIScreenManager;
        return screens is { IsLoadingShown: false }
            && screens.CurrentScreen is { ActiveInHierarchy: true }
            && ReferenceEquals(screens.CurrentScreenPrefab, UIScreenPrefabs.I.MainMenu);
    }

    private static double SecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
    }
}
