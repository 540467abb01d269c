/*
 * Builds a box mesh of the given size, the same at every detail since nothing here thins it.
 */
using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.Rendering;

/// <summary>A box.</summary>
[ContentType]
public sealed class BoxShape : MeshShape
{
    public Vector3 Size = Vector3.One;

    protected override Mesh BuildLocal() => ProceduralMesh.Box(Size);

    protected override string Describe() => $"{Size}";
}
