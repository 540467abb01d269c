/*
 * Checks text from markup to pixels, then image fill. The parser tests feed RichText.Parse and
 * compare its spans in a compact notation. The label tests build a canvas through UiFixture, run
 * the canvas layout to give the label its rectangle, then call UpdateLayout with fixed metrics so
 * that glyph positions can be worked out by hand. Expected positions use a y axis that points up,
 * so a higher line has a larger Top.
 */
using Vask.Engine.Mathematics;
using Vask.Engine.UI;

namespace Vask.Engine.Tests.UI;

public sealed class TextTests
{
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>Each span written as text[bold,#colour,size].</summary>
    private static string Describe(string input)
    {
        // Parse returns the visible text and fills the list with spans. Start and Length index
        // into that visible text, not into the input with its tags.
        var spans = new List<TextSpan>();
        var visible = RichText.Parse(input, spans);
        return string.Join("|", spans.Select(s =>
        {
            var tags = new List<string>();
            if (s.Style.Bold)
            {
                tags.Add("b");
            }

            if (s.Style.Color is { } c)
            {
                // Keeps "#" and six digits and drops the alpha, which is why #00ff0080 is expected
                // as #00ff00.
                tags.Add(c.ToHex()[..7]);
            }

            if (s.Style.Size is { } z)
            {
                tags.Add(z.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            var text = visible.Substring(s.Start, s.Length);
            return tags.Count == 0 ? text : $"{text}[{string.Join(",", tags)}]";
        }));
    }

    /// <summary>
    /// A closing tag ends just its own style, even when tags overlap: after "&lt;/b&gt;" in the
    /// "overlap" row, "ping" loses the bold but keeps the red. In "&lt;&lt;b&gt;&gt;x&lt;/b&gt;"
    /// the first "&lt;" opens no tag and stays plain text, "&lt;b&gt;" starts the bold, and the
    /// next "&gt;" is already bold text, giving "&lt;|&gt;x[b]".
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("a <b>bold</b> word", "a |bold[b]| word")]
    [InlineData("<color=#ff0000>red</color>", "red[#ff0000]")]
    [InlineData("<color=#00ff0080>half</color>", "half[#00ff00]")]
    [InlineData("<color=red>named</color>", "named[#ff0000]")]
    [InlineData("<size=40>big</size>", "big[40]")]
    [InlineData("<b>x<color=#0000ff>y<size=10>z</size></color></b>", "x[b]|y[b,#0000ff]|z[b,#0000ff,10]")]
    [InlineData("<color=#ff0000>a<color=#00ff00>b</color>c</color>", "a[#ff0000]|b[#00ff00]|c[#ff0000]")]
    [InlineData("<b>over<color=#ff0000>lap</b>ping</color>", "over[b]|lap[b,#ff0000]|ping[#ff0000]")]
    // Malformed: shown as typed.
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("<b>never closed", "<b>never closed")]
    [InlineData("closes nothing</b>", "closes nothing</b>")]
    [InlineData("<i>unknown</i>", "<i>unknown</i>")]
    [InlineData("<color=#ggg>bad</color>", "<color=#ggg>bad</color>")]
    [InlineData("<color=>empty</color>", "<color=>empty</color>")]
    [InlineData("<size=-3>neg</size>", "<size=-3>neg</size>")]
    [InlineData("<size=1e9>huge</size>", "<size=1e9>huge</size>")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("open <", "open <")]
    [InlineData("<<b>>x</b>", "<|>x[b]")]
    [InlineData("<b></b>", "")]
    public void Rich_text_tags_style_the_text_and_bad_ones_stay_as_text(string input, string expected)
    {
        Assert.Equal(expected, Describe(input));
    }

    [Fact]
    public void Random_text_never_breaks_the_parser()
    {
        // A fixed seed repeats the same inputs on each run, so a failing string can be reproduced.
        var rng = new Random(7);
        const string alphabet = "<>/=#bcolrsize0123456789abcdef \"'x";
        var spans = new List<TextSpan>();
        for (var n = 0; n < 2000; n++)
        {
            // The upper bound is exclusive, so lengths run from 0 to 39 and empty input is covered
            // too.
            var chars = new char[rng.Next(0, 40)];
            for (var i = 0; i < chars.Length; i++)
            {
                chars[i] = alphabet[rng.Next(alphabet.Length)];
            }

            // The same list is passed on each round, so the sum below only matches if Parse drops
            // the spans of the previous text.
            var visible = RichText.Parse(new string(chars), spans);
            Assert.Equal(visible.Length, spans.Sum(s => s.Length));
        }
    }

    /// <summary>
    /// Returns the fixture along with the label because the caller has to dispose it; disposing it
    /// here would end the host while the label is still under test.
    /// </summary>
    private static (Label Label, UiFixture Ui) MakeLabel(string text, float width, TextAlignment alignment = TextAlignment.UpperLeft, bool wrap = true)
    {
        var ui = new UiFixture();
        var node = ui.Node("label", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(width, 200));
        var label = node.SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = text;
        label.Alignment = alignment;
        label.Wrap = wrap;
        // The canvas layout has to come first: it sets the rectangle whose width UpdateLayout
        // wraps and aligns against.
        ui.Ui.Layout();
        label.UpdateLayout(new FixedFontMetrics());
        return (label, ui);
    }

    // Fixed metrics: each character is 10 px wide at size 20, lines 24 px.
    [Theory]
    [InlineData("one two three", 1000, 1)]
    [InlineData("one two three", 75, 2)]
    [InlineData("one two three", 55, 3)]
    [InlineData("one two three", 45, 4)]
    [InlineData("abcdefghij", 45, 3)]
    [InlineData("a\nb\n\nc", 1000, 4)]
    [InlineData("one two three", 45, 1, false)]
    public void Lines_wrap_at_the_edge_and_at_line_breaks(string text, float width, int lines, bool wrap = true)
    {
        var (label, ui) = MakeLabel(text, width, wrap: wrap);
        using (ui)
        {
            // At 10 px a character, 45 px holds four: "one", "two", "thre", "e" make 4 lines, and
            // "abcdefghij" splits 4 + 4 + 2 into 3. At 75 px "one two" fits on one line, leaving
            // "three" for the second.
            Assert.Equal(lines, label.LineCount);
            Assert.Equal(lines * 24f, label.TextSize.Y, 3);
            if (wrap)
            {
                // X is a glyph's left edge, so adding its 10 px width tests the right edge.
                // Unwrapped text is exempt, since 130 px of text runs past a 45 px box.
                Assert.All(label.Glyphs, g => Assert.InRange(g.X + 10f, label.Rect.X, label.Rect.Right + 0.01f));
            }
        }
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 910f, 640f)]
    [InlineData(TextAlignment.MiddleCenter, 945f, 552f)]
    [InlineData(TextAlignment.LowerRight, 980f, 464f)]
    public void Text_is_aligned_in_its_rectangle(TextAlignment alignment, float firstX, float firstTop)
    {
        // The rectangle is 100 x 200 around the centre of 1920 x 1080: x 910..1010, y 440..640; "abc" is 30 wide, one line 24 high.
        var (label, ui) = MakeLabel("abc", 100, alignment);
        using (ui)
        {
            // Centred, the free 70 px are halved: 910 + 35 = 945, and the line's top is 540 + 12 =
            // 552. At the lower right it is 1010 - 30 = 980 and 440 + 24 = 464.
            Assert.Equal(firstX, label.Glyphs[0].X, 3);
            Assert.Equal(firstTop, label.Glyphs[0].Top, 3);
        }
    }

