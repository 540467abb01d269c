/*
 * Builds a sphere mesh from a radius and two subdivision counts, and describes itself by those
 * same three values, separated by spaces.
 */
using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>A sphere.</summary>
[ContentType]
public sealed class SphereShape : MeshShape
{
    public float Radius = 0.5f;

    public int Segments = 16;

    public int Rings = 10;

    protected override Mesh BuildLocal() => ProceduralMesh.Sphere(Radius, Detail(Segments, 6, tinyLeast: 4), Detail(Rings, 4, farLeast: 3, tinyLeast: 2));

    protected override string Describe() => $"{Radius} {Segments} {Rings}";
}
