using System.Numerics;
using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Rendering;
using Mesh = Vask.Engine.Rendering.Mesh;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// Copies a rectangle of one depth map into another: by copying texels where the GL can, else by
/// drawing a quad that writes the source's depths (a framebuffer blit would make software GL
/// finish everything drawn so far first).
/// </summary>
internal sealed class DepthCopy : IDisposable
{
    private readonly ShaderProgram _program;
    private readonly int _depth;
    private readonly GpuMesh _quad;

    private DepthCopy(ShaderProgram program)
    {
        _program = program;
        _depth = program.Location("uDepth");
        var quad = new Mesh([new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0f)], [0, 1, 2, 0, 2, 3]);
        _quad = GpuMesh.Upload(quad);
    }

    /// <summary>Loads the copy program; throws as <see cref="ShaderProgram.Load"/> does.</summary>
    public static DepthCopy Load(AssetDatabase assets) => new(ShaderProgram.Load(assets, "CopyDepth"));

    /// <summary>The depths of <paramref name="from"/> (a map made without comparison) into <paramref name="to"/> inside <paramref name="rect"/>.</summary>
    public void Copy(ShadowMap from, ShadowMap to, TexelRect rect)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        // A plain copy of the texels where the GL has one: software GL does it as a memory copy,
        // where a draw costs a pass of its own with a depth write per texel.
        if (GlExtras.TryCopyTexels(from.DepthTexture, to.DepthTexture, rect.X0, rect.Y0, rect.Width, rect.Height))
        {
            return;
        }

        Rlgl.EnableFramebuffer(to.Framebuffer);
        Rlgl.Viewport(0, 0, to.Size, to.Size);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X0, rect.Y0, rect.Width, rect.Height);
        // Cleared to the far plane first, so every copied depth passes the depth test.
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _program.Use();
        ShaderProgram.Set(_depth, 0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(from.DepthTexture);
        _ = _quad.Draw();
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        _quad.Dispose();
        _program.Dispose();
    }
}
