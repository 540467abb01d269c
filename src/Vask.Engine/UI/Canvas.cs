using System.Numerics;
using Vask.Engine.Content;

namespace Vask.Engine.UI;

/// <summary>
/// The root of a UI tree: covers the whole window and scales the reference resolution to it, so
/// screens authored for <see cref="ReferenceResolution"/> keep their proportions at any window
/// size. <see cref="Match"/> blends between following the width (0) and the height (1).
/// Canvases draw in <see cref="SortOrder"/>; inside one, children draw over their parents and later
/// siblings over earlier ones. A canvas under another canvas is laid out like a plain node.
/// </summary>
[ContentType]
public sealed class Canvas : RectNode
{
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    public float Match = 0.5f;

    public int SortOrder;

    /// <summary>A canvas placed inside another fills its parent unless authored otherwise.</summary>
    public Canvas() => Stretch();

    /// <summary>Screen pixels per reference unit for a window of the given size.</summary>
    public float ScaleFor(float width, float height)
    {
        var rw = ReferenceResolution.X > 0f ? ReferenceResolution.X : 1920f;
        var rh = ReferenceResolution.Y > 0f ? ReferenceResolution.Y : 1080f;
        if (width <= 0f || height <= 0f)
        {
            return 1f;
        }

        var m = Math.Clamp(Match, 0f, 1f);
        var log = (1f - m) * MathF.Log2(width / rw) + m * MathF.Log2(height / rh);
        return MathF.Pow(2f, log);
    }

    protected override void OnEnable() => UISystem.Of(SceneObject.Scene.Context).Register(this);

    protected override void OnDisable() => UISystem.Of(SceneObject.Scene.Context).Unregister(this);
}
