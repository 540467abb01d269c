using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Shows a screen's on-screen joystick, buttons and look area only in mobile mode, and its desktop hints only outside it.</summary>
[ContentType]
public sealed class MobileControls : SceneComponent
{
    /// <summary>The object holding the on-screen controls.</summary>
    public SceneObject? Controls;

    /// <summary>The object holding what only keyboard and mouse players need (key hints).</summary>
    public SceneObject? DesktopControls;

    protected override void Awake()
    {
        var mobile = Logic.UserInput?.MobileMode == true;
        Controls?.SetActive(mobile);
        DesktopControls?.SetActive(!mobile);
    }
}
