/*
 * Builds the showcase's window, input, renderer and scene, and turns the run into an exit code.
 * Run calls CreateHost, which takes its options from CreateOptions; other callers can use either
 * one directly.
 */
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Input;
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;

namespace Vask.Showcase;

/// <summary>Opens a window on the showcase scene; shared by the program and the play tests.</summary>
public static class ShowcaseProgram
{
    public const string Scene = "Scenes/Showcase";

    public static HostOptions CreateOptions()
    {
        var options = new HostOptions();
        // DesktopHost registers the types of each assembly listed here, CircleWalker among them.
        options.ContentAssemblies.Add(typeof(CircleWalker).Assembly);
        return options;
    }

    public static DesktopHost CreateHost(WindowOptions? window = null)
    {
        var host = new DesktopHost(CreateOptions(), window ?? new WindowOptions { Title = "Vask showcase" });
        DesktopInput.Attach(host.Context);
        host.Context.Loop.AddRenderer(new SceneRenderer());
        // Loaded last, when input and the renderer are already attached to the context.
        host.LoadScene(Scene);
        return host;
    }

    public static int Run()
    {
        Log.AddSink(new ConsoleLogSink());
        try
        {
            // Created inside the try, so a window that fails to open is also logged and gives 1.
            using var host = CreateHost();
            host.Run();
            return 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The showcase stopped");
            return 1;
        }
    }
}
