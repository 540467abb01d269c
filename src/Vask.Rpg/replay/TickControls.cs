using System.Numerics;

namespace Vask.Rpg;

/// <summary>The player's controls as the simulation read them in one tick, with the tick's length.</summary>
public struct TickControls : IEquatable<TickControls>
{
    public float DeltaTime;
    public bool ControllerEnabled;
    public float Forward;
    public float Right;

    /// <summary>The look turn taken in the tick.</summary>
    public Vector2 Turn;

    /// <summary>The buttons whose press the tick took, one bit per <see cref="ButtonTypes"/> value.</summary>
    public uint Buttons;

    public static uint Bit(ButtonTypes button)
    {
        var value = (int)button;
        if (value is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "a recorded button needs a value of 0 to 31");
        }

        return 1u << value;
    }

    public readonly bool Equals(TickControls other) =>
        DeltaTime.Equals(other.DeltaTime) && ControllerEnabled == other.ControllerEnabled && Forward.Equals(other.Forward)
        && Right.Equals(other.Right) && Turn.Equals(other.Turn) && Buttons == other.Buttons;

    public override readonly bool Equals(object? obj) => obj is TickControls other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(DeltaTime, ControllerEnabled, Forward, Right, Turn, Buttons);

    public static bool operator ==(TickControls left, TickControls right) => left.Equals(right);

    public static bool operator !=(TickControls left, TickControls right) => !left.Equals(right);
}
