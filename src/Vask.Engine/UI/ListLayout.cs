using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Engine.UI;

/// <summary>
/// Places the active children of its object one after the other, top to bottom (or left to
/// right when not <see cref="Vertical"/>), each with its own size along the list, instead of by
/// their anchors. Sizes, spacing and padding are in reference units.
/// </summary>
[ContentType]
public sealed class ListLayout : SceneComponent
{
    public bool Vertical = true;

    public float Spacing;

    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Padding;

    /// <summary>Children span the list's width (vertical) or height (horizontal) inside the padding.</summary>
    public bool StretchAcross = true;

    /// <summary>The rectangle of the next child, and the cursor moved past it.</summary>
    internal Rect Place(ref float cursor, RectNode child, Rect parent, float scale)
    {
        var left = parent.X + Padding.X * scale;
        var bottom = parent.Y + Padding.Y * scale;
        var right = parent.Right - Padding.Z * scale;
        var top = parent.Top - Padding.W * scale;
        var size = child.SizeDelta * scale;
        Rect r;
        if (Vertical)
        {
            var w = StretchAcross ? right - left : size.X;
            r = new Rect(left, top - cursor - size.Y, w, size.Y);
            cursor += size.Y + Spacing * scale;
        }
        else
        {
            var h = StretchAcross ? top - bottom : size.Y;
            r = new Rect(left + cursor, top - h, size.X, h);
            cursor += size.X + Spacing * scale;
        }

        return r;
    }
}
