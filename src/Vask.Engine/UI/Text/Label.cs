using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.UI;

/// <summary>
/// Text in its object's rectangle, with the tags of <see cref="RichText"/> when
/// <see cref="RichText"/> is on. <see cref="FontSize"/> is in the canvas's reference units, so the
/// text scales with the window; the backend draws it from the font at the exact pixel size.
/// Fonts are TTF files in content/ named without the extension; "-Bold" beside one is its bold face.
/// A label lets the pointer through unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
[ContentType]
public sealed class Label : Graphic
{
    public const string DefaultFont = "Fonts/DejaVuSans";

    /// <summary>The font the backend carries itself, for text that must show when content is broken.</summary>
    public const string BuiltInFont = "built-in";

    private readonly List<TextSpan> _spans = [];
    private readonly List<TextGlyph> _glyphs = [];
    private readonly TextLayout _layout = new();
    private string _text = "";
    private string _visible = "";
    private bool _parsed;
    private TextSettings _laidOutWith;
    private IFontMetrics? _laidOutMetrics;
    private (bool Shrink, float Min) _laidOutFit;

    public Label() => RaycastTarget = false;

    public string Font = DefaultFont;

    public float FontSize = 32f;

    public TextAlignment Alignment = TextAlignment.UpperLeft;

    /// <summary>Break lines at the right edge of the rectangle.</summary>
    public bool Wrap = true;

    private bool _richText = true;

    public bool Bold;

    /// <summary>Line distance as a multiple of the font's own.</summary>
    public float LineSpacing = 1f;

    /// <summary>Make the text smaller, down to <see cref="MinFontSize"/>, until it fits its rectangle (long translations).</summary>
    public bool ShrinkToFit;

    public float MinFontSize = 12f;

    /// <summary>A drop shadow under the text (none while transparent), for text over a busy picture.</summary>
    public Color ShadowColor = Color.Clear;

    /// <summary>Where the shadow falls, in reference units (x right, y up).</summary>
    public Vector2 ShadowOffset = new(2f, -2f);

    /// <summary>Read tags; off shows them as typed.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (value != _richText)
            {
                _richText = value;
                _parsed = false;
            }
        }
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value != _text)
            {
                _text = value;
                _parsed = false;
            }
        }
    }

    /// <summary>The text without its tags.</summary>
    public string VisibleText
    {
        get
        {
            Parse();
            return _visible;
        }
    }

    public IReadOnlyList<TextSpan> Spans
    {
        get
        {
            Parse();
            return _spans;
        }
    }

    /// <summary>The glyphs of the last <see cref="UpdateLayout"/>.</summary>
    public IReadOnlyList<TextGlyph> Glyphs => _glyphs;

    /// <summary>Size in pixels of the text of the last layout.</summary>
    public Vector2 TextSize => _layout.Size;

    public int LineCount => _layout.LineCount;

    /// <summary>The font size of the last layout, smaller than <see cref="FontSize"/> when shrunk to fit.</summary>
    public float FittedFontSize { get; private set; }

    /// <summary>Lays the text out for the current rectangle; cheap when nothing changed since the last call.</summary>
    public void UpdateLayout(IFontMetrics metrics)
    {
        var parsedBefore = _parsed;
        Parse();
        var settings = new TextSettings(Font ?? DefaultFont, FontSize, Scale, Color, Bold, Alignment, Wrap, LineSpacing, Rect);
        var fit = (ShrinkToFit, MinFontSize);
        if (parsedBefore && settings == _laidOutWith && ReferenceEquals(metrics, _laidOutMetrics) && fit == _laidOutFit)
        {
            return;
        }

        _laidOutWith = settings;
        _laidOutMetrics = metrics;
        _laidOutFit = fit;
        _layout.Build(_visible, _spans, settings, metrics, _glyphs);
        FittedFontSize = FontSize;
        if (!ShrinkToFit || FontSize <= 0f)
        {
            return;
        }

        // Every size in the text shrinks by the same factor, <size> tags included.
        var floor = Math.Clamp(MinFontSize / FontSize, 0.05f, 1f);
        var factor = 1f;
        while (!Fits(settings.Rect) && factor > floor)
        {
            factor = Math.Max(floor, factor * 0.92f);
            _layout.Build(_visible, _spans, settings with { Scale = Scale * factor }, metrics, _glyphs);
        }

        FittedFontSize = FontSize * factor;
    }

    private bool Fits(Rect rect) => _layout.Size.X <= rect.Width + 0.5f && _layout.Size.Y <= rect.Height + 0.5f;

    private void Parse()
    {
        if (_parsed)
        {
            return;
        }

        _parsed = true;
        if (_richText)
        {
            _visible = UI.RichText.Parse(_text, _spans);
        }
        else
        {
            _spans.Clear();
            _visible = _text;
            if (_text.Length > 0)
            {
                _spans.Add(new TextSpan(0, _text.Length, default));
            }
        }
    }
}
