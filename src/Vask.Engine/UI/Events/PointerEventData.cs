using System.Numerics;
using Vask.Engine.Input;
using Vask.Engine.Scenes;

namespace Vask.Engine.UI;

/// <summary>What a pointer event handler is told. Positions and deltas are screen pixels, bottom-left origin, y up.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public bool IsTouch { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Motion since the previous drag event (for the first one, since the press).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches of this frame (y, up positive) for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The pointer moved past the drag threshold since it was pressed.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object under the pointer when the event was sent, if any.</summary>
    public SceneObject? Target { get; internal set; }

    public bool IsMouse => PointerId == PointerState.MouseId;
}
