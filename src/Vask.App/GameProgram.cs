using Vask.Engine.Desktop.Audio;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Input;
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Desktop.UI;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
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

    /// <summary>
    /// Opens the window and loads <paramref name="scene"/> from <paramref name="contentRoot"/>
    /// (the content beside the program when null). Content that cannot be loaded shows the error
    /// screen instead of closing the window.
    /// </summary>
    public static DesktopHost CreateHost(WindowOptions? window = null, string scene = FirstScene, string? contentRoot = null)
    {
        var options = CreateOptions();
        if (contentRoot is not null)
        {
            options.ContentRoot = contentRoot;
        }

        // Multisampling costs about half again the frame under software GL, so the game goes without.
        var host = new DesktopHost(options, window ?? new WindowOptions { Title = "Vask", Multisample = false });
        host.Context.Loop.AddRenderer(new TitleCardRenderer());
        DesktopInput.Attach(host.Context);
        DesktopUI.Attach(host.Context);
        DesktopAudio.Attach(host.Context);
        var sceneRenderer = new SceneRenderer();
        host.Context.Loop.AddRenderer(sceneRenderer);

        // The shadows setting switches this renderer's shadows.
        host.Display.Renderer = sceneRenderer;
        host.Context.SetService(new Vask.Rpg.ProgramExit(host.RequestClose));
        Engine.Hosting.FirstScene.Load(host.Context, scene, Vask.Rpg.EntryPoint.StartFailed, host.RequestClose);
        return host;
    }

    public static int Run(string[] args)
    {
        LogFile.ReportOwnProblemsToConsole();
        Log.AddSink(new ConsoleLogSink());
        using var file = LogFile.TryOpen(UserFolders.State, out var problem);
        if (file is not null)
        {
            Log.AddSink(file);
            Log.FilePath = file.Path;
        }
        else
        {
            Log.Warning($"There is no log file: {problem}. The log goes to the console only.");
        }

        Log.Info($"Vask {BuildInfo.Of(typeof(GameProgram).Assembly).Display} started (process {Environment.ProcessId}, log {file?.Path ?? "none"})");
        try
        {
            using var host = CreateHost();
            var smoke = Array.IndexOf(args, MainMenuSmoke.Switch) is var at and >= 0
                ? MainMenuSmoke.Attach(host, at + 1 < args.Length ? args[at + 1] : null)
                : null;
            host.Run();
            Log.Info("Vask closed");
            return smoke is { Passed: false } ? 2 : 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Vask stopped");
            return 1;
        }
        finally
        {
            Log.FilePath = null;
            if (file is not null)
            {
                Log.RemoveSink(file);
            }
        }
    }
}
