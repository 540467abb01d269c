using Raylib_cs;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Input;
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
                host.Context.Scene.Clear();
                host.LoadScene(scene);
            }
        });
    }
}
