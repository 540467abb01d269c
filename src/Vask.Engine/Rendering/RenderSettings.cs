using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Scene-wide look of one running engine: ambient light, fog and shadow quality. Game code changes
/// it each frame (the lighting sets the ambient sky colour, the camera copies it into the fog).
/// </summary>
public sealed class RenderSettings
{
    public static RenderSettings Current => Of(EngineContext.Current);

    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.62f, 0.72f);

    /// <summary>Ambient light from below; surfaces facing down get this instead of the sky colour.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.30f, 0.27f, 0.22f);

    public float AmbientIntensity { get; set; } = 1f;

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.62f, 0.70f, 0.80f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStartDistance { get; set; } = 40f;

    /// <summary>Distance where the fog hides everything.</summary>
    public float FogEndDistance { get; set; } = 250f;

    public bool Shadows { get; set; } = true;

    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance { get; set; } = 40f;

    public static RenderSettings Of(EngineContext context) => ContextService.Get<RenderSettings>(context);
}
