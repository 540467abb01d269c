using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Engine.UI;

/// <summary>
/// A rectangle of the UI laid out inside its parent's rectangle. Anchors are fractions of the
/// parent (0,0 bottom-left, 1,1 top-right); when both anchors meet, <see cref="SizeDelta"/> is the
/// size, otherwise it is added to the stretched span. <see cref="AnchoredPosition"/> moves the
/// pivot from its anchored place. Sizes and offsets are in the canvas's reference units; the
/// resulting <see cref="Rect"/> is in screen pixels. An object under a canvas without a RectNode
/// fills its parent's rectangle.
/// </summary>
[ContentType]
public class RectNode : SceneComponent
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle (fractions of its size) that the position places.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>
    /// Shrinks this node and everything in it, keeping proportions, when at the current scale it
    /// would be larger than its parent (a menu panel in a small window or at a large UI size).
    /// </summary>
    public bool FitInParent;

    private Rect _parentRect;

    /// <summary>The rectangle in screen pixels from the last layout.</summary>
    public Rect Rect { get; private set; }

    /// <summary>Screen pixels per reference unit from the last layout (the canvas scale).</summary>
    public float Scale { get; private set; }

    /// <summary>Laid out at least once since it was enabled.</summary>
    public bool IsLaidOut => Scale > 0f;

    /// <summary>Lower-left corner relative to the lower-left anchor, in reference units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor, in reference units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>
    /// The pivot in screen pixels (bottom-left origin). Setting it moves the node there, for
    /// markers that follow a point of the world projected to the screen.
    /// </summary>
    public Vector2 Position
    {
        get
        {
            EnsureLaidOut();
            return Rect.Min + Rect.Size * Pivot;
        }
        set
        {
            EnsureLaidOut();
            if (Scale <= 0f)
            {
                return;
            }

            var current = Rect.Min + Rect.Size * Pivot;
            AnchoredPosition += (value - current) / Scale;
            Relayout();
        }
    }

    /// <summary>Anchors both corners to the parent's corners with no offsets: fills the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle of this node inside <paramref name="parent"/> at <paramref name="scale"/> pixels per unit.</summary>
    public Rect Compute(Rect parent, float scale)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta * scale;
        var pivot = aMin + (aMax - aMin) * Pivot + AnchoredPosition * scale;
        var min = pivot - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Recomputes the rectangle in the parent of the last layout (after moving the node).</summary>
    internal void Relayout() => Rect = Compute(_parentRect, Scale);

    internal void ApplyLayout(Rect parent, float scale)
    {
        _parentRect = parent;
        Scale = scale;
        Rect = Compute(parent, scale);
    }

    internal void SetLayout(Rect parent, Rect rect, float scale)
    {
        _parentRect = parent;
        Scale = scale;
        Rect = rect;
    }

    private void EnsureLaidOut()
    {
        if (!IsLaidOut && SceneObject is not null)
        {
            UISystem.Of(SceneObject.Scene.Context).Layout();
        }
    }
}
