using Raylib_cs;
using Vask.Engine.Desktop.Hosting;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>A developer key that swaps the running scene for another (F9 shows the renderer's showcase).</summary>
public static class SceneHotkey
{
    public static void Attach(DesktopHost host, KeyboardKey key, string scene)
    {
        // Swapped between frames, after the loop drew, so no callback sees a half-cleared scene.
        host.AddBeforePresent(() =>
        {
            if (Raylib.IsKeyPressed(key))
            {
                host.Context.Scene.Clear();
                host.LoadScene(scene);
            }
        });
    }
}
