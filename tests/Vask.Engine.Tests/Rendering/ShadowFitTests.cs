/*
 * Checks that the matrix from ShadowFit.LightViewProjection holds the camera's view up to the
 * shadow distance, casters towards the sun and the eye itself. The points are found from rays
 * through the screen corners, and AssertInside then tests each in the light's clip space.
 */
using System.Numerics;
using Vask.Engine.Hosting;
using Vask.Engine.Mathematics;
using Vask.Engine.Rendering;

namespace Vask.Engine.Tests.Rendering;

public sealed class ShadowFitTests
{
    /// <summary>
    /// The cases are a middling sun, one almost straight overhead, and a low one with the camera
    /// pitched the other way.
    /// </summary>
    [Theory]
    [InlineData(50f, 30f, 0f)]
    [InlineData(89f, 0f, 0f)]
    [InlineData(20f, 200f, -15f)]
    public void The_shadow_map_covers_everything_the_camera_sees_up_to_the_shadow_distance(float sunPitch, float sunYaw, float cameraPitch)
    {
        using var host = new HeadlessHost();
        var camera = host.Context.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Node.Position = new Vector3(12f, 3f, -7f);
        camera.Node.Rotation = MathUtil.FromEuler(cameraPitch, 40f, 0f);
        var sun = MathUtil.Rotate(MathUtil.FromEuler(sunPitch, sunYaw, 0f), Vector3.UnitZ);
        const float distance = 40f;
        var lightViewProj = ShadowFit.LightViewProjection(camera, sun, distance, 1024, out var texel);
        // Over 1024 texels these limits allow a map about 20 to 205 metres wide, so covering the
        // view with an oversized map would fail.
        Assert.InRange(texel, 0.02f, 0.2f);

        // Corners of the view up to the shadow distance, and a caster well above them towards the sun.
        foreach (var sx in new[] { 0f, 1280f })
        {
            foreach (var sy in new[] { 0f, 720f })
            {
                var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
                var depthAlong = Vector3.Dot(ray.Direction, camera.Node.Forward);
                var corner = ray.GetPoint(distance / depthAlong);
                AssertInside(lightViewProj, corner);
                AssertInside(lightViewProj, corner - sun * 30f);
            }
        }

        AssertInside(lightViewProj, camera.Node.Position);
    }

    /// <summary>
    /// All three axes, depth included, must lie in -1 to 1.
    /// </summary>
    private static void AssertInside(in Matrix4x4 m, Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), m);
        Assert.InRange(c.X, -1f, 1f);
        Assert.InRange(c.Y, -1f, 1f);
        Assert.InRange(c.Z, -1f, 1f);
    }
}
