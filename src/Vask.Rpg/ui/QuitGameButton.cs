/*
 * Asks ProgramExit to end the program when the button is clicked.
 */
using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Closes the program.</summary>
[ContentType]
public sealed class QuitGameButton : UIButtonAction
{
    public override void OnClick() => ProgramExit.Request();
}
