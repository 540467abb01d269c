using Vask.Engine.Content;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>Keeps the camera's background and the fog in the ambient sky colour that the lighting sets.</summary>
[ContentType]
public sealed class CameraEffects : SceneComponent
{
    public Camera? Camera;

    protected override void Update()
    {
        var settings = RenderSettings.Of(SceneObject.Scene.Context);
        var sky = settings.AmbientSkyColor;
        if (Camera is not null)
        {
            Camera.BackgroundColor = sky;
        }

        settings.FogColor = sky;
    }
}
