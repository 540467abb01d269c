using System.Numerics;
using Raylib_cs;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.UI;

namespace Vask.Engine.Desktop.UI;

/// <summary>
/// TTF fonts from content/ rasterised at the exact pixel sizes the UI asks for (so text is sharp at
/// every size), with Latin and Cyrillic letters and common punctuation. The least recently used
/// sizes are released when many are loaded. Also the UI's font metrics.
/// </summary>
public sealed class DesktopFonts : IFontMetrics, IDisposable
{
    /// <summary>Line top to baseline as a share of the pixel size (the DejaVu faces' own ratio).</summary>
    private const float AscentShare = 0.8f;

    /// <summary>Baseline to baseline as a share of the pixel size: the face's own height and a little air.</summary>
    private const float LineShare = 1.1f;

    private readonly AssetDatabase _assets;
    private readonly Dictionary<(string Font, bool Bold, int Size), Entry> _loaded = [];
    private readonly Dictionary<(string Font, bool Bold), string?> _files = [];
    private readonly HashSet<string> _reported = [];
    private readonly int[] _codepoints = BuildCodepoints();
    private long _useClock;

    public DesktopFonts(AssetDatabase assets) => _assets = assets;

    /// <summary>Most font sizes kept at once.</summary>
    public int Capacity { get; set; } = 48;

    public int LoadedCount => _loaded.Count;

    /// <summary>Glyph images made since start, for measurements.</summary>
    public int Loads { get; private set; }

    /// <summary>Characters every font is loaded with.</summary>
    public IReadOnlyList<int> Codepoints => _codepoints;

    /// <summary>The font at that pixel size, and whether bold must be faked (no bold face file).</summary>
    public (Font Font, bool FakeBold) Get(string name, bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        if (name == Label.BuiltInFont)
        {
            pixelSize = BuiltInSize(pixelSize);
        }

        var wantBold = bold;
        var file = FileFor(name, bold);
        if (bold && file is null)
        {
            wantBold = false;
            file = FileFor(name, false);
        }

        var key = (name, wantBold, pixelSize);
        if (_loaded.TryGetValue(key, out var entry))
        {
            entry.LastUse = ++_useClock;
            return (entry.Font, bold && !wantBold);
        }

        Font font;
        if (file is null)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            // The rasteriser warns about accents that rise above the line box (Ĵ); they are drawn anyway.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            font = Raylib.LoadFontEx(file, pixelSize, _codepoints, _codepoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Loads++;
        }

        EvictIfFull();
        _loaded[key] = new Entry(font, file is not null) { LastUse = ++_useClock };
        return (font, bold && !wantBold);
    }

    public float Advance(string font, bool bold, int pixelSize, int codepoint)
    {
        var (f, fake) = Get(font, bold, pixelSize);
        var g = Raylib.GetGlyphInfo(f, codepoint);
        var builtIn = g.AdvanceX == 0;
        var advance = builtIn ? Raylib.GetGlyphAtlasRec(f, codepoint).Width : g.AdvanceX;
        if (font == Label.BuiltInFont)
        {
            pixelSize = BuiltInSize(pixelSize);
        }

        var scale = pixelSize / (float)Math.Max(1, f.BaseSize);
        // The built-in bitmap font has no spacing of its own: one of its pixels between letters.
        return (advance + (builtIn ? 1f : 0f)) * scale + (fake ? FakeBoldOffset(pixelSize) : 0f);
    }

    public float LineHeight(string font, bool bold, int pixelSize) => MathF.Ceiling(pixelSize * LineShare);

    public float Ascent(string font, bool bold, int pixelSize) => pixelSize * AscentShare;

    /// <summary>The built-in font is a 10-pixel bitmap: whole multiples of it stay crisp.</summary>
    private static int BuiltInSize(int pixelSize) => Math.Max(10, (int)MathF.Round(pixelSize / 10f) * 10);

    /// <summary>How far the second pass of a faked bold is drawn to the right.</summary>
    public static float FakeBoldOffset(int pixelSize) => Math.Max(1f, MathF.Round(pixelSize / 24f));

    /// <summary>Draws one glyph with its line box's top-left at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void Draw(string name, bool bold, int pixelSize, int codepoint, Vector2 topLeft, Raylib_cs.Color color)
    {
        var (font, fake) = Get(name, bold, pixelSize);
        if (name == Label.BuiltInFont)
        {
            pixelSize = BuiltInSize(pixelSize);
        }

        Raylib.DrawTextCodepoint(font, codepoint, topLeft, pixelSize, color);
        if (fake)
        {
            Raylib.DrawTextCodepoint(font, codepoint, topLeft + new Vector2(FakeBoldOffset(pixelSize), 0f), pixelSize, color);
        }
    }

    public void Dispose()
    {
        foreach (var e in _loaded.Values)
        {
            if (e.Owned)
            {
                Raylib.UnloadFont(e.Font);
            }
        }

        _loaded.Clear();
    }

    private string? FileFor(string name, bool bold)
    {
        if (_files.TryGetValue((name, bold), out var known))
        {
            return known;
        }

        string? path = null;
        var wanted = bold ? name + "-Bold" : name;
        if (name == Label.BuiltInFont)
        {
            _files[(name, bold)] = null;
            return null;
        }

        try
        {
            path = _assets.ResolveFile(wanted, ".ttf");
            if (!LooksLikeFont(path))
            {
                // The rasteriser trusts the file's tables; a damaged file could take the program down.
                Log.Error($"Font '{wanted}' ({path}) is not a TrueType or OpenType file; the built-in font is used.");
                path = null;
            }
        }
        catch (Exception e) when (e is AssetException or ArgumentException)
        {
            if (!bold && _reported.Add(name))
            {
                Log.Error($"Font '{name}' not found in content ({e.Message}); the built-in font is used.");
            }
        }

        _files[(name, bold)] = path;
        return path;
    }

    private static bool LooksLikeFont(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[4];
            using var stream = File.OpenRead(path);
            if (stream.Length < 12 || stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4)
            {
                return false;
            }

            return head.SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || head.SequenceEqual("true"u8) || head.SequenceEqual("OTTO"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void EvictIfFull()
    {
        if (_loaded.Count < Capacity)
        {
            return;
        }

        var oldest = default((string, bool, int));
        var oldestUse = long.MaxValue;
        foreach (var (k, e) in _loaded)
        {
            if (e.LastUse < oldestUse)
            {
                oldestUse = e.LastUse;
                oldest = k;
            }
        }

        if (_loaded.Remove(oldest, out var gone) && gone.Owned)
        {
            Raylib.UnloadFont(gone.Font);
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }

        Range(0x20, 0x7E);      // ASCII
        Range(0xA0, 0x17F);     // Latin-1 and Latin Extended-A
        Range(0x400, 0x45F);    // Cyrillic (Russian and the other common letters)
        Range(0x490, 0x491);    // Ґ ґ
        Range(0x2010, 0x2027);  // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);  // per mille, guillemets
        list.Add(0x20AC);       // €
        list.Add(0x2116);       // №
        list.Add(0x2212);       // minus sign
        return [.. list];
    }

    private sealed class Entry(Font font, bool owned)
    {
        public Font Font { get; } = font;

        public bool Owned { get; } = owned;

        public long LastUse { get; set; }
    }
}
