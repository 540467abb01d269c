/*
 * Loads material textures from content on demand and hands out their GPU ids for the rendering
 * code to bind. A name goes through the dictionary first; a miss loads the file, builds mipmaps
 * and stores the result, with the white texel taking its place on failure. The ground noise is
 * kept apart because it is generated rather than loaded from content. The constructor already
 * uploads a texture, so the window's graphics context must exist before it runs and still exist at
 * disposal.
 */
using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Noise = Vask.Engine.Rendering.GroundNoise;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>Material textures by content name, loaded once with mipmaps; a white texel stands in for none.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly AssetDatabase _assets;
    private Texture2D _groundNoise;

    public TextureCache(AssetDatabase assets)
    {
        _assets = assets;
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public Texture2D White { get; }

    /// <summary>The repeating noise ground is drawn with, made on first use.</summary>
    public unsafe uint GroundNoise
    {
        get
        {
            // Id 0 is the unset struct, so it doubles as the "not built yet" mark.
            if (_groundNoise.Id != 0)
            {
                return _groundNoise.Id;
            }

            var pixels = Noise.Build();
            // The pixels stay in the managed array, pinned only while they are uploaded, so the
            // image must not be passed to UnloadImage.
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = Noise.Size,
                    Height = Noise.Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                _groundNoise = Raylib.LoadTextureFromImage(image);
            }

            Raylib.GenTextureMipmaps(ref _groundNoise);
            // The nearest mip, filtered within: half the reads of blending two, and the noise is soft anyway.
            Raylib.SetTextureFilter(_groundNoise, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_groundNoise, TextureWrap.Repeat);
            return _groundNoise.Id;
        }
    }

    public uint Get(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return White.Id;
        }

        if (!_textures.TryGetValue(name, out var tex))
        {
            // Set again because the failed lookup cleared it; if resolving the file throws, this
            // is what gets cached.
            tex = White;
            try
            {
                tex = Raylib.LoadTexture(_assets.ResolveFile(name, ".png"));
                if (tex.Id == 0)
                {
                    tex = White;
                    Log.Error($"Texture '{name}' could not be read");
                }
                else
                {
                    Raylib.GenTextureMipmaps(ref tex);
                    Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                    Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
                }
            }
            catch (AssetException e)
            {
                Log.Error($"Texture '{name}': {e.Message}");
            }

            // Failures are stored too, so a bad name is logged once and its file is not tried
            // again.
            _textures[name] = tex;
        }

        return tex.Id;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            // Failed names share the white texture, which must be released only once, at the end.
            if (t.Id != White.Id)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _textures.Clear();
        if (_groundNoise.Id != 0)
        {
            Raylib.UnloadTexture(_groundNoise);
            _groundNoise = default;
        }

        Raylib.UnloadTexture(White);
    }
}
