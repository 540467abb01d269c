using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;
using Vask.Engine.Timing;

namespace Vask.Rpg;

/// <summary>
/// Fades two shared zone materials: a black tint seen from under the open sky and a white one
/// seen from closed areas. It runs on unscaled time so the fades finish while the game is paused.
/// </summary>
[ContentType]
public sealed class LightingZoneTransitions : SceneComponent
{
    /// <summary>Seconds for a full fade of the light tint; the dark tint fades three times as fast.</summary>
    public const float LightFadeSeconds = 1f;

    private const float DarkFadeSpeedup = 3f;

    public Material? DarkMaterial;

    public Material? LightMaterial;

    private float _currentLight;
    private float _targetLight;
    private float _currentDark;
    private float _targetDark;

    public float CurrentLight => _currentLight;

    public float CurrentDark => _currentDark;

    public void SetLight() => SetTargets(1f, 0f);

    public void SetDark() => SetTargets(0f, 1f);

    public void SetNone() => SetTargets(0f, 0f);

    protected override void Update()
    {
        var u = Time.UnscaledDeltaTime / LightFadeSeconds;
        _currentLight = MotionMath.MoveTowards(_currentLight, _targetLight, u);
        _currentDark = MotionMath.MoveTowards(_currentDark, _targetDark, DarkFadeSpeedup * u);
        Tint(DarkMaterial, new Color(0f, 0f, 0f, _currentDark));
        Tint(LightMaterial, new Color(1f, 1f, 1f, _currentLight));
    }

    private void SetTargets(float light, float dark)
    {
        _targetLight = light;
        _targetDark = dark;
    }

    private static void Tint(Material? material, Color tint)
    {
        // Writing the same tint again would only bump the version and make the renderer redo work.
        if (material is not null && (!material.HasColor(Material.TintColorProperty) || material.GetColor(Material.TintColorProperty) != tint))
        {
            material.SetColor(Material.TintColorProperty, tint);
        }
    }
}
