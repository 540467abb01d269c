using Raylib_cs;
using Color = Vask.Engine.Mathematics.Color;
using Material = Vask.Engine.Rendering.Material;
using Mesh = Vask.Engine.Rendering.Mesh;
using Vask.Engine.Rendering;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: one vertex buffer of unrolled triangles in its own vertex array, drawn
/// without indices (raylib's indexed draw is limited to 16-bit indices).
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint _vao;
    private uint _vbo;

    private GpuMesh(Mesh source)
    {
        Source = source;
    }

    public Mesh Source { get; }

    public int SourceVersion { get; private set; }

    public int VertexCount { get; private set; }

    public int TriangleCount => VertexCount / 3;

    public long LastUsedFrame { get; set; }

    public static GpuMesh Upload(Mesh mesh)
    {
        var g = new GpuMesh(mesh);
        g.Refresh();
        return g;
    }

    /// <summary>Uploads the mesh again when it changed since the last upload.</summary>
    public void RefreshIfChanged()
    {
        if (SourceVersion != Source.Version)
        {
            Release();
            Refresh();
        }
    }

    public unsafe void Refresh()
    {
        var mesh = Source;
        var tris = mesh.TriangleSpan;
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        var data = new GpuVertex[tris.Length];
        for (var i = 0; i < tris.Length; i++)
        {
            var k = tris[i];
            data[i] = new GpuVertex
            {
                Position = v[k],
                Normal = n[k],
                Color = Pack(mesh.GetColor(k)),
                Uv = uv.Length > 0 ? uv[k] : default,
            };
        }

        VertexCount = data.Length;
        SourceVersion = mesh.Version;
        if (data.Length == 0)
        {
            return;
        }

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (GpuVertex* p = data)
        {
            _vbo = Rlgl.LoadVertexBuffer(p, data.Length * GpuVertex.Stride, false);
        }

        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, GpuVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, GpuVertex.Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, GpuVertex.Stride, 24);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 2, GlFloat, false, GpuVertex.Stride, 28);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Issues the draw call; false when there is nothing to draw.</summary>
    public bool Draw()
    {
        if (VertexCount == 0 || !Rlgl.EnableVertexArray(_vao))
        {
            return false;
        }

        Rlgl.DrawVertexArray(0, VertexCount);
        return true;
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            _vao = 0;
        }

        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            _vbo = 0;
        }
    }

    private static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}
