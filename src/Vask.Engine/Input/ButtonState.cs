namespace Vask.Engine.Input;

/// <summary>What a device reports for one key or button at a sample.</summary>
public struct ButtonState
{
    /// <summary>Held at the moment of the sample.</summary>
    public bool Down;

    /// <summary>Went down at least once since the previous sample, even if already released again.</summary>
    public bool PressedSinceLastSample;
}
