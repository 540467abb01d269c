using Vask.Engine.UI;

namespace Vask.Engine.Desktop.UI;

/// <summary>Connects the engine's UI to the desktop window: fonts, sprites and the UI renderer.</summary>
public static class DesktopUI
{
    public static DesktopUIRenderer Attach(EngineContext context)
    {
        var existing = context.GetService<DesktopUIRenderer>();
        if (existing is not null)
        {
            return existing;
        }

        UISystem.Of(context);
        var renderer = new DesktopUIRenderer(context);
        context.SetService(renderer);
        context.Loop.AddRenderer(renderer);
        context.Disposing += renderer.Dispose;
        return renderer;
    }
}
