using Vask.Engine.Content;

namespace Vask.Engine.Audio;

/// <summary>The authored defaults of the audio service: bus volumes until the player sets them, and the voice cap.</summary>
[ContentType]
public sealed class AudioSettings : Asset
{
    public const string DefaultName = "Audio/AudioSettings";

    public float MasterVolume = 1f;

    public float EffectsVolume = 1f;

    public float MusicVolume = 0.6f;

    /// <summary>Ordinary voices that may sound at once; the quietest makes way for a louder one.</summary>
    public int MaxVoices = 32;
}
