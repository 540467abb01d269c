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

    /// <summary>Sets the own node's length along the list to what its children need (a scrollable list's content).</summary>
    public bool FitContent;

    /// <summary>Length along the list of the active children with their spacing and padding, in reference units.</summary>
    public float ContentLength(SceneObject owner)
    {
        var total = Vertical ? Padding.Y + Padding.W : Padding.X + Padding.Z;
        var count = 0;
        // By index: walking the read-only list with foreach would box an enumerator every layout.
        var children = owner.Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!o.ActiveSelf || o.IsDestroyed || o.GetComponent<RectNode>() is not { } n)
            {
                continue;
            }

            total += Vertical ? n.SizeDelta.Y : n.SizeDelta.X;
            count++;
        }

        return total + Math.Max(0, count - 1) * Spacing;
    }

    internal void FitSize(SceneObject owner, RectNode node)
    {
        if (!FitContent || !Enabled)
        {
            return;
        }

        var length = ContentLength(owner);
        node.SizeDelta = Vertical ? node.SizeDelta with { Y = length } : node.SizeDelta with { X = length };
    }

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
