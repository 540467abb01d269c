using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Starts the world of the root record.</summary>
[ContentType]
public sealed class StartGameButton : UIButtonAction
{
    public override void OnClick() => Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
}
