using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;

namespace Vask.Engine.UI;

/// <summary>
/// Lets the player drag or wheel a <see cref="Content"/> node that is longer than this object's
/// rectangle (its view); the content stays within reach: its top never comes below the view's
/// top, its bottom never above the view's bottom. Put a <see cref="RectMask"/> and an image that
/// catches the pointer on the view, and a <see cref="ListLayout"/> with FitContent on the content.
/// </summary>
[ContentType]
public sealed class ScrollView : SceneComponent, IDragHandler, IScrollHandler
{
    public RectNode? Content;

    public bool Vertical = true;

    public bool Horizontal;

    /// <summary>Reference units moved per wheel notch.</summary>
    public float WheelStep = 80f;

    public void OnDrag(PointerEventData eventData) => ScrollBy(eventData.Delta);

    public void OnScroll(PointerEventData eventData)
    {
        var view = GetComponent<RectNode>();
        var scale = view is { Scale: > 0f } ? view.Scale : 1f;

        // Wheel up shows what lies above: the content moves down.
        ScrollBy(new Vector2(0f, -eventData.ScrollDelta.Y * WheelStep * scale));
    }

    /// <summary>Moves the content by a screen-pixel distance, kept within its range.</summary>
    public void ScrollBy(Vector2 pixels)
    {
        var view = GetComponent<RectNode>();
        if (Content is null || view is not { IsLaidOut: true } || !Content.IsLaidOut)
        {
            return;
        }

        var v = view.Rect;
        var c = Content.Rect;
        var shift = Vector2.Zero;
        if (Vertical)
        {
            var top = c.Top + pixels.Y;
            var range = Math.Max(0f, c.Height - v.Height);
            shift.Y = Math.Clamp(top, v.Top, v.Top + range) - c.Top;
        }

        if (Horizontal)
        {
            var left = c.X + pixels.X;
            var range = Math.Max(0f, c.Width - v.Width);
            shift.X = Math.Clamp(left, v.X - range, v.X) - c.X;
        }

        if (shift != Vector2.Zero)
        {
            Content.AnchoredPosition += shift / Content.Scale;
            Content.Relayout();
        }
    }
}
