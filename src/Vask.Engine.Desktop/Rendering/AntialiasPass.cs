using Raylib_cs;
using Vask.Engine.Content;
using Mesh = Vask.Engine.Rendering.Mesh;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>
/// Smooths the scene's jagged edges: the scene is drawn into a texture the size of the window or
/// smaller, which is then spread over the screen through an edge-blending program, before the
/// interface is drawn over it. Multisampling would cost a software rasteriser several times the pixels.
/// It keeps two scene textures, so that the picture drawn in one frame can be spread over the
/// screen in the next (<see cref="ShowHeld"/>) while the new scene is drawn into the other.
/// </summary>
internal sealed class AntialiasPass : IDisposable
{
    private readonly ShaderProgram _program;
    private readonly int _scene;
    private readonly int _upscale;
    private readonly int _smooth;
    private readonly RenderTexture2D[] _targets = new RenderTexture2D[2];
    private GpuMesh? _screen;
    // The texture drawn into since the last Begin; the other holds the picture before it.
    private int _current;
    private bool _held;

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
        // A kept picture may still be waiting to be shown: draw into the other texture.
        if (_held)
        {
            _current = 1 - _current;
            _held = false;
        }

        ref var target = ref _targets[_current];
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release(ref target);
            target = Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0)
            {
                return false;
            }

            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }

        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, 255);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Spreads the scene just drawn over a screen of <paramref name="width"/> by <paramref name="height"/>, blending along edges when <paramref name="smooth"/>.</summary>
    public void Finish(int width, int height, bool smooth = true)
    {
        ToScreen(width, height);
        Spread(_targets[_current].Texture, width, height, smooth);
    }

    /// <summary>
    /// Keeps the scene just drawn to be shown next frame by <see cref="ShowHeld"/>, and turns back
    /// to the screen of <paramref name="width"/> by <paramref name="height"/> for the interface.
    /// </summary>
    public void Hold(int width, int height)
    {
        ToScreen(width, height);
        _held = true;
    }

    /// <summary>
    /// Spreads the picture kept by the last <see cref="Hold"/> over the screen, as
    /// <see cref="Finish"/> does; false, drawing nothing, when none is kept.
    /// </summary>
    public bool ShowHeld(int width, int height, bool smooth = true)
    {
        if (!_held || _targets[_current].Id == 0)
        {
            return false;
        }

        ToScreen(width, height);
        Spread(_targets[_current].Texture, width, height, smooth);
        return true;
    }

    /// <summary>Forgets the kept picture: it shows a view that is gone.</summary>
    public void Drop() => _held = false;

    private static void ToScreen(int width, int height)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    private void Spread(Texture2D scene, int width, int height, bool smooth)
    {
        _screen ??= GpuMesh.Upload(new Mesh([new(-1, -1, 0), new(3, -1, 0), new(-1, 3, 0)], [0, 1, 2]) { Name = "Screen" });
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _program.Use();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(scene.Id);
        ShaderProgram.Set(_scene, 0);
        ShaderProgram.Set(_upscale, scene.Width != width || scene.Height != height ? 1f : 0f);
        ShaderProgram.Set(_smooth, smooth ? 1f : 0f);
        _screen.Draw();
    }

    public void Dispose()
    {
        Release(ref _targets[0]);
        Release(ref _targets[1]);
        _held = false;
        _screen?.Dispose();
        _screen = null;
        _program.Dispose();
    }

    private static void Release(ref RenderTexture2D target)
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }
}
