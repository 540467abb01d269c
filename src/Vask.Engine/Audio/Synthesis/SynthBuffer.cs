namespace Vask.Engine.Audio.Synthesis;

/// <summary>
/// A mono buffer a sound is built in, layer by layer, then finished into a clip: peak-normalised
/// below full scale and faded at both ends so it never clicks.
/// </summary>
public sealed class SynthBuffer
{
    public SynthBuffer(float seconds, int sampleRate)
    {
        SampleRate = sampleRate;
        Samples = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
    }

    /// <summary>Wraps samples already made.</summary>
    public SynthBuffer(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        SampleRate = sampleRate;
        Samples = samples;
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Time in seconds of sample <paramref name="i"/>.</summary>
    public float TimeOf(int i) => i / (float)SampleRate;

    /// <summary>Index of the sample at <paramref name="seconds"/>, clamped into the buffer.</summary>
    public int IndexOf(float seconds) => Math.Clamp((int)(seconds * SampleRate), 0, Samples.Length);

    /// <summary>Scales so the peak is <paramref name="peak"/>; a silent buffer stays silent.</summary>
    public SynthBuffer Normalise(float peak)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 1e-9f)
        {
            var k = peak / max;
            for (var i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= k;
            }
        }

        return this;
    }

    /// <summary>Short linear fades at both ends.</summary>
    public SynthBuffer FadeEdges(float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        var n = Samples.Length;
        var fadeIn = Math.Min(n / 2, (int)(inSeconds * SampleRate));
        var fadeOut = Math.Min(n / 2, (int)(outSeconds * SampleRate));
        for (var i = 0; i < fadeIn; i++)
        {
            Samples[i] *= i / (float)fadeIn;
        }

        for (var i = 0; i < fadeOut; i++)
        {
            Samples[n - 1 - i] *= i / (float)fadeOut;
        }

        return this;
    }

    /// <summary>
    /// Makes the end flow into the start for a seamless loop: the last <paramref name="seconds"/>
    /// are cross-faded into the first ones and cut off.
    /// </summary>
    public float[] ToLoop(float seconds)
    {
        var overlap = Math.Clamp((int)(seconds * SampleRate), 1, Samples.Length / 2);
        var length = Samples.Length - overlap;
        var loop = new float[length];
        Array.Copy(Samples, loop, length);
        for (var i = 0; i < overlap; i++)
        {
            var t = i / (float)overlap;
            var gIn = MathF.Sqrt(t);
            var gOut = MathF.Sqrt(1f - t);
            loop[i] = Samples[i] * gIn + Samples[length + i] * gOut;
        }

        return loop;
    }

    public AudioClip ToClip(string name) => new(name, Samples, SampleRate);
}
