using System.Numerics;

namespace Vask.Engine.Input;

/// <summary>A finger on the screen at a sample: its device id and position (screen pixels, origin bottom-left, y up).</summary>
public readonly record struct TouchContact(int Id, Vector2 Position);
