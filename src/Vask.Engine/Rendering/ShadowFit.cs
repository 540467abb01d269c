using System.Numerics;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// Places the sun's shadow map over the near part of a camera's view: an orthographic box around
/// the sphere that holds the view up to the shadow distance, moved in whole texels so that shadow
/// edges do not crawl while the camera moves.
/// </summary>
public static class ShadowFit
{
    /// <summary>How far behind the fitted sphere (towards the sun) casters still count.</summary>
    public const float CasterReach = 80f;

    /// <summary>Row-vector view-projection of the sun for the shadow map, with the size of one texel in metres.</summary>
    public static Matrix4x4 LightViewProjection(Camera camera, Vector3 lightDirection, float distance, int mapSize, out float texelSize)
    {
        ViewSphere(camera, distance, out var centre, out var radius);
        return Fit(centre, radius, lightDirection, mapSize, out texelSize);
    }

    /// <summary>The sphere that holds the camera's view up to <paramref name="distance"/>, its radius in whole metres.</summary>
    public static void ViewSphere(Camera camera, float distance, out Vector3 centre, out float radius)
    {
        var d = Math.Clamp(distance, 1f, MathF.Max(1f, camera.FarClip));
        var tanV = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var tanH = tanV * camera.Aspect;
        var k2 = d * d * (tanV * tanV + tanH * tanH);
        // Centre on the view axis equally far from the eye and the far corners (or at the far plane).
        var zc = MathF.Min((d * d + k2) / (2f * d), d);
        radius = MathF.Ceiling(MathF.Max(MathF.Sqrt((d - zc) * (d - zc) + k2), zc));
        centre = camera.Node.Position + camera.Node.Forward * zc;
    }

    /// <summary>The sun's view-projection for a sphere of the world.</summary>
    public static Matrix4x4 Fit(Vector3 centre, float radius, Vector3 lightDirection, int mapSize, out float texelSize)
    {
        var dir = lightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = MathUtil.LookRotation(dir, up);
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        var c = Vector3.Transform(centre, view);
        texelSize = 2f * radius / Math.Max(1, mapSize);
        c.X = MathF.Floor(c.X / texelSize) * texelSize;
        c.Y = MathF.Floor(c.Y / texelSize) * texelSize;
        var near = c.Z - radius - CasterReach;
        var depth = 2f * radius + CasterReach;
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depth, 0,
            -c.X / radius, -c.Y / radius, -2f * near / depth - 1f, 1);
        return view * proj;
    }
}
