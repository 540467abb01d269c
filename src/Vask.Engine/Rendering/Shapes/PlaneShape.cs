/*
 * Builds a flat grid of Subdivisions by Subdivisions quads, at least one, without regard to the
 * detail being built.
 */
using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>A flat rectangle facing up.</summary>
[ContentType]
public sealed class PlaneShape : MeshShape
{
    public float SizeX = 10f;

    public float SizeZ = 10f;

    public int Subdivisions = 1;

    protected override Mesh BuildLocal() => ProceduralMesh.Plane(SizeX, SizeZ, Subdivisions);

    protected override string Describe() => $"{SizeX} {SizeZ} {Subdivisions}";
}
