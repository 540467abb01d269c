using System.Numerics;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>The scene values of one frame that every lit program gets once.</summary>
internal struct FrameUniforms
{
    public Matrix4x4 ViewProj;
    public Vector3 Eye;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 ToSun;
    public Vector3 SunColor;
    public int PointCount;
    public Vector4 Fog;
    public Vector2 FogRange;
    public bool Shadows;

    /// <summary>Shadows sampled with one filtered read instead of four (the low quality).</summary>
    public bool SharpShadows;

    /// <summary>Ground materials drawn with their per-pixel look, or as plain vertex colours.</summary>
    public bool Ground;
    public Matrix4x4 ShadowViewProj;
    public Vector4 ShadowParams;

    /// <summary>Seconds for what moves on its own (water's waves).</summary>
    public float Time;
}
