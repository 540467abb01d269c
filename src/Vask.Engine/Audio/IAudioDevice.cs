namespace Vask.Engine.Audio;

/// <summary>Where the mix goes: the sound card, or nowhere. It pulls from the mixer once per frame.</summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is heard (no sound card); the mixer then only advances.</summary>
    bool IsSilent { get; }

    /// <summary>The sample rate the mixer must run at.</summary>
    int SampleRate { get; }

    /// <summary>Feeds the output with what it needs after <paramref name="unscaledSeconds"/> of real time.</summary>
    void Pump(AudioMixer mixer, float unscaledSeconds);
}
