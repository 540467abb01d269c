using System.Numerics;
using Vask.Engine.Rendering;
using Vask.Engine.Scenes;
using Vask.Engine.UI;

namespace Vask.Rpg;

/// <summary>Puts HUD marks over points of the world, as the main camera sees them.</summary>
public static class HudProjection
{
    /// <summary>
    /// Moves <paramref name="mark"/> over <paramref name="world"/> on screen and shows it; hides it
    /// when there is no camera or the point lies behind it. False when hidden.
    /// </summary>
    public static bool Place(RectNode? mark, Vector3 world)
    {
        var camera = Camera.Main;
        if (mark is null || camera is null)
        {
            SetShown(mark, false);
            return false;
        }

        var screen = camera.WorldToScreenPoint(world);
        var inFront = screen.Z > 0f;
        SetShown(mark, inFront);
        if (inFront)
        {
            mark.Position = UISystem.Of(mark.SceneObject.Scene.Context).FromTopLeft(new Vector2(screen.X, screen.Y));
        }

        return inFront;
    }

    public static void SetShown(RectNode? node, bool shown) => SetShown(node?.SceneObject, shown);

    public static void SetShown(SceneObject? target, bool shown)
    {
        if (target is not null && target.ActiveSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}
