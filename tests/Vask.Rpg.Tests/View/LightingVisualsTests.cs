/*
 * Checks how the viewer's place and the sun's pitch drive the sun, the fill light, the ambient
 * colour and the two zone tints. Most tests use a sandbox world without a player unit: Light sets
 * the pitch and applies the lighting for a chosen point, then Fade runs frames. Light has to come
 * first, because the lights and the ambient change at once while the tints need time to reach
 * their new goals. The last test builds a ViewWorld instead and lets its own frames light the
 * scene from the camera.
 */
using System.Numerics;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.View;

/// <summary>Sun, fill light, ambient colour and zone tints follow the area of the viewer and the sun's height.</summary>
public sealed class LightingVisualsTests : IDisposable
{
    /// <summary>
    /// Red and alpha both differ between the two colours, so a wrong blend shows in either channel
    /// the theory compares.
    /// </summary>
    private static readonly Color Dark = new(0.1f, 0.1f, 0.2f, 1f);
    private static readonly Color Bright = new(0.9f, 0.8f, 0.7f, 0.5f);

    // The sandbox hollow is a closed dark box around (-10, 5, 0).
    private static readonly Vector3 InHollow = new(-10f, 5f, 0f);
    private static readonly Vector3 InOpen = new(20f, 1f, 20f);

    private readonly SandboxWorld _world = SandboxWorld.Create();
    private readonly LightingController _lighting;
    private readonly LightingVisuals _visuals;
    private readonly LightingZoneTransitions _zones;

