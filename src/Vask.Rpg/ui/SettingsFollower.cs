using Vask.Engine;
using Vask.Engine.Hosting;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Keeps what the settings decide about objects that come and go: the main camera's field of
/// view follows <see cref="GameSettings.FieldOfView"/>, whichever camera the world made, grass
/// follows <see cref="GameSettings.Grass"/>, and a fullscreen switch made by the window key (F11)
/// is kept as the setting.
/// </summary>
public sealed class SettingsFollower : SceneComponent
{
    protected override void LateUpdate()
    {
        if (EngineContext.Current.GetService<IDisplaySettings>() is { } display && display.Fullscreen != PlayerSettings.Current.Fullscreen)
        {
            PlayerSettings.RecordFullscreen(display.Fullscreen);
        }

        GrassSpawner.Shown = PlayerSettings.Current.Grass;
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
