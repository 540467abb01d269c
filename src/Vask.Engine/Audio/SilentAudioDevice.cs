namespace Vask.Engine.Audio;

/// <summary>
/// The device of a machine without sound: voices still start, move on with time, end and are
/// capped exactly as with a sound card, so the game and its tests behave the same; nothing is heard.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private double _pending;

    public SilentAudioDevice(int sampleRate = 44100) => SampleRate = sampleRate;

    public string Name => "silent";

    public bool IsSilent => true;

    public int SampleRate { get; }

    public void Pump(AudioMixer mixer, float unscaledSeconds)
    {
        _pending += Math.Max(0f, unscaledSeconds) * SampleRate;
        var frames = (int)_pending;
        _pending -= frames;
        mixer.Advance(frames);
    }

    public void Dispose()
    {
    }
}
