/*
 * Pushes a scene's ambient, fog and shadow values once per enable into settings shared by the
 * whole engine context. Later edits to these fields wait for the next enable, and the last
 * component enabled wins.
 */
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Rendering;

/// <summary>Authored scene look: copies its values into <see cref="RenderSettings"/> when enabled.</summary>
[ContentType]
public sealed class RenderEnvironment : SceneComponent
{
    public Color AmbientSkyColor = new(0.55f, 0.62f, 0.72f);

    public Color AmbientGroundColor = new(0.30f, 0.27f, 0.22f);

    public float AmbientIntensity = 1f;

    public bool Fog = true;

    public Color FogColor = new(0.62f, 0.70f, 0.80f);

    public float FogStartDistance = 40f;

    public float FogEndDistance = 250f;

    public bool Shadows = true;

    public int ShadowMapSize = 1024;

    public float ShadowDistance = 40f;

    protected override void OnEnable()
    {
        // Goes through the scene's own context rather than RenderSettings.Current, so the values
        // land in the engine that owns this scene.
        var s = RenderSettings.Of(SceneObject.Scene.Context);
        s.AmbientSkyColor = AmbientSkyColor;
        s.AmbientGroundColor = AmbientGroundColor;
        s.AmbientIntensity = AmbientIntensity;
        s.Fog = Fog;
        s.FogColor = FogColor;
        s.FogStartDistance = FogStartDistance;
        s.FogEndDistance = FogEndDistance;
        s.Shadows = Shadows;
        // Only the size is bounded: 0 becomes 128, 8192 becomes 4096, and 1000 passes unrounded.
        s.ShadowMapSize = Math.Clamp(ShadowMapSize, 128, 4096);
        s.ShadowDistance = ShadowDistance;
    }
}
