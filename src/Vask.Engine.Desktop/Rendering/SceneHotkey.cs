using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Input;
using Vask.Engine.Diagnostics;
using Vask.Engine.Input;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>A developer key that swaps the running scene for another (F9 shows the renderer's showcase).</summary>
public static class SceneHotkey
{
    public static void Attach(DesktopHost host, Key key, string scene)
    {
        var code = (KeyboardKey)DesktopKeyMap.Codes[(int)key];
        // Swapped between frames, after the loop drew, so no callback sees a half-cleared scene.
        host.AddBeforePresent(() =>
        {
            if (Raylib.IsKeyPressed(code))
            {
                Swap(host, key, scene);
            }
        });
    }

    // A developer key must never end the program: a scene that cannot be read leaves the running
    // one as it is, and one that fails while it is built is logged.
    private static void Swap(DesktopHost host, Key key, string scene)
    {
        SceneFile file;
        try
        {
            file = host.Context.Assets.Load<SceneFile>(scene);
        }
        catch (Exception e)
        {
            Log.Error($"The scene '{scene}' of {key} could not be loaded; the running scene stays: {e.Message}");
            return;
        }

        host.Context.Scene.Clear();
        try
        {
            file.Load(host.Context.Scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The scene '{scene}' failed while it was built");
        }
    }
}
