/*
 * Checks which points a lighting area holds, how areas and the sun together decide whether a point
 * is lit, and how the water level is read. Tests build areas with the Area helper and hand them to
 * a controller as an ordered list. Two controllers are in play: _lighting stands alone and takes a
 * new sun angle only when a test calls UpdateSun, while the sandbox world's own controller is
 * brought up to date by ticking the host.
 */
using System.Numerics;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Spatial;

/// <summary>Lighting areas as boxes, their priority, the sun's elevation, and the one water level.</summary>
public sealed class LightingAndWaterTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();
    private readonly LightingController _lighting = SandboxWorld.CreateLighting();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_area_holds_points_strictly_inside_its_scaled_turned_box()
    {
        // Scale is the full size, so the half extents are 2, 1 and 5: x runs from 8 to 12, y from
        // -1 to 1, z from -5 to 5. Points on a face count as outside.
        var area = Area(LightingAreaTypes.ClosedLightArea, new Vector3(10f, 0f, 0f), new Vector3(4f, 2f, 10f), 0f);
        Assert.True(area.Contain(new Vector3(10f + 1.99f, 0.99f, 4.99f)));
        Assert.False(area.Contain(new Vector3(10f + 2f, 0f, 0f)));
        Assert.False(area.Contain(new Vector3(10f, -1f, 0f)));
        Assert.False(area.Contain(new Vector3(10f, 0f, 5f)));

        // A quarter turn about Y swaps the sides: the box now reaches 5 along x and 2 along z, so
        // the points that pass and fail change places.
        var turned = Area(LightingAreaTypes.ClosedLightArea, new Vector3(10f, 0f, 0f), new Vector3(4f, 2f, 10f), 90f);
        Assert.True(turned.Contain(new Vector3(10f + 4.99f, 0.99f, 1.99f)));
        Assert.False(turned.Contain(new Vector3(10f + 1.99f, 0f, 4.99f)));
    }

    [Fact]
    public void The_first_area_holding_a_point_decides_and_outside_every_area_the_sun_does()
    {
        // The cubes share a centre and reach 2 and 4 units out. The origin lies in both, (3, 0, 0)
        // only in the larger, so list order decides at the origin.
        var closedDark = Area(LightingAreaTypes.ClosedDarkArea, Vector3.Zero, new Vector3(4f), 0f);
        var openLight = Area(LightingAreaTypes.OpenLightArea, Vector3.Zero, new Vector3(8f), 0f);
        _lighting.Areas = [closedDark, openLight];
        var sun = _world.Scene.CreateObject("Sun").AddComponent<Vask.Engine.Rendering.Light>();
        _lighting.Sun = sun;
        sun.Node.Rotation = MathUtil.FromEuler(30f, 0f, 0f);
        _lighting.UpdateSun();
        // The expected value is the square root of sin 30° = 0.5, about 0.7071. The other angles
        // tested fit the same curve: 0° gives 0 and 90° gives 1.
        Assert.Equal(MathF.Sqrt(0.5f), _lighting.CurrentGlobalSun, 4);

        Assert.Equal(LightingAreaTypes.ClosedDarkArea, _lighting.GetAreaType(Vector3.Zero));
        Assert.False(_lighting.IsIlluminated(Vector3.Zero));
        Assert.Equal(LightingAreaTypes.OpenLightArea, _lighting.GetAreaType(new Vector3(3f, 0f, 0f)));
        // Outside the areas the type is reported as OpenDarkArea even by day; IsIlluminated then
        // goes by the sun, which is why the same point is lit on the next line.
        Assert.Equal(LightingAreaTypes.OpenDarkArea, _lighting.GetAreaType(new Vector3(30f, 0f, 0f)));
        Assert.True(_lighting.IsIlluminated(new Vector3(30f, 0f, 0f)));

        // Yaw alone leaves the sun on the horizon, so open ground goes dark while the open light
        // area stays lit.
        sun.Node.Rotation = MathUtil.FromEuler(0f, 45f, 0f);
        _lighting.UpdateSun();
        Assert.Equal(0f, _lighting.CurrentGlobalSun);
        Assert.False(_lighting.IsIlluminated(new Vector3(30f, 0f, 0f)));
        Assert.True(_lighting.IsIlluminated(new Vector3(3f, 0f, 0f)));
    }

    [Fact]
    public void Without_areas_or_a_player_open_ground_is_dark_and_closed_light_is_lit_at_night()
    {
        Assert.Equal(0f, _lighting.CurrentGlobalSun);
        Assert.False(_lighting.IsIlluminated(Vector3.Zero));
        _lighting.Areas = [Area(LightingAreaTypes.ClosedLightArea, Vector3.Zero, Vector3.One, 0f)];
        Assert.True(_lighting.IsIlluminated(Vector3.Zero));
    }

    [Fact]
    public void The_sun_is_followed_each_frame_while_a_player_exists()
    {
        var sun = _world.Scene.CreateObject("Sun").AddComponent<Vask.Engine.Rendering.Light>();
        sun.Node.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
        var lighting = _world.World.LightingController;
        lighting.Sun = sun;
        // Assigning the sun computes nothing by itself; the value stays 0 until a unit exists and
        // the host has ticked.
        Assert.Equal(0f, lighting.CurrentGlobalSun);
        _world.AddUnit("Units/Humanoid", new Vector3(0f, 0f, -20f));
        _world.Host.Tick();
        Assert.Equal(1f, lighting.CurrentGlobalSun, 4);
        Assert.True(lighting.IsIlluminated(new Vector3(0f, 0f, -20f)));
    }

    [Fact]
    public void The_sandbox_hollow_is_dark_and_its_marker_hides_at_the_first_frame()
    {
        // The test ticks nothing itself, so the area's object must already be inactive when
        // SandboxWorld.Create returns.
        var hollow = _world.World.LightingController.Areas[0];
        Assert.False(hollow.SceneObject.ActiveSelf);
        Assert.False(_world.World.LightingController.IsIlluminated(new Vector3(-10f, 5f, 0f)));
    }

    [Fact]
    public void The_water_surface_point_keeps_x_and_z_and_takes_the_sea_level()
    {
        var water = _world.Scene.CreateObject("Water").AddComponent<WaterConfig>();
        Assert.Equal(100f, water.GlobalSeeLevel);
        Assert.Equal(new Vector3(3f, 100f, -7f), water.GetWaterSurfacePoint(new Vector3(3f, 250f, -7f)));
        // The shared instance answers -0.6 and not 100, so it is not the component added above.
        Assert.Equal(-0.6f, WaterConfig.I.GetWaterSurfacePoint(Vector3.Zero).Y);
    }

    /// <summary>
    /// Creates an area in the sandbox scene without giving it to a controller; a test that needs it
    /// there assigns Areas itself. Yaw is in degrees.
    /// </summary>
    private LightingArea Area(LightingAreaTypes type, Vector3 position, Vector3 scale, float yaw)
    {
        var area = _world.Scene.CreateObject("Area").AddComponent<LightingArea>();
        area.Type = type;
        area.Node.Position = position;
        area.Node.LocalScale = scale;
        area.Node.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        return area;
    }

    private sealed class MarkerComponent : SceneComponent
    {
    }
}
