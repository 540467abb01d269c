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

    /// <summary>The renderer's showcase, shown by the developer key F9.</summary>
    public const string ShowcaseScene = "Scenes/Showcase";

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
        host.Context.Loop.AddRenderer(new SceneRenderer());
        SceneHotkey.Attach(host, Key.F9, ShowcaseScene);
        host.Context.SetService(new Vask.Rpg.ProgramExit(host.RequestClose));
        Engine.Hosting.FirstScene.Load(host.Context, scene, Vask.Rpg.EntryPoint.StartFailed, host.RequestClose);
        return host;
    }

    public static int Run()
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

        Log.Info($"Vask started (process {Environment.ProcessId}, log {file?.Path ?? "none"})");
        try
        {
            using var host = CreateHost();
            host.Run();
            Log.Info("Vask closed");
            return 0;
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
