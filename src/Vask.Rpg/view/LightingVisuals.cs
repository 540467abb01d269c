using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Each frame it lights the scene for the place of the camera: the sun only in open areas, a fill
/// light at the camera for what the sun leaves out, and an ambient colour by the sun's strength.
/// It sits beside the world's <see cref="LightingController"/>, which says what is open and how
/// high the sun stands.
/// </summary>
[ContentType]
public sealed class LightingVisuals : SceneComponent
{
    /// <summary>Fades the zone materials between open and closed areas.</summary>
    public LightingZoneTransitions? LightingZoneTransitions;

    public Color MinLightAmbientColor = new(0.1f, 0.1f, 0.15f, 1f);

    public Color MaxLightAmbientColor = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>The fill light that follows the camera.</summary>
    public Light? MinLight;

    private LightingController? _lighting;

    /// <summary>The lighting queries of this object's world.</summary>
    public LightingController Lighting => _lighting ??= SceneObject.GetComponent<LightingController>()
        ?? throw new InvalidOperationException($"{SceneObject} has lighting visuals but no LightingController.");

    protected override void Update()
    {
        var lighting = Lighting;
        if (!lighting.TryInit())
        {
            return;
        }

        // The sun factor of this frame, whichever of the two components updates first.
        lighting.UpdateSun();
        if (CameraEye() is { } eye)
        {
            ApplyLighting(eye);
        }
    }

    /// <summary>Lights the scene for a viewer at the point.</summary>
    public void ApplyLighting(Vector3 viewer)
    {
        var lighting = Lighting;
        var type = lighting.GetAreaType(viewer);
        var sun = lighting.GetSunViewIntensity(type);
        if (lighting.Sun is { } sunLight)
        {
            sunLight.Intensity = sun;
        }

        if (LightingZoneTransitions is { } zones)
        {
            if (lighting.CurrentGlobalSun <= 0f)
            {
                zones.SetNone();
            }
            else if (type is LightingAreaTypes.OpenDarkArea or LightingAreaTypes.OpenLightArea)
            {
                zones.SetDark();
            }
            else
            {
                zones.SetLight();
            }
        }

        if (MinLight is not null)
        {
            MinLight.Node.Position = viewer;
            MinLight.Intensity = 1f - sun;
        }

        RenderSettings.Of(SceneObject.Scene.Context).AmbientSkyColor =
            Color.Lerp(MinLightAmbientColor, MaxLightAmbientColor, Math.Clamp(sun, 0f, 1f));
    }

    // Where this world's camera looks from; none before the viewer starts or after it is gone.
    private static Vector3? CameraEye()
        => WorldViewer.I is { SceneObject.IsDestroyed: false, CameraController: { SceneObject.IsDestroyed: false } camera }
            ? camera.EyePosition
            : null;
}
