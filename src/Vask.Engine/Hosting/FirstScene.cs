using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.UI;

namespace Vask.Engine.Hosting;

/// <summary>Loads the scene a program starts with, showing the error screen instead when it cannot be loaded.</summary>
public static class FirstScene
{
    /// <summary>
    /// Loads <paramref name="name"/> into the context's scene. On failure what it built goes, the
    /// error is logged and shown under <paramref name="title"/> with a button that calls
    /// <paramref name="quit"/>; the result says whether the scene loaded.
    /// </summary>
    public static bool Load(EngineContext context, string name, string title, Action quit)
    {
        ArgumentNullException.ThrowIfNull(context);
        try
        {
            context.Assets.Load<SceneFile>(name).Load(context.Scene);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, title);
            context.Scene.Clear();
            ErrorScreen.Show(context.Scene, title, e, "Quit", quit);
            return false;
        }
    }
}
