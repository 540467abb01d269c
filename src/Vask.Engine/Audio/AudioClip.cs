namespace Vask.Engine.Audio;

/// <summary>A mono sound in memory: 32-bit float samples in -1..1 at their own sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Length => Samples.Length;

    public float DurationSeconds => Samples.Length / (float)SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Root mean square of the samples from <paramref name="start"/> for <paramref name="count"/> samples.</summary>
    public float Rms(int start = 0, int count = int.MaxValue)
    {
        var end = (int)Math.Min((long)start + count, Samples.Length);
        if (end <= start)
        {
            return 0f;
        }

        double sum = 0;
        for (var i = start; i < end; i++)
        {
            sum += Samples[i] * (double)Samples[i];
        }

        return (float)Math.Sqrt(sum / (end - start));
    }

    public override string ToString() => $"AudioClip({Name}, {DurationSeconds:0.###} s)";
}
