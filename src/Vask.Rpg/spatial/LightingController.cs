using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>
/// Whether a point of the running world is lit: the first authored area holding it decides,
/// and outside every area (or in an open dark one) the sun does, once it is above the horizon.
/// Each frame it lights the scene for the place of the camera: the sun only in open areas, a fill
/// light at the camera for what the sun leaves out, and an ambient colour by the sun's strength.
/// </summary>
[ContentType]
public sealed class LightingController : SceneComponent
{
    /// <summary>Fades the zone materials between open and closed areas.</summary>
    public LightingZoneTransitions? LightingZoneTransitions;

    public Color MinLightAmbientColor = new(0.1f, 0.1f, 0.15f, 1f);

    public Color MaxLightAmbientColor = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>The sun light; its node's forward axis is the direction the light shines.</summary>
    public Light? Sun;

    /// <summary>The fill light that follows the camera.</summary>
    public Light? MinLight;

    /// <summary>Lighting areas; earlier ones take priority.</summary>
    public LightingArea[] Areas = [];

    private UnitState? _player;
    private float _currentGlobalSun;

    public static LightingController I => Logic.CurrentWorldGameObject.LightingController;

    /// <summary>Sun elevation factor, 0 (at or below the horizon) to 1 (straight down).</summary>
    public float CurrentGlobalSun => _currentGlobalSun;

    /// <summary>The sun's intensity for a viewer in an area of the type: none in closed areas.</summary>
    public float GetSunViewIntensity(LightingAreaTypes areaType) => areaType switch
    {
        LightingAreaTypes.OpenDarkArea or LightingAreaTypes.OpenLightArea => _currentGlobalSun,
        _ => 0f,
    };

    public bool IsIlluminated(Vector3 point) => GetAreaType(point) switch
    {
        LightingAreaTypes.OpenLightArea or LightingAreaTypes.ClosedLightArea => true,
        LightingAreaTypes.ClosedDarkArea => false,
        _ => _currentGlobalSun > 0f,
    };

    /// <summary>The type of the first area holding the point; open dark outside all of them.</summary>
    public LightingAreaTypes GetAreaType(Vector3 point)
    {
        var areas = Areas;
        for (var i = 0; i < areas.Length; i++)
        {
            if (areas[i] is { } area && area.Contain(point))
            {
                return area.Type;
            }
        }

        return LightingAreaTypes.OpenDarkArea;
    }

    /// <summary>Recomputes the sun factor from the sun's direction: the square root of how far down it shines.</summary>
    public void UpdateSun()
    {
        if (Sun is null)
        {
            return;
        }

        var f = Math.Clamp(-Sun.Node.Forward.Y, 0f, 1f);
        _currentGlobalSun = MathF.Sqrt(f);
    }

    protected override void Update()
    {
        if (!TryInit())
        {
            return;
        }

        UpdateSun();
        if (CameraEye() is { } eye)
        {
            ApplyLighting(eye);
        }
    }

    /// <summary>Lights the scene for a viewer at the point.</summary>
    public void ApplyLighting(Vector3 viewer)
    {
        var type = GetAreaType(viewer);
        var sun = GetSunViewIntensity(type);
        if (Sun is not null)
        {
            Sun.Intensity = sun;
        }

        if (LightingZoneTransitions is { } zones)
        {
            if (_currentGlobalSun <= 0f)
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

    /// <summary>Finds and keeps the player's unit; false until it exists.</summary>
    private bool TryInit()
    {
        if (_player is not null)
        {
            return true;
        }

        _player = Logic.WorldController?.PlayerUnitController?.UnitState;
        return _player is not null;
    }
}
