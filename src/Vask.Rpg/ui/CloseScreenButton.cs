using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Closes the current screen and goes back to the one below.</summary>
[ContentType]
public sealed class CloseScreenButton : UIButtonAction
{
    public override void OnClick() => UIScreenManager.I.CloseCurrent();
}