    [Fact]
    public void Sizes_and_colours_from_tags_reach_the_glyphs()
    {
        var (label, ui) = MakeLabel("a<size=40><color=#ff0000>B</color></size> c", 1000);
        using (ui)
        {
            Assert.Equal("aB c", label.VisibleText);
            // Four visible characters but three glyphs: the space takes up room without producing
            // a glyph.
            Assert.Equal(3, label.Glyphs.Count);
            Assert.Equal((20, Color.White), (label.Glyphs[0].PixelSize, label.Glyphs[0].Color));
            Assert.Equal((40, Red), (label.Glyphs[1].PixelSize, label.Glyphs[1].Color));

            // One shared baseline: the bigger letter's top sits higher by the difference of ascents.
            Assert.Equal(label.Glyphs[0].Top + (40 - 20) * 0.8f, label.Glyphs[1].Top, 3);
        }
    }

    [Fact]
    public void Rich_text_off_shows_the_tags_as_typed()
    {
        var (label, ui) = MakeLabel("<b>x</b>", 1000);
        using (ui)
        {
            Assert.Equal("x", label.VisibleText);
            // VisibleText follows the switch at once, but the glyphs are only rebuilt by the next
            // UpdateLayout, which then lays out the 8 typed characters.
            label.RichText = false;
            Assert.Equal("<b>x</b>", label.VisibleText);
            label.UpdateLayout(new FixedFontMetrics());
            Assert.Equal(8, label.Glyphs.Count);
        }
    }

    [Theory]
    [InlineData("short", 20f)]
    [InlineData("a much longer translated label", 13.4f)]
    [InlineData("a label that cannot fit however small it gets, not even at the smallest size allowed", 8f)]
    public void Shrink_to_fit_makes_long_text_smaller_down_to_the_minimum(string text, float expectedAtMost)
    {
        using var ui = new UiFixture();
        var node = ui.Node("label", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(200, 30));
        var label = node.SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.MinFontSize = 8;
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.Text = text;
        ui.Ui.Layout();
        label.UpdateLayout(new FixedFontMetrics());

        // With a character half as wide as its size, the 30 characters of the second text need 15
        // times the size, so 200 px allow about 13.33, just under the 13.4 limit.
        Assert.InRange(label.FittedFontSize, 8f, expectedAtMost);
        // At the minimum size the text may still overflow: the last row has over 80 characters of
        // 4 px, more than 300 px in a 200 px box.
        if (label.FittedFontSize > 8f)
        {
            Assert.True(label.TextSize.X <= 200.5f, label.TextSize.ToString());
        }
    }

    [Fact]
    public void Text_scales_with_the_canvas()
    {
        var (label, ui) = MakeLabel("abc", 1000);
        using (ui)
        {
            // Half the reference resolution halves the canvas scale, so size 20 becomes 10 pixels.
            // Both layout steps are repeated because MakeLabel already ran them at full size.
            ui.Window.Width = 960;
            ui.Window.Height = 540;
            ui.Ui.Layout();
            label.UpdateLayout(new FixedFontMetrics());
            Assert.Equal(10, label.Glyphs[0].PixelSize);
        }
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_and_shows_that_share_of_the_width(float amount, float expected)
    {
        using var ui = new UiFixture();
        var image = ui.Box("bar", System.Numerics.Vector2.Zero, new(400, 40));
        image.FillAmount = amount;
        ui.Ui.Layout();
        // The property itself returns the clamped value, with NaN read as 0. For 0.25 the filled
        // part is 100 of the 400 units.
        Assert.Equal(expected, image.FillAmount);
        Assert.Equal(400f * expected, image.FilledRect.Width, 3);
        Assert.Equal(image.Rect.X, image.FilledRect.X, 3);

        // Changing the origin moves the filled part to the other edge without another Layout call.
        image.FillOrigin = FillOrigin.Right;
        Assert.Equal(image.Rect.Right, image.FilledRect.Right, 3);
    }
}
