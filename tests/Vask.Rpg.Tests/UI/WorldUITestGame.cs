using Vask.Engine.Input;
using Vask.Rpg.Tests.Core;

namespace Vask.Rpg.Tests.UI;

/// <summary>The booted game with a world started from the menu, and small steps for driving its screens.</summary>
internal static class WorldUITestGame
{
    public static BootedGame StartWorld()
    {
        var game = BootedGame.Start();
        try
        {
            game.Click("StartButton");
            Assert.True(game.RunUntilWorldRuns());
            game.Tick();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public static UnitState Player => Logic.WorldController.PlayerUnitController!.UnitState;

    public static WorldUIModes Mode => WorldUIController.I.CurrentMode;

    /// <summary>Taps the keys in one frame and runs it and the next.</summary>
    public static void Tap(this BootedGame game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Input.TapKey(key);
        }

        game.Tick(2);
    }

    public static T OnScreen<T>(string path) where T : class
        => BootedGame.Screens.CurrentScreen!.FindChild(path)!.GetComponent<T>()
            ?? throw new InvalidOperationException($"No {typeof(T).Name} at '{path}'.");
}
