using System.Numerics;

namespace Vask.Engine.Audio;

/// <summary>How one voice plays. Spatial voices are attenuated and panned from their position.</summary>
public struct VoiceSettings
{
    public VoiceSettings()
    {
    }

    public float Volume = 1f;

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch = 1f;

    /// <summary>-1 left .. 1 right; for spatial voices added to the pan from the direction.</summary>
    public float Pan;

    public AudioBus Bus = AudioBus.Effects;

    public bool Loop;

    /// <summary>A sound of the world: it pauses with the world and stops when the world goes. UI and music are not.</summary>
    public bool InWorld = true;

    public bool Spatial;

    public Vector3 Position;

    /// <summary>Within this distance the voice is at full volume.</summary>
    public float MinDistance = 2f;

    /// <summary>At and beyond this distance the voice is silent.</summary>
    public float MaxDistance = 40f;

    /// <summary>Seconds to rise from silence to the volume; 0 starts at once.</summary>
    public float FadeInSeconds;

    /// <summary>Where to start, in seconds of the clip (looping music layers start in step with their track).</summary>
    public float StartSeconds;

    public static VoiceSettings Ui => new() { InWorld = false };

    public static VoiceSettings At(Vector3 position, float volume = 1f, float pitch = 1f)
        => new() { Spatial = true, Position = position, Volume = volume, Pitch = pitch };
}
