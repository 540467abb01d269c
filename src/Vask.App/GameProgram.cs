using Vask.Engine.Desktop.Audio;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Input;
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Desktop.UI;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Storage;

namespace Vask.App;

/// <summary>Builds the desktop host with the game's content and first scene; shared by the program and the play tests.</summary>
public static class GameProgram
{
    public const string FirstScene = "Scenes/Main";

    public static HostOptions CreateOptions()
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(typeof(GameProgram).Assembly);
        options.ContentAssemblies.Add(Vask.Rpg.RpgContent.Assembly);
        return options;
    }

    /// <summary>Opens the window and loads <paramref name="scene"/>.</summary>
    public static DesktopHost CreateHost(WindowOptions? window = null, string scene = FirstScene)
    {
        // Multisampling costs about half again the frame under software GL, so the game goes without.
        var host = new DesktopHost(CreateOptions(), window ?? new WindowOptions
        {
            Title = "Vask",
            Multisample = false,
            ScreenshotFolder = Path.Combine(UserFolders.Data, "screenshots"),
        });
        host.Context.Loop.AddRenderer(new TitleCardRenderer());
        DesktopInput.Attach(host.Context);
        DesktopUI.Attach(host.Context);
        DesktopAudio.Attach(host.Context);
        var sceneRenderer = new SceneRenderer();
        host.Context.Loop.AddRenderer(sceneRenderer);
        // The settings reach the renderer's switches (shadow quality) through the engine.
        host.Context.SetService(sceneRenderer.Options);
        host.Context.SetService(new Vask.Rpg.ProgramExit(host.RequestClose));
        host.LoadScene(scene);
        return host;
    }

    public static int Run(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        using var file = new FileLogSink(Path.Combine(AppContext.BaseDirectory, "vask.log"));
        Log.AddSink(file);
        Log.Info($"Vask {BuildInfo.Of(typeof(GameProgram).Assembly).Display}");
        try
        {
            using var host = CreateHost();
            var smoke = Array.IndexOf(args, MainMenuSmoke.Switch) is var at and >= 0
                ? MainMenuSmoke.Attach(host, at + 1 < args.Length ? args[at + 1] : null)
                : null;
            host.Run();
            return smoke is { Passed: false } ? 2 : 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Vask stopped");
            return 1;
        }
    }
}
