using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>"Try again": ends the running world and starts a new one from the root record at once.</summary>
[ContentType]
public sealed class RestartWorldButton : UIButtonAction
{
    public override void OnClick()
    {
        Logic.DisposeCurrentWorld();
        _ = Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
    }
}
