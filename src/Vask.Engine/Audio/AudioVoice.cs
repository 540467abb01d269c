namespace Vask.Engine.Audio;

/// <summary>One slot of the mixer; kept and reused, so starting a sound allocates nothing.</summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip;
    public VoiceSettings Settings;
    public int Generation;
    public bool Active;

    /// <summary>Never dropped by the cap and not counted by it (ambience and music loops).</summary>
    public bool Persistent;

    /// <summary>Dropped by the cap or stopped: it fades out over one block and then frees its slot.</summary>
    public bool Releasing;

    /// <summary>Read position in samples of the clip.</summary>
    public double Position;

    public float Fade;
    public float FadeTarget;

    /// <summary>Change of <see cref="Fade"/> per second towards its target.</summary>
    public float FadeRate;
    public bool StopWhenFaded;

    /// <summary>Not mixed yet: its first block starts at full gain.</summary>
    public bool Fresh;

    // The gains the last block ended with, so the next one ramps from them instead of jumping.
    public float LastLeft;
    public float LastRight;

    public void Reset()
    {
        Clip = null;
        Active = false;
        Persistent = false;
        Releasing = false;
        Position = 0;
        Fade = 1f;
        FadeTarget = 1f;
        FadeRate = 0f;
        StopWhenFaded = false;
        Fresh = false;
        LastLeft = 0f;
        LastRight = 0f;
    }
}
