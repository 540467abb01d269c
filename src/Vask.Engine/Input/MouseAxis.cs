namespace Vask.Engine.Input;

/// <summary>Mouse motion in pixels per frame (up positive) and the wheel in notches per frame.</summary>
public enum MouseAxis
{
    X = 0,
    Y,
    Wheel,
}
