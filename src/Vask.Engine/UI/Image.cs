using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.UI;

/// <summary>
/// A sprite (a PNG in content/, named without its extension, e.g. "UI/Panel") or, without one,
/// a plain rectangle of <see cref="Graphic.Color"/>. The colour tints the sprite. A fill amount
/// below 1 shows only that share of the width, from <see cref="FillOrigin"/>.
/// </summary>
[ContentType]
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Resource name of the PNG, or empty for a plain colour.</summary>
    public string Sprite = "";

    /// <summary>Nine-slice borders in sprite pixels (left, bottom, right, top); zero stretches the whole sprite.</summary>
    public Vector4 Border;

    public FillOrigin FillOrigin = FillOrigin.Left;

    public bool PreserveAspect;

    /// <summary>Share of the width shown, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rectangle the fill shows, in screen pixels.</summary>
    public Rect FilledRect
    {
        get
        {
            var r = Rect;
            var w = r.Width * _fillAmount;
            return FillOrigin == FillOrigin.Right ? r with { X = r.Right - w, Width = w } : r with { Width = w };
        }
    }
}
