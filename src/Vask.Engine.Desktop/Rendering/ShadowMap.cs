using Raylib_cs;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>A depth-only render target the sun's view is drawn into.</summary>
internal sealed class ShadowMap : IDisposable
{
    private ShadowMap(uint framebuffer, uint depthTexture, int size)
    {
        Framebuffer = framebuffer;
        DepthTexture = depthTexture;
        Size = size;
    }

    public uint Framebuffer { get; private set; }

    public uint DepthTexture { get; private set; }

    public int Size { get; }

    /// <summary>A map of <paramref name="size"/> texels a side; <paramref name="compare"/> makes it sampled as a shadow (comparing depths), else as plain depths.</summary>
    public static ShadowMap? Create(int size, bool compare = true)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return null;
        }

        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var map = new ShadowMap(fbo, depth, size);
        if (!complete || (compare && !GlExtras.TryMakeShadowSampler(depth)))
        {
            map.Dispose();
            return null;
        }

        return map;
    }

    public void Dispose()
    {
        // Unloading the framebuffer deletes its depth texture too.
        if (Framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(Framebuffer);
            Framebuffer = 0;
            DepthTexture = 0;
        }
    }
}
