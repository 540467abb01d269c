using System.Numerics;

namespace Vask.Engine.Input;

/// <summary>
/// One pointer in this frame: the mouse (id <see cref="MouseId"/>, its left button) or a finger.
/// Position and delta are in screen pixels with the origin at the bottom-left and y up.
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, Vector2 Delta, bool Held, bool Pressed, bool Released, bool IsTouch)
{
    public const int MouseId = -1;
}
