using Vask.Engine;

namespace Vask.Rpg;

/// <summary>
/// How the game asks the program to close. The program that hosts the game attaches one to
/// its engine context; without one (tests, tools) a request only logs.
/// </summary>
public sealed class ProgramExit(Action close)
{
    public static void Request()
    {
        var exit = EngineContext.Current.GetService<ProgramExit>();
        if (exit is null)
        {
            Vask.Engine.Diagnostics.Log.Warning("Quit was asked for, but this host cannot close the program.");
            return;
        }

        exit.Close();
    }

    public void Close() => close();
}