    /// <summary>
    /// xUnit runs this anew for each test and each theory row, so no light level or tint carries
    /// over.
    /// </summary>
    public LightingVisualsTests()
    {
        _lighting = _world.World.LightingController;
        _visuals = _lighting.SceneObject.AddComponent<LightingVisuals>();
        _visuals.MinLightAmbientColor = Dark;
        _visuals.MaxLightAmbientColor = Bright;
        _lighting.Sun = _world.Scene.CreateObject("Sun").AddComponent<Light>();
        _visuals.MinLight = _world.Scene.CreateObject("Fill").AddComponent<Light>();
        _visuals.MinLight.Type = LightType.Point;
        _zones = _world.Scene.CreateObject("Zones").AddComponent<LightingZoneTransitions>();
        _zones.DarkMaterial = new Material();
        _zones.LightMaterial = new Material();
        _visuals.LightingZoneTransitions = _zones;
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    // Closed at noon: no sun, full fill light, the dark ambient, the light tint fading in over a second.
    [InlineData(90f, true, 0f, 0f, 1f, 0f)]
    // Open with a sun factor of 0.5: half of each, the dark tint fading in over a third of a second.
    [InlineData(14.4775f, false, 0.5f, 0.5f, 0f, 1f / 3f)]
    public void The_viewer_area_and_the_sun_set_the_lights_the_ambient_and_the_fading_tint(
        float sunPitch, bool closed, float sun, float ambientT, float lightFade, float darkFade)
    {
        var viewer = closed ? InHollow : InOpen;
        Light(sunPitch, viewer);

        Assert.Equal(sun, _lighting.Sun!.Intensity, 3);
        Assert.Equal(1f - sun, _visuals.MinLight!.Intensity, 3);
        Assert.Equal(viewer, _visuals.MinLight.Node.Position);
        // Halfway between the two colours, red is (0.1 + 0.9) / 2 = 0.5 and alpha is (1 + 0.5) / 2
        // = 0.75; in the closed row both stay at the dark colour's 0.1 and 1.
        var ambient = RenderSettings.Of(_world.Host.Context).AmbientSkyColor;
        var expected = Color.Lerp(Dark, Bright, ambientT);
        Assert.Equal(expected.ToVector4().X, ambient.R, 3);
        Assert.Equal(expected.ToVector4().W, ambient.A, 3);

        // One fade is 0 in each row, so the larger is the one that runs. For 1 s, the first half
        // brings the tint near 0.5, and the second call makes 1.05 s in all, past the end, where
        // exactly 1 is expected.
        var fade = MathF.Max(lightFade, darkFade);
        Fade(fade / 2f);
        Assert.Equal(lightFade > 0f ? 0.5f : 0f, Tint(_zones.LightMaterial!), 1);
        Assert.Equal(darkFade > 0f ? 0.5f : 0f, Tint(_zones.DarkMaterial!), 1);
        Fade(fade / 2f + 0.05f);
        Assert.Equal(lightFade > 0f ? 1f : 0f, Tint(_zones.LightMaterial!));
        Assert.Equal(darkFade > 0f ? 1f : 0f, Tint(_zones.DarkMaterial!));
        Assert.Equal(Color.Black.WithAlpha(Tint(_zones.DarkMaterial!)), _zones.DarkMaterial!.GetColor(Material.TintColorProperty));
    }

    [Fact]
    public void With_the_sun_below_the_horizon_both_tints_fade_out_and_the_fill_light_takes_over()
    {
        Light(90f, InHollow);
        Fade(1.1f);
        Light(90f, InOpen);
        Fade(0.4f);
        // The light tint takes a second to fade, so 0.4 s brings it from 1 to about 0.6, while the
        // dark one is full after a third of a second.
        Assert.InRange(_zones.CurrentLight, 0.55f, 0.65f);
        Assert.Equal(1f, _zones.CurrentDark);

        Light(-20f, InOpen);
        Assert.Equal(0f, _lighting.Sun!.Intensity);
        Assert.Equal(1f, _visuals.MinLight!.Intensity);
        Fade(1.1f);
        Assert.Equal((0f, 0f), (_zones.CurrentLight, _zones.CurrentDark));
    }

    [Fact]
    public void The_fades_run_on_unscaled_time_while_the_game_is_paused()
    {
        Light(90f, InHollow);
        _world.Host.Context.Time.TimeScale = 0f;
        Fade(1.1f);
        Assert.Equal(1f, _zones.CurrentLight);
    }

    [Fact]
    public void Before_the_player_unit_exists_the_frames_change_nothing()
    {
        _lighting.Sun!.Intensity = 0.7f;
        _lighting.Sun.Node.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
        var settings = RenderSettings.Of(_world.Host.Context);
        settings.AmbientSkyColor = Color.White;

        // Light is not called here, so any change would have to come from the components' own
        // frame updates.
        _world.Host.RunFor(0.5, 0.05);
        Assert.Equal(0.7f, _lighting.Sun.Intensity);
        Assert.Equal(1f, _visuals.MinLight!.Intensity);
        Assert.Equal(Color.White, settings.AmbientSkyColor);
        Assert.Equal(0f, _lighting.CurrentGlobalSun);
    }

    [Fact]
    public void Each_frame_the_fill_light_follows_the_cameras_eye_in_the_running_world()
    {
        using var world = new ViewWorld();
        var lighting = world.WorldRoot.SceneObject.AddComponent<LightingController>();
        var visuals = world.WorldRoot.SceneObject.AddComponent<LightingVisuals>();
        lighting.Sun = world.WorldRoot.SceneObject.AddComponent<Light>();
        // The fill light needs an object of its own: its node is moved to the eye, and on the root
        // that would drag the world along.
        visuals.MinLight = Vask.Engine.Scenes.Scene.Active.CreateObject("Fill", world.WorldRoot).AddComponent<Light>();
        lighting.Sun.Node.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
        world.Tick(3);

        // Judged where the camera looks from, not at the rig it hangs on.
        var eye = world.Viewer.CameraController.EyePosition;
        // Eye and rig must lie clearly apart, or the next check could not tell which of them the
        // light follows.
        Assert.True(Vector3.Distance(eye, world.Viewer.CameraController.Node.Position) > 1f);
        Assert.True(Vector3.Distance(eye, visuals.MinLight.Node.Position) < 1e-3f);
        Assert.Equal(1f, lighting.Sun.Intensity, 3);
        Assert.Equal(0f, visuals.MinLight.Intensity, 3);
    }

    private static float Tint(Material m) => m.GetColor(Material.TintColorProperty).A;

    /// <summary>
    /// The sun is updated before the lighting is applied, so the new pitch counts within this call
    /// and no frame is needed.
    /// </summary>
    private void Light(float sunPitch, Vector3 viewer)
    {
        _lighting.Sun!.Node.Rotation = MathUtil.FromEuler(sunPitch, 0f, 0f);
        _lighting.UpdateSun();
        _visuals.ApplyLighting(viewer);
    }

    /// <summary>
    /// With no player unit these frames leave the lights as Light set them and only move the tints,
    /// in steps of 0.01 s.
    /// </summary>
    private void Fade(float seconds) => _world.Host.RunFor(seconds, 0.01);
}
