using System.Numerics;
using Vask.App;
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

    /// <summary>Opens the real program on its main menu, driven by <paramref name="input"/>.</summary>
    public static DesktopHost OpenWindow(ScriptedInputSource input)
    {
        var host = GameProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 });
        InputSystem.Of(host.Context).Source = input;
        Frames(host, 3);
        return host;
    }

    /// <summary>Clicks Start on the main menu and runs frames until the world is being played.</summary>
    public static void StartWorld(DesktopHost host, ScriptedInputSource input)
    {
        Click(host, input, "StartButton");
        for (var i = 0; i < 120 && ShownScreen != "PlayerController"; i++)
        {
            Assert.True(host.RunFrame());
        }

        Assert.Equal("PlayerController", ShownScreen);
    }

    /// <summary>Takes every unit but the player out of the world, so a shot shows what it is about.</summary>
    public static void ClearCreatures()
    {
        var world = Logic.CurrentWorldState;
        foreach (var unit in world.AllUnits.ToList())
        {
            if (!ReferenceEquals(unit, world.PlayerUnitState))
            {
                world.Remove(unit);
            }
        }
    }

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

    /// <summary>What the label of a button of the screen shown now says.</summary>
    public static string ButtonText(string pathInScreen)
        => Screens.CurrentScreen?.FindChild(pathInScreen + "/Label")?.GetComponent<Label>()?.Text
            ?? throw new InvalidOperationException($"No label under '{pathInScreen}' on the screen '{ShownScreen}'.");

    public static void Click(DesktopHost host, ScriptedInputSource input, string pathInScreen)
    {
        input.Click(CentreOf(pathInScreen));
        Frames(host, 3);
    }
}
