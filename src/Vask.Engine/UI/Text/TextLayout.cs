/*
 * Breaks styled text into lines and turns it into glyphs placed in screen pixels. Build walks the
 * text once, measures each character and gathers it in _line, with X counted from the start of the
 * line. EndLine moves finished glyphs to _all and records the line's measures. Place must run
 * last, since alignment needs the width of each line and the height of the whole block. The lists
 * are reused from call to call, so an instance can serve only one Build at a time.
 */
using System.Numerics;

namespace Vask.Engine.UI;

/// <summary>
/// Lays text out in a rectangle: lines break at '\n' and, when wrapping, before the word that
/// would cross the right edge (a word longer than the line is broken between letters). Lines
/// are aligned inside the rectangle; text that does not fit runs over its edges.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Pending> _line = [];
    private readonly List<LineInfo> _lines = [];
    /// <summary>
    /// Glyphs of the ended lines in text order; a LineInfo points at its own by First and Count.
    /// </summary>
    private readonly List<Pending> _all = [];

    /// <summary>Size of the laid-out block in pixels.</summary>
    public Vector2 Size { get; private set; }

    public int LineCount => _lines.Count;

    /// <summary>Lays out <paramref name="text"/> (tags already removed) with its spans into <paramref name="output"/> (cleared first).</summary>
    public void Build(string text, IReadOnlyList<TextSpan> spans, in TextSettings s, IFontMetrics metrics, List<TextGlyph> output)
    {
        output.Clear();
        _line.Clear();
        _lines.Clear();
        _all.Clear();
        var width = s.Rect.Width;
        // Number of glyphs in _line up to and including its last space, or -1 while it has none.
        var breakAt = -1;
        var x = 0f;
        var spanIndex = 0;
        var baseSize = PixelSize(s.Size, s.Scale);

        for (var i = 0; i < text.Length; i++)
        {
            // The index only moves forward, so spans must be in text order; it stops at the last
            // one, which also styles whatever lies beyond it.
            while (spanIndex < spans.Count - 1 && i >= spans[spanIndex].Start + spans[spanIndex].Length)
            {
                spanIndex++;
            }

            var c = text[i];
            if (c == '\r')
            {
                continue;
            }

            if (c == '\n')
            {
                EndLine(_line.Count, s, metrics, baseSize);
                x = 0f;
                breakAt = -1;
                continue;
            }

            var cp = (int)c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            var style = spans.Count > 0 ? spans[spanIndex].Style : default;
            var size = style.Size is { } sz ? PixelSize(sz, s.Scale) : baseSize;
            var bold = s.Bold || style.Bold;
            var adv = metrics.Advance(s.Font, bold, size, cp);
            var space = cp == ' ' || cp == '\t';
            if (cp == '\t')
            {
                adv = metrics.Advance(s.Font, bold, size, ' ') * 4f;
            }

            // Spaces never cause a break and may run past the edge. A line takes at least one
            // glyph, however narrow the rectangle, and 0.01 absorbs rounding.
            if (s.Wrap && width > 0f && !space && _line.Count > 0 && x + adv > width + 0.01f)
            {
                // With width 50 and 10 per glyph, 'abc defg' overflows at 'e': breakAt is 4, 'abc'
                // and its space end the line, and 'd' moves to X 0, so 'e' lands at 10.
                if (breakAt > 0)
                {
                    var carried = _line.Count - breakAt;
                    EndLine(breakAt, s, metrics, baseSize);
                    x = 0f;
                    for (var k = 0; k < carried; k++)
                    {
                        var g = _line[k];
                        g.X = x;
                        x += g.Advance;
                        _line[k] = g;
                    }
                }
                else
                {
                    EndLine(_line.Count, s, metrics, baseSize);
                    x = 0f;
                }

                breakAt = -1;
            }

            _line.Add(new Pending
            {
                Codepoint = cp,
                X = x,
                Advance = adv,
                Size = size,
                Bold = bold,
                Color = style.Color ?? s.Color,
                IsSpace = space,
            });
            x += adv;
            if (space)
            {
                breakAt = _line.Count;
            }
        }

        // Ends the last line even when it holds nothing, so empty text counts as one line.
        EndLine(_line.Count, s, metrics, baseSize);
        Place(s, metrics, output);
    }

    /// <summary>
    /// The result is at least 1, even when the size or scale is zero.
    /// </summary>
    internal static int PixelSize(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    /// <summary>Ends the line after its first <paramref name="count"/> glyphs; the rest start the next line.</summary>
    private void EndLine(int count, in TextSettings s, IFontMetrics metrics, int baseSize)
    {
        var ascent = 0f;
        var height = 0f;
        var width = 0f;
        var first = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var g = _line[i];
            ascent = Math.Max(ascent, metrics.Ascent(s.Font, g.Bold, g.Size));
            height = Math.Max(height, metrics.LineHeight(s.Font, g.Bold, g.Size));
            // Trailing spaces don't count in the width, so they don't shift centred or
            // right-aligned text.
            if (!g.IsSpace)
            {
                width = g.X + g.Advance;
            }

            _all.Add(g);
        }

        // A blank line has no glyph to measure and takes its height from the label's own font
        // size.
        if (count == 0)
        {
            ascent = metrics.Ascent(s.Font, s.Bold, baseSize);
            height = metrics.LineHeight(s.Font, s.Bold, baseSize);
        }

        _lines.Add(new LineInfo(first, count, width, ascent, height * Math.Max(0.1f, s.LineSpacing)));
        _line.RemoveRange(0, count);
    }

    private void Place(in TextSettings s, IFontMetrics metrics, List<TextGlyph> output)
    {
        var total = 0f;
        var widest = 0f;
        foreach (var l in _lines)
        {
            total += l.Height;
            widest = Math.Max(widest, l.Width);
        }

        Size = new Vector2(widest, total);
        var r = s.Rect;
        // Relies on the order of TextAlignment: LowerCenter is 7, giving column 1 and row 2.
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        var top = row switch
        {
            0 => r.Top,
            1 => r.Top - (r.Height - total) * 0.5f,
            _ => r.Y + total,
        };

        foreach (var l in _lines)
        {
            var left = column switch
            {
                0 => r.X,
                1 => r.X + (r.Width - l.Width) * 0.5f,
                _ => r.Right - l.Width,
            };
            var baseline = top - l.Ascent;
            for (var i = l.First; i < l.First + l.Count; i++)
            {
                var g = _all[i];
                // Spaces give no glyph, so indexes in the output don't match those in the text.
                if (g.IsSpace)
                {
                    continue;
                }

                // Glyphs of different sizes share the baseline: with an ascent of 32 for the line
                // and 16 for a small glyph, that glyph's top is 16 below the line's.
                var glyphTop = baseline + metrics.Ascent(s.Font, g.Bold, g.Size);
                output.Add(new TextGlyph(g.Codepoint, left + g.X, glyphTop, g.Size, g.Bold, g.Color));
            }

            top -= l.Height;
        }
    }

    private struct Pending
    {
        public int Codepoint;
        public float X;
        public float Advance;
        public int Size;
        public bool Bold;
        public Mathematics.Color Color;
        public bool IsSpace;
    }

    private readonly record struct LineInfo(int First, int Count, float Width, float Ascent, float Height);
}
