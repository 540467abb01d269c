using Raylib_cs;
using Vask.Engine.Content;
using Mesh = Vask.Engine.Rendering.Mesh;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// Smooths the scene's jagged edges: the scene is drawn into a texture the size of the window or
/// smaller, which is then spread over the screen through an edge-blending program, before the
/// interface is drawn over it. Multisampling would cost a software rasteriser several times the pixels.
/// </summary>
internal sealed class AntialiasPass : IDisposable
{
    private readonly ShaderProgram _program;
    private readonly int _scene;
    private readonly int _upscale;
    private readonly int _smooth;
    private GpuMesh? _screen;
    private RenderTexture2D _target;
    private bool _hasTarget;

    private AntialiasPass(ShaderProgram program)
    {
        _program = program;
        _scene = program.Location("uScene");
        _upscale = program.Location("uUpscale");
        _smooth = program.Location("uSmooth");
    }

    /// <summary>Loads the edge program; throws as <see cref="ShaderProgram.Load"/> does.</summary>
    public static AntialiasPass Load(AssetDatabase assets) => new(ShaderProgram.Load(assets, "Fxaa"));

    /// <summary>Draws into a scene texture of <paramref name="width"/> by <paramref name="height"/> from here on, cleared to <paramref name="clear"/>; false when none could be made.</summary>
    public bool Begin(int width, int height, Raylib_cs.Color clear)
    {
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(width, height);
            _hasTarget = _target.Id != 0;
            if (!_hasTarget)
            {
                return false;
            }

            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }

        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, 255);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Spreads the scene texture over a screen of <paramref name="width"/> by <paramref name="height"/>, blending along edges when <paramref name="smooth"/>.</summary>
    public void Finish(int width, int height, bool smooth = true)
    {
        var scene = _target.Texture;
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        _screen ??= GpuMesh.Upload(new Mesh([new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0)], [0, 1, 2]) { Name = "Screen" });
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _program.Use();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_target.Texture.Id);
        ShaderProgram.Set(_scene, 0);
        ShaderProgram.Set(_upscale, scene.Width != width || scene.Height != height ? 1f : 0f);
        ShaderProgram.Set(_smooth, smooth ? 1f : 0f);
        _screen.Draw();
    }

    public void Dispose()
    {
        Release();
        _screen?.Dispose();
        _screen = null;
        _program.Dispose();
    }

    private void Release()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }
}
