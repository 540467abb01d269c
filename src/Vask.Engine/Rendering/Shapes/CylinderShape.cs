/*
 * Builds a closed cylinder whose segments thin with the detail, stopping at 6 coarse, 4 far or 3
 * tiny unless fewer were set.
 */
using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>A closed cylinder standing along y.</summary>
[ContentType]
public sealed class CylinderShape : MeshShape
{
    public float Radius = 0.5f;

    public float Height = 2f;

    public int Segments = 16;

    protected override Mesh BuildLocal() => ProceduralMesh.Cylinder(Radius, Height, Detail(Segments, 6));

    protected override string Describe() => $"{Radius} {Height} {Segments}";
}
