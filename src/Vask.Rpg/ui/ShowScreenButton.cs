using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Opens a screen over the current one.</summary>
[ContentType]
public sealed class ShowScreenButton : UIButtonAction
{
    public Template Screen = null!;

    public override void OnClick() => UIScreenManager.I.ShowNext(Screen);
}
