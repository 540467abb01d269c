using Raylib_cs;
using Vask.Engine.Rendering;
using Color = Vask.Engine.Mathematics.Color;
using Material = Vask.Engine.Rendering.Material;
using Mesh = Vask.Engine.Rendering.Mesh;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU in its own vertex array. Meshes of up to 65535 vertices are drawn with
/// 16-bit indices, so a vertex shared by several triangles is shaded once; bigger ones (raylib's
/// indexed draw takes 16-bit indices only) are unrolled into plain triangles.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _indexCount;
    private GpuVertex[]? _changing;

    private GpuMesh(Mesh source)
    {
        Source = source;
    }

    public Mesh Source { get; }

    public int SourceVersion { get; private set; }

    public int VertexCount { get; private set; }

    public int TriangleCount { get; private set; }

    public long LastUsedFrame { get; set; }

    public static GpuMesh Upload(Mesh mesh)
    {
        var g = new GpuMesh(mesh);
        g.Refresh();
        return g;
    }

    /// <summary>
    /// Uploads the mesh's vertices again when they changed since the last upload. A mesh keeps its
    /// triangles and its vertex count, so the buffer is written in place; the copy it is written
    /// from is kept for the next change, so a mesh changed every frame allocates nothing.
    /// </summary>
    public unsafe void RefreshIfChanged()
    {
        if (SourceVersion == Source.Version)
        {
            return;
        }

        var mesh = Source;
        if (_vbo == 0 || mesh.TriangleCount != TriangleCount || (_indexCount > 0 ? mesh.VertexCount : mesh.TriangleSpan.Length) != VertexCount)
        {
            Release();
            Refresh();
            return;
        }

        _changing ??= new GpuVertex[VertexCount];
        Fill(mesh, _changing, indexed: _indexCount > 0);
        SourceVersion = mesh.Version;
        fixed (GpuVertex* p = _changing)
        {
            Rlgl.UpdateVertexBuffer(_vbo, p, _changing.Length * GpuVertex.Stride, 0);
        }
    }

    public unsafe void Refresh()
    {
        var mesh = Source;
        var tris = mesh.TriangleSpan;
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        var data = new GpuVertex[indexed ? mesh.VertexCount : tris.Length];
        Fill(mesh, data, indexed);

        VertexCount = data.Length;
        TriangleCount = tris.Length / 3;
        SourceVersion = mesh.Version;
        _indexCount = indexed ? tris.Length : 0;
        if (tris.Length == 0)
        {
            return;
        }

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (GpuVertex* p = data)
        {
            _vbo = Rlgl.LoadVertexBuffer(p, data.Length * GpuVertex.Stride, false);
        }

        if (indexed)
        {
            var indices = new ushort[tris.Length];
            for (var i = 0; i < indices.Length; i++)
            {
                indices[i] = (ushort)tris[i];
            }

            fixed (ushort* p = indices)
            {
                _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            }
        }

        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, GpuVertex.Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, GpuVertex.Stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, GpuVertex.Stride, 24);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 2, GlFloat, false, GpuVertex.Stride, 28);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(4, 1, GlFloat, false, GpuVertex.Stride, 36);
        Rlgl.EnableVertexAttribute(4);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The vertices as uploaded: one per vertex when indexed, else one per triangle corner.</summary>
    private static void Fill(Mesh mesh, GpuVertex[] data, bool indexed)
    {
        // Moving meshes (effects, grown batches) are filled again every frame they change: the
        // source arrays are taken once, not once a vertex.
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var colors = mesh.ColorSpan;
        var uv = mesh.UVSpan;
        var bones = mesh.BoneSpan;
        var tris = mesh.TriangleSpan;
        var white = Pack(Color.White);
        for (var i = 0; i < data.Length; i++)
        {
            var k = indexed ? i : tris[i];
            data[i] = new GpuVertex
            {
                Position = positions[k],
                Normal = normals[k],
                Color = colors.Length > 0 ? Pack(colors[k]) : white,
                Uv = uv.Length > 0 ? uv[k] : default,
                Bone = bones.Length > 0 ? bones[k] : 0,
            };
        }
    }

    /// <summary>Issues the draw call; false when there is nothing to draw.</summary>
    public bool Draw()
    {
        if (TriangleCount == 0 || !Rlgl.EnableVertexArray(_vao))
        {
            return false;
        }

        if (_indexCount > 0)
        {
            unsafe
            {
                Rlgl.DrawVertexArrayElements(0, _indexCount, null);
            }
        }
        else
        {
            Rlgl.DrawVertexArray(0, VertexCount);
        }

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

        if (_ebo != 0)
        {
            Rlgl.UnloadVertexBuffer(_ebo);
            _ebo = 0;
        }
    }

    private static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}
