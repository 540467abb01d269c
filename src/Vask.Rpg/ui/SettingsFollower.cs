using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Keeps what the settings decide about objects that come and go: the main camera's field of
/// view follows <see cref="GameSettings.FieldOfView"/>, whichever camera the world made.
/// </summary>
public sealed class SettingsFollower : SceneComponent
{
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera)
        {
            var fov = PlayerSettings.Current.FieldOfView;
            if (camera.FieldOfView != fov)
            {
                camera.FieldOfView = fov;
            }
        }
    }
}
