using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Shows the on-screen joystick, buttons and look area of a screen only in mobile mode.</summary>
[ContentType]
public sealed class MobileControls : SceneComponent
{
    /// <summary>The object holding the on-screen controls.</summary>
    public SceneObject? Controls;

    protected override void Awake()
    {
        Controls?.SetActive(Logic.UserInput?.MobileMode == true);
    }
}
