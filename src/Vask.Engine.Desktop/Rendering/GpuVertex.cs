using System.Numerics;
using System.Runtime.InteropServices;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>One vertex as the shaders read it: position, normal, RGBA8 colour, texture coordinate, carrying node.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct GpuVertex
{
    public const int Stride = 40;

    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;
    public Vector2 Uv;
    public float Bone;
}
