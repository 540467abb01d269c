using Vask.Engine.Input;

namespace Vask.Engine.Desktop.Input;

/// <summary>Connects the engine's input to the desktop window and its devices.</summary>
public static class DesktopInput
{
    public static InputSystem Attach(EngineContext context)
    {
        var input = InputSystem.Of(context);
        input.Window = new DesktopInputWindow();
        input.Source = new DesktopInputSource();
        return input;
    }
}
