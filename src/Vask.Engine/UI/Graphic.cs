using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.UI;

/// <summary>Something the UI draws in its object's rectangle; it can catch the pointer.</summary>
public abstract class Graphic : SceneComponent
{
    public Color Color = Color.White;

    /// <summary>Catches pointer events (and hides what lies under it from the pointer).</summary>
    public bool RaycastTarget = true;

    /// <summary>Rectangle in screen pixels from the last layout.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Screen pixels per reference unit from the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The visible part of <see cref="Rect"/> after the clipping of masks above it.</summary>
    public Rect ClipRect { get; internal set; }

    /// <summary>Whether a mask above it clips it.</summary>
    public bool IsClipped { get; internal set; }

    /// <summary>Tint set by a button for its hover and pressed looks.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times the state tint.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>Draw position in the last layout (0 first); later entries lie on top.</summary>
    public int DrawIndex { get; internal set; } = -1;
}
