namespace Vask.Engine.Audio.Synthesis;

/// <summary>Gain curves over a sound's time in seconds.</summary>
public static class Envelope
{
    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall with the time constant <paramref name="decay"/>.</summary>
    public static float Percussive(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < attack)
        {
            return t / attack;
        }

        return MathF.Exp(-(t - attack) / Math.Max(decay, 1e-4f));
    }

    /// <summary>Attack, decay to the sustain level, hold until <paramref name="release"/> before <paramref name="length"/>, then fall to 0 at the end.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0f || t >= length)
        {
            return 0f;
        }

        float level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1f - (1f - sustain) * ((t - attack) / decay);
        }
        else
        {
            level = sustain;
        }

        var releaseStart = length - release;
        if (t > releaseStart && release > 0f)
        {
            level *= (length - t) / release;
        }

        return level;
    }

    /// <summary>0 at the start, 1 in the middle, 0 at the end: sin² over the length (a swell).</summary>
    public static float Swell(float t, float length)
    {
        if (t <= 0f || t >= length)
        {
            return 0f;
        }

        var s = MathF.Sin(MathF.PI * t / length);
        return s * s;
    }
}
