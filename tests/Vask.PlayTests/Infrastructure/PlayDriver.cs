using System.Numerics;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Input;
using Vask.Engine.UI;
using Vask.Rpg;

namespace Vask.PlayTests.Infrastructure;

/// <summary>Steps a real window and finds what is on its screen, for scripted play.</summary>
internal static class PlayDriver
{
    public static UIScreenManager Screens => UIScreenManager.I;

    public static string? ShownScreen => Screens.CurrentScreen?.Name;

    public static void Frames(DesktopHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.True(host.RunFrame());
        }
    }

    /// <summary>Centre, in pointer pixels, of a node of the screen shown now.</summary>
    public static Vector2 CentreOf(string pathInScreen)
    {
        UISystem.Current.Layout();
        var node = Screens.CurrentScreen?.FindChild(pathInScreen)
            ?? throw new InvalidOperationException($"No '{pathInScreen}' on the screen '{ShownScreen}'.");
        return node.GetComponent<RectNode>()!.Rect.Center;
    }

    public static void Click(DesktopHost host, ScriptedInputSource input, string pathInScreen)
    {
        input.Click(CentreOf(pathInScreen));
        Frames(host, 3);
    }
}
