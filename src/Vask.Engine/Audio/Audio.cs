using System.Numerics;

namespace Vask.Engine.Audio;

/// <summary>
/// The sound of the running game. Volumes are 0..1; bus volumes multiply (a voice on Effects
/// is heard at its volume × Effects × Master). Settings screens call <see cref="SetBusVolume"/>.
/// </summary>
public static class Audio
{
    public static AudioService Service => AudioService.Of(EngineContext.Current);

    public static AudioMixer Mixer => Service.Mixer;

    public static bool IsSilent => Service.IsSilent;

    public static float GetBusVolume(AudioBus bus) => Mixer.GetBusVolume(bus);

    /// <summary>Sets a bus volume (clamped to 0..1); it takes effect over the next mixed block.</summary>
    public static void SetBusVolume(AudioBus bus, float volume) => Mixer.SetBusVolume(bus, volume);

    public static AudioListener Listener
    {
        get => Mixer.Listener;
        set => Mixer.Listener = value;
    }

    /// <summary>World voices hold while set (the game is paused); UI sounds and music go on.</summary>
    public static bool WorldPaused
    {
        get => Mixer.WorldPaused;
        set => Mixer.WorldPaused = value;
    }

    public static VoiceHandle Play(AudioClip clip, in VoiceSettings settings) => Mixer.Play(clip, settings);

    /// <summary>A world sound at a point, attenuated and panned from the listener.</summary>
    public static VoiceHandle PlayAt(AudioClip clip, Vector3 position, float volume = 1f, float pitch = 1f)
        => Mixer.Play(clip, VoiceSettings.At(position, volume, pitch));

    public static void Stop(VoiceHandle voice, float fadeSeconds = 0f) => Mixer.Stop(voice, fadeSeconds);

    /// <summary>Stops every world sound; UI sounds and music play on.</summary>
    public static void StopWorld() => Mixer.StopWorld();
}
