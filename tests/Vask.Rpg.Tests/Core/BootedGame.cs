using Vask.Engine.Content;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Localization;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg.Tests.Core;

/// <summary>
/// The real program on the headless host: the shipped content, the first scene loaded (so the
/// entry component has built the UI), scripted input and a virtual window of 1280 by 720.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private BootedGame(HeadlessHost host, ScriptedInputSource input, VirtualWindow window)
    {
        Host = host;
        Input = input;
        Window = window;
    }

    public HeadlessHost Host { get; }

    public ScriptedInputSource Input { get; }

    public VirtualWindow Window { get; }

    public Scene Scene => Host.Context.Scene;

    public static UIScreenManager Screens => UIScreenManager.I;

    /// <summary>Boots with the shipped content; <paramref name="beforeScene"/> runs once the host exists.</summary>
    public static BootedGame Start(Action<HeadlessHost>? beforeScene = null, string scene = "Scenes/Main")
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        var host = new HeadlessHost(options);
        try
        {
            var input = new ScriptedInputSource();
            var window = new VirtualWindow();
            var system = InputSystem.Of(host.Context);
            system.Source = input;
            system.Window = window;
            UISystem.Of(host.Context);
            BootConfig.Init(null);
            Localizer.Language = "en";
            beforeScene?.Invoke(host);
            host.Context.Assets.Load<SceneFile>(scene).Load(host.Context.Scene);
            return new BootedGame(host, input, window);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public void Tick(int frames = 1) => Host.Tick(frames, FrameSeconds);

    /// <summary>Runs frames and returns how many fixed steps they ran.</summary>
    public int TickCountingFixedSteps(int frames)
    {
        var steps = 0;
        for (var i = 0; i < frames; i++)
        {
            Tick();
            steps += Host.Context.Loop.LastFixedSteps;
        }

        return steps;
    }

    /// <summary>The screen instance now shown, by its template's root name.</summary>
    public static string? CurrentScreenName => Screens.CurrentScreen?.Name;

    /// <summary>Clicks the centre of an element of the shown screen with the scripted mouse, and runs the frames it takes.</summary>
    public void Click(string pathInScreen)
    {
        var target = Screens.CurrentScreen?.FindChild(pathInScreen)
            ?? throw new InvalidOperationException($"No '{pathInScreen}' on the shown screen '{CurrentScreenName}'.");
        UISystem.Of(Host.Context).Layout();
        var rect = target.GetComponent<RectNode>()!.Rect;
        Input.Click(rect.Center);
        Tick(2);
    }

    /// <summary>Runs frames until the world has started (or the limit passes).</summary>
    public bool RunUntilWorldRuns(double maxSeconds = 2.0)
        => Host.RunUntil(() => CurrentScreenName == "PlayerController", maxSeconds, FrameSeconds);

    public void Dispose()
    {
        Platform.Current = RuntimePlatform.Desktop;
        Host.Dispose();
    }
}
