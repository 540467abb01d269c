/*
 * Builds a capsule whose segments and cap rings both thin with the detail being built; the rings
 * may drop to one, so 4 rings become 2 coarse, 2 far and 1 tiny.
 */
using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>A capsule standing along y.</summary>
[ContentType]
public sealed class CapsuleShape : MeshShape
{
    public float Radius = 0.5f;

    /// <summary>Total height, caps included.</summary>
    public float Height = 2f;

    public int Segments = 12;

    public int CapRings = 4;

    protected override Mesh BuildLocal() => ProceduralMesh.Capsule(Radius, Height, Detail(Segments, 6), Detail(CapRings, 2, farLeast: 1, tinyLeast: 1));

    protected override string Describe() => $"{Radius} {Height} {Segments} {CapRings}";
}
