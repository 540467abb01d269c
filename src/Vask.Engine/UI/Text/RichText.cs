/*
 * Turns tagged label text into the text to show and a list of styled ranges over it. Parse has
 * FindTags collect the well-formed tags with their positions, then Match marks those that have a
 * partner, and only then copies the text, leaving the matched tags out. Matching needs its own
 * pass because an opening tag counts only if a closing one follows later. The spans index the
 * returned text, not the input, and follow each other in order without gaps, which TextLayout
 * relies on when it walks them.
 */
using System.Globalization;
using System.Text;
using Vask.Engine.Mathematics;

namespace Vask.Engine.UI;

/// <summary>
/// Reads the tags of label text: &lt;b&gt;…&lt;/b&gt;, &lt;color=#rrggbb&gt;…&lt;/color&gt; (also #rrggbbaa
/// and a few colour names) and &lt;size=n&gt;…&lt;/size&gt; (n in reference units). Tags nest. A tag
/// that is not one of these, has a bad value, is never closed or closes nothing is shown as
/// plain text, so no text can break a label.
/// </summary>
public static class RichText
{
    private const float MaxSize = 1000f;

    /// <summary>
    /// Asked when the value does not parse as a hex colour. Letter case is ignored here, while tag
    /// names must be lower case.
    /// </summary>
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new(1f, 0.92f, 0.016f),
        ["orange"] = new(1f, 0.65f, 0f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
    };

    /// <summary>
    /// The numeric values index the lists in Match, so a new kind needs a list there and a case in
    /// Parse, whose default branch takes sizes.
    /// </summary>
    private enum TagKind
    {
        Bold,
        Color,
        Size,
    }

    /// <summary>The text without its tags, with the styled stretches appended to <paramref name="spans"/> (cleared first).</summary>
    public static string Parse(string? text, List<TextSpan> spans)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        if (!text.Contains('<', StringComparison.Ordinal))
        {
            spans.Add(new TextSpan(0, text.Length, default));
            return text;
        }

        var tags = FindTags(text);
        Match(tags);

        var visible = new StringBuilder(text.Length);
        // Each kind nests on its own, so pairs may overlap: when a bold pair closes inside a still
        // open colour pair, the text after it keeps the colour.
        var bold = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var spanStart = 0;
        TextStyle style = default;
        var pos = 0;
        foreach (var tag in tags)
        {
            visible.Append(text, pos, tag.Start - pos);
            pos = tag.Start;
            // An unmatched tag leaves pos on its '<', so the next append copies it as plain text.
            if (!tag.Matched)
            {
                continue;
            }

            pos = tag.End;
            switch (tag.Kind)
            {
                case TagKind.Bold:
                    bold += tag.Close ? -1 : 1;
                    break;
                // The stack can't be empty here: Match accepts a closing tag only after an earlier
                // opening one of its kind.
                case TagKind.Color when tag.Close:
                    colors.Pop();
                    break;
                case TagKind.Color:
                    colors.Push(tag.Color);
                    break;
                case TagKind.Size when tag.Close:
                    sizes.Pop();
                    break;
                default:
                    sizes.Push(tag.Size);
                    break;
            }

            var next = new TextStyle(bold > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null);
            // A span ends only where the style really changes. For a plain 'a' and then 'c' in a
            // bold pair, the opening tag adds 0 to 1 as plain, the closing tag adds 1 to 2 as
            // bold, and the last AddSpan finds nothing left.
            if (next != style)
            {
                AddSpan(spans, spanStart, visible.Length, style);
                spanStart = visible.Length;
                style = next;
            }
        }

        visible.Append(text, pos, text.Length - pos);
        AddSpan(spans, spanStart, visible.Length, style);
        return visible.ToString();
    }

    private static void AddSpan(List<TextSpan> spans, int start, int end, TextStyle style)
    {
        if (end > start)
        {
            spans.Add(new TextSpan(start, end - start, style));
        }
    }

    private static List<Tag> FindTags(string text)
    {
        var tags = new List<Tag>();
        var i = text.IndexOf('<', StringComparison.Ordinal);
        while (i >= 0)
        {
            var close = text.IndexOf('>', i + 1);
            var reopen = text.IndexOf('<', i + 1);
            if (close < 0)
            {
                break;
            }

            // Another '<' before the next '>' means the first one opens no tag. In '1 < 2'
            // followed by a tag, the search moves on to that tag this way.
            if (reopen >= 0 && reopen < close)
            {
                i = reopen;
                continue;
            }

            if (TryReadTag(text.AsSpan(i + 1, close - i - 1), out var tag))
            {
                tags.Add(tag with { Start = i, End = close + 1 });
                i = text.IndexOf('<', close + 1);
            }
            else
            {
                i = reopen;
            }
        }

        return tags;
    }

    /// <summary>Pairs each closing tag with the latest open tag of its kind; the rest stay plain text.</summary>
    private static void Match(List<Tag> tags)
    {
        // One stack of tag indexes per kind. Opening tags left in them keep Matched false and are
        // shown.
        var open = new List<int>[] { [], [], [] };
        for (var i = 0; i < tags.Count; i++)
        {
            var k = (int)tags[i].Kind;
            if (!tags[i].Close)
            {
                open[k].Add(i);
            }
            else if (open[k].Count > 0)
            {
                var o = open[k][^1];
                open[k].RemoveAt(open[k].Count - 1);
                tags[o] = tags[o] with { Matched = true };
                tags[i] = tags[i] with { Matched = true };
            }
        }
    }

    /// <summary>
    /// Reads what stands between the brackets; spaces around the parts are allowed. Start and End
    /// stay zero until FindTags fills them in.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> inner, out Tag tag)
    {
        tag = default;
        inner = inner.Trim();
        var close = inner.Length > 0 && inner[0] == '/';
        if (close)
        {
            inner = inner[1..].Trim();
            TagKind? kind = inner switch
            {
                "b" => TagKind.Bold,
                "color" => TagKind.Color,
                "size" => TagKind.Size,
                _ => null,
            };
            if (kind is null)
            {
                return false;
            }

            tag = new Tag { Kind = kind.Value, Close = true };
            return true;
        }

        if (inner is "b")
        {
            tag = new Tag { Kind = TagKind.Bold };
            return true;
        }

        var eq = inner.IndexOf('=');
        if (eq < 0)
        {
            return false;
        }

        var name = inner[..eq].Trim();
        var value = Unquote(inner[(eq + 1)..].Trim());
        if (name is "color")
        {
            var text = value.ToString();
            if (Color.TryParseHex(text, out var c) || Names.TryGetValue(text, out c))
            {
                tag = new Tag { Kind = TagKind.Color, Color = c };
                return true;
            }

            return false;
        }

        // Invariant culture reads '1.5' the same on every system; the range test also turns away
        // NaN and infinity.
        if (name is "size" && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
            && size > 0f && size <= MaxSize)
        {
            tag = new Tag { Kind = TagKind.Size, Size = size };
            return true;
        }

        return false;
    }

    /// <summary>
    /// Takes off one pair of equal quotes; the length test keeps a lone quote from counting as both
    /// ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private record struct Tag(int Start, int End, TagKind Kind, bool Close, Color Color, float Size, bool Matched);
}
