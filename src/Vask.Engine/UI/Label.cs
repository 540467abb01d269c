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

    private readonly List<TextSpan> _spans = [];
    private readonly List<TextGlyph> _glyphs = [];
    private readonly TextLayout _layout = new();
    private string _text = "";
    private string _visible = "";
    private bool _parsed;
    private TextSettings _laidOutWith;
    private IFontMetrics? _laidOutMetrics;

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

    /// <summary>Lays the text out for the current rectangle; cheap when nothing changed since the last call.</summary>
    public void UpdateLayout(IFontMetrics metrics)
    {
        var parsedBefore = _parsed;
        Parse();
        var settings = new TextSettings(Font ?? DefaultFont, FontSize, Scale, Color, Bold, Alignment, Wrap, LineSpacing, Rect);
        if (parsedBefore && settings == _laidOutWith && ReferenceEquals(metrics, _laidOutMetrics))
        {
            return;
        }

        _laidOutWith = settings;
        _laidOutMetrics = metrics;
        _layout.Build(_visible, _spans, settings, metrics, _glyphs);
    }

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
