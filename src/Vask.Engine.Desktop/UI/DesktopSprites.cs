/*
 * Looks up UI sprites by name, loading each PNG on first request and keeping the result until
 * disposal. A name that cannot be resolved or read is kept as null, and the UI renderer answers
 * null by filling the rectangle with the image's colour.
 */
using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;

namespace Vask.Engine.Desktop.UI;

/// <summary>PNG sprites from content/, loaded once each; a missing one is reported once and drawn as plain colour.</summary>
public sealed class DesktopSprites : IDisposable
{
    private readonly AssetDatabase _assets;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public DesktopSprites(AssetDatabase assets) => _assets = assets;

    /// <summary>
    /// Returned textures stay owned by this cache, so callers must not unload them. An empty name
    /// gives null without a log entry, as an image without a sprite is legitimate.
    /// </summary>
    public Texture2D? Get(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (_textures.TryGetValue(name, out var known))
        {
            return known;
        }

        Texture2D? texture = null;
        try
        {
            var path = _assets.ResolveFile(name, ".png");
            var t = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(t))
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
            }
            else
            {
                Log.Error($"Sprite '{name}' could not be read as a PNG.");
            }
        }
        catch (Exception e) when (e is AssetException or ArgumentException)
        {
            Log.Error($"Sprite '{name}': {e.Message}");
        }

        // Storing null as well keeps a missing sprite from hitting the disk and the log every
        // frame.
        _textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }

        _textures.Clear();
    }
}
