using System.Numerics;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Rendering;

/// <summary>One mesh placed in a merge: its transform (row vectors, v * M) and a colour its vertices are multiplied by.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Tint)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Color.White)
    {
    }
}
