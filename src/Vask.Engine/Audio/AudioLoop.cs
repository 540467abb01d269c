namespace Vask.Engine.Audio;

/// <summary>
/// One looping bed of sound (an ambience or a music track) that cross-fades when its clip
/// changes: the old loop fades out while the new one fades in. Its voices are persistent, so
/// the voice cap never drops them.
/// </summary>
public sealed class AudioLoop
{
    private readonly AudioMixer _mixer;
    private readonly AudioBus _bus;
    private readonly bool _inWorld;
    private VoiceHandle _voice;

    public AudioLoop(AudioMixer mixer, AudioBus bus, bool inWorld)
    {
        _mixer = mixer;
        _bus = bus;
        _inWorld = inWorld;
    }

    /// <summary>The clip heard now (or fading in); null when silent.</summary>
    public AudioClip? Clip { get; private set; }

    public float Volume { get; private set; }

    public bool IsPlaying => _mixer.IsPlaying(_voice);

    /// <summary>Seconds into the current clip.</summary>
    public float PlaybackSeconds => _mixer.GetPlaybackSeconds(_voice);

    /// <summary>The voice of the current clip, for tests and meters.</summary>
    public VoiceHandle Voice => _voice;

    /// <summary>
    /// Cross-fades to <paramref name="clip"/> at <paramref name="volume"/> (0..1, the level that
    /// fades) over <paramref name="fadeSeconds"/>; the same clip only moves to the new volume.
    /// Null fades out. <paramref name="gain"/> is the clip's own authored level, beneath the fades.
    /// </summary>
    public void Play(AudioClip? clip, float volume, float fadeSeconds, float startSeconds = 0f, float gain = 1f)
    {
        if (clip is not null && ReferenceEquals(clip, Clip) && IsPlaying)
        {
            _mixer.SetVolume(_voice, gain);
            SetVolume(volume, fadeSeconds);
            return;
        }

        _mixer.Stop(_voice, fadeSeconds);
        _voice = VoiceHandle.None;
        Clip = clip;
        Volume = volume;
        if (clip is null)
        {
            return;
        }

        var settings = new VoiceSettings
        {
            Bus = _bus,
            InWorld = _inWorld,
            Loop = true,
            Volume = gain,
            FadeInSeconds = fadeSeconds,
            StartSeconds = startSeconds,
        };
        _voice = _mixer.PlayPersistent(clip, settings);
        _mixer.SetFade(_voice, volume, fadeSeconds);
    }

    /// <summary>Moves the loop's level to <paramref name="volume"/> (0..1) over <paramref name="fadeSeconds"/>; it keeps playing at 0.</summary>
    public void SetVolume(float volume, float fadeSeconds)
    {
        Volume = volume;
        _mixer.SetFade(_voice, volume, fadeSeconds);
    }

    public void Stop(float fadeSeconds) => Play(null, 0f, fadeSeconds);
}
