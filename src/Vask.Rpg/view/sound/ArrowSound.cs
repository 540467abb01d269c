using Vask.Engine.Audio;

namespace Vask.Rpg;

/// <summary>A shot in flight and the voice that follows it.</summary>
public struct ArrowSound
{
    public ArrowData Arrow;
    public VoiceHandle Voice;

    /// <summary>Seconds since the shot.</summary>
    public float Age;
}
