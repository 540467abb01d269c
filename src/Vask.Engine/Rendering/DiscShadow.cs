using System.Numerics;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground beneath a moving model: the shadow it casts when moving things
/// are not drawn into the sun's map each frame. The disc lies at the bottom of the model's bounds,
/// as wide as they are and stretched away from a low sun, and is drawn a little towards the eye,
/// so gentle ground rising under it does not cover it and it darkens only the lowest centimetres
/// of the model's own feet.
/// </summary>
public static class DiscShadow
{
    /// <summary>How far towards the eye the disc is drawn, in metres.</summary>
    public const float Lift = 0.1f;

    /// <summary>The darkness at the disc's centre, from 0 (none) to 1 (black).</summary>
    public const float Darkness = 0.45f;

    /// <summary>The longest a disc is stretched away from the sun, in heights of its model.</summary>
    public const float MaxStretch = 1.5f;

    private const int Segments = 20;

    /// <summary>A disc of radius 1 in the xz plane: dark and even out to half its radius, then fading to nothing at the rim.</summary>
    public static Mesh Mesh { get; } = BuildMesh();

    public static Material Material { get; } = new()
    {
        Name = "Disc shadow",
        BaseColor = Color.Black,
        Transparent = true,
        Unlit = true,
        DoubleSided = true,
    };

    /// <summary>
    /// The disc's matrix for a model with world <paramref name="bounds"/> seen from <paramref name="eye"/>,
    /// under a sun in the direction <paramref name="toSun"/>: stretched away from the sun as far as
    /// the model's height would throw its shadow, up to <see cref="MaxStretch"/> heights.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in AxisAlignedBox bounds, Vector3 eye, Vector3 toSun)
    {
        var size = bounds.Size;
        var radius = MathF.Max(0.15f, (size.X + size.Z) * 0.3f);
        var foot = new Vector3(bounds.Center.X, bounds.Min.Y + 0.02f, bounds.Center.Z);
        var away = new Vector2(-toSun.X, -toSun.Z);
        var flat = away.Length();
        var length = 0f;
        var heading = 0f;
        if (flat > 1e-4f && toSun.Y > 0f)
        {
            length = MathF.Min(size.Y * flat / toSun.Y, size.Y * MaxStretch);
            heading = MathF.Atan2(away.X, away.Y);
            foot += new Vector3(away.X, 0f, away.Y) * (length * 0.5f / flat);
        }

        var toEye = eye - foot;
        var distance = toEye.Length();
        if (distance > 1e-4f)
        {
            foot += toEye * (MathF.Min(Lift, distance * 0.5f) / distance);
        }

        return Matrix4x4.CreateScale(radius, 1f, radius + (length * 0.5f)) * Matrix4x4.CreateRotationY(heading) * Matrix4x4.CreateTranslation(foot);
    }

    private static Mesh BuildMesh()
    {
        // Centre, an inner ring as dark as the centre, an outer ring at the rim that fades out.
        var vertices = new Vector3[1 + (Segments * 2)];
        var colors = new Color[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var dark = new Color(0f, 0f, 0f, Darkness);
        vertices[0] = Vector3.Zero;
        colors[0] = dark;
        for (var i = 0; i < Segments; i++)
        {
            var a = i * MathF.Tau / Segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            vertices[1 + i] = d * 0.5f;
            colors[1 + i] = dark;
            vertices[1 + Segments + i] = d;
            colors[1 + Segments + i] = new Color(0f, 0f, 0f, 0f);
        }

        Array.Fill(normals, Vector3.UnitY);
        var triangles = new List<int>(Segments * 9);
        for (var i = 0; i < Segments; i++)
        {
            var next = (i + 1) % Segments;
            triangles.AddRange([0, 1 + next, 1 + i]);
            triangles.AddRange([1 + i, 1 + next, 1 + Segments + next]);
            triangles.AddRange([1 + i, 1 + Segments + next, 1 + Segments + i]);
        }

        return new Mesh(vertices, [.. triangles], normals, colors) { Name = "Disc shadow" };
    }
}
