namespace Vask.Engine.Audio;

/// <summary>
/// A device that mixes exactly as a sound card would, frame by frame as time passes, into memory
/// instead of a speaker: for offline renders, tests that listen to the mix, and benchmarks.
/// With <see cref="Capture"/> set it keeps everything it mixed.
/// </summary>
public sealed class MixingAudioDevice : IAudioDevice
{
    private readonly float[] _block;
    private readonly List<float> _captured = [];
    private double _pending;

    public MixingAudioDevice(int sampleRate = 44100, int blockFrames = 1024)
    {
        SampleRate = sampleRate;
        _block = new float[Math.Max(1, blockFrames) * 2];
    }

    public string Name => "memory";

    public bool IsSilent => false;

    public int SampleRate { get; }

    /// <summary>Keep the mixed stereo samples (interleaved) in <see cref="Captured"/>.</summary>
    public bool Capture { get; set; }

    public IReadOnlyList<float> Captured => _captured;

    /// <summary>The last block mixed, interleaved left and right.</summary>
    public ReadOnlySpan<float> LastBlock => _block;

    public void Pump(AudioMixer mixer, float unscaledSeconds)
    {
        _pending += Math.Max(0f, unscaledSeconds) * SampleRate;
        var frames = (int)_pending;
        _pending -= frames;
        var blockFrames = _block.Length / 2;
        while (frames > 0)
        {
            var n = Math.Min(frames, blockFrames);
            var span = _block.AsSpan(0, n * 2);
            mixer.Mix(span);
            if (Capture)
            {
                foreach (var s in span)
                {
                    _captured.Add(s);
                }
            }

            frames -= n;
        }
    }

    public void Dispose()
    {
    }
}
