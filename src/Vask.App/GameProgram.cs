using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Input;
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Desktop.UI;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Input;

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

    /// <summary>Opens the window and loads <paramref name="scene"/>.</summary>
    public static DesktopHost CreateHost(WindowOptions? window = null, string scene = FirstScene)
    {
        // Multisampling costs about half again the frame under software GL, so the game goes without.
        var host = new DesktopHost(CreateOptions(), window ?? new WindowOptions { Title = "Vask", Multisample = false });
        host.Context.Loop.AddRenderer(new TitleCardRenderer());
        DesktopInput.Attach(host.Context);
        DesktopUI.Attach(host.Context);
        var sceneRenderer = new SceneRenderer();
        host.Context.Loop.AddRenderer(sceneRenderer);

        // The shadows setting switches this renderer's shadows.
        host.Display.Renderer = sceneRenderer;
        SceneHotkey.Attach(host, Key.F9, ShowcaseScene);
        host.Context.SetService(new Vask.Rpg.ProgramExit(host.RequestClose));
        host.LoadScene(scene);
        return host;
    }

    public static int Run()
    {
        Log.AddSink(new ConsoleLogSink());
        using var file = new FileLogSink(Path.Combine(AppContext.BaseDirectory, "vask.log"));
        Log.AddSink(file);
        try
        {
            using var host = CreateHost();
            host.Run();
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Vask stopped");
            return 1;
        }
    }
}
