using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;

namespace Vask.Engine.Desktop.Rendering;

/// <summary>Material textures by content name, loaded once with mipmaps; a white texel stands in for none.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly AssetDatabase _assets;

    public TextureCache(AssetDatabase assets)
    {
        _assets = assets;
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public Texture2D White { get; }

    public uint Get(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return White.Id;
        }

        if (!_textures.TryGetValue(name, out var tex))
        {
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

            _textures[name] = tex;
        }

        return tex.Id;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t.Id != White.Id)
            {
                Raylib.UnloadTexture(t);
            }
        }

        _textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
