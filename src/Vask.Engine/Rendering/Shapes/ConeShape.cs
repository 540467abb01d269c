/*
 * Builds a cone whose segments thin with the detail being built: 16 become 8 coarse, 6 far and 4
 * tiny.
 */
using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>A cone, base down, tip up.</summary>
[ContentType]
public sealed class ConeShape : MeshShape
{
    public float Radius = 0.5f;

    public float Height = 1f;

    public int Segments = 16;

    protected override Mesh BuildLocal() => ProceduralMesh.Cone(Radius, Height, Detail(Segments, 6));

    protected override string Describe() => $"{Radius} {Height} {Segments}";
}
