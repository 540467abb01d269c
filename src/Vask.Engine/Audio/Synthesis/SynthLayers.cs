using Vask.Engine.Randomness;

namespace Vask.Engine.Audio.Synthesis;

/// <summary>
/// The building blocks sounds are made of, each added into a buffer from a start time: a
/// falling thump, a filtered noise burst, a sweeping band of noise, a ringing metal, a chirp,
/// plucked notes and soft pads.
/// </summary>
public static class SynthLayers
{
    /// <summary>A sine whose pitch falls from <paramref name="fromHz"/> towards <paramref name="toHz"/>, decaying with <paramref name="decay"/>.</summary>
    public static void Thump(SynthBuffer b, float start, float fromHz, float toHz, float decay, float amp)
    {
        var s = b.Samples;
        var phase = 0.0;
        for (var i = b.IndexOf(start); i < s.Length; i++)
        {
            var t = b.TimeOf(i) - start;
            var env = Envelope.Percussive(t, 0.002f, decay);
            if (t > decay * 8f)
            {
                break;
            }

            var f = toHz + (fromHz - toHz) * MathF.Exp(-t / (decay * 0.5f));
            phase += f / b.SampleRate;
            s[i] += amp * env * Oscillator.Sine(phase);
        }
    }

    /// <summary>Noise through a filter, with a percussive envelope.</summary>
    public static void NoiseBurst(SynthBuffer b, RandomGenerator r, float start, FilterKind kind, float hz, float q, float attack, float decay, float amp)
    {
        var filter = Make(kind, hz, q, b.SampleRate);
        var s = b.Samples;
        for (var i = b.IndexOf(start); i < s.Length; i++)
        {
            var t = b.TimeOf(i) - start;
            if (t > attack + decay * 8f)
            {
                break;
            }

            s[i] += amp * Envelope.Percussive(t, attack, decay) * filter.Process(r.Range(-1f, 1f));
        }
    }

    /// <summary>
    /// A band of noise whose centre glides from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// under a swell that peaks at <paramref name="peakAt"/> (0..1 of <paramref name="length"/>): wind, swings, swishes.
    /// </summary>
    public static void Sweep(SynthBuffer b, RandomGenerator r, float start, float length, float fromHz, float toHz, float q, float peakAt, float amp)
    {
        var filter = new BiquadFilter();
        var s = b.Samples;
        var end = Math.Min(s.Length, b.IndexOf(start + length));
        for (var i = b.IndexOf(start); i < end; i++)
        {
            var u = (b.TimeOf(i) - start) / length;
            if ((i & 31) == 0)
            {
                filter.SetBandPass(fromHz * MathF.Pow(toHz / fromHz, u), q, b.SampleRate);
            }

            var env = u < peakAt ? u / peakAt : 1f - (u - peakAt) / (1f - peakAt);
            s[i] += amp * env * env * filter.Process(r.Range(-1f, 1f));
        }
    }

    /// <summary>A struck metal: inharmonic partials of <paramref name="baseHz"/>, the higher dying sooner.</summary>
    public static void Metal(SynthBuffer b, float start, float baseHz, float decay, float amp, ReadOnlySpan<float> ratios)
    {
        var s = b.Samples;
        for (var p = 0; p < ratios.Length; p++)
        {
            var f = baseHz * ratios[p];
            var d = decay / (1f + p * 0.6f);
            var a = amp / (1f + p * 0.5f);
            var phase = p * 0.17;
            for (var i = b.IndexOf(start); i < s.Length; i++)
            {
                var t = b.TimeOf(i) - start;
                if (t > d * 8f)
                {
                    break;
                }

                phase += f / b.SampleRate;
                s[i] += a * Envelope.Percussive(t, 0.001f, d) * Oscillator.Sine(phase);
            }
        }
    }

    /// <summary>A voice-like chirp gliding from one pitch to another with vibrato and a few harmonics (squeaks, birds).</summary>
    public static void Chirp(SynthBuffer b, float start, float length, float fromHz, float toHz, float vibratoHz, float vibratoDepth, float amp)
    {
        var s = b.Samples;
        var phase = 0.0;
        var end = Math.Min(s.Length, b.IndexOf(start + length));
        for (var i = b.IndexOf(start); i < end; i++)
        {
            var t = b.TimeOf(i) - start;
            var u = t / length;
            var f = fromHz + (toHz - fromHz) * u;
            f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += f / b.SampleRate;
            var env = Envelope.Swell(t, length);
            s[i] += amp * env * (Oscillator.Sine(phase) + 0.3f * Oscillator.Sine(phase * 2) + 0.12f * Oscillator.Sine(phase * 3));
        }
    }

    /// <summary>A plucked note of <paramref name="hz"/> lasting up to <paramref name="length"/>.</summary>
    public static void Pluck(SynthBuffer b, RandomGenerator r, float start, float length, float hz, float damping, float amp)
    {
        var pluck = new PluckedString(hz, b.SampleRate, damping, r);
        var s = b.Samples;
        var begin = b.IndexOf(start);
        var end = Math.Min(s.Length, b.IndexOf(start + length));
        var fade = Math.Max(1, (int)(0.05f * b.SampleRate));
        for (var i = begin; i < end; i++)
        {
            var g = end - i < fade ? (end - i) / (float)fade : 1f;
            s[i] += amp * g * pluck.Next();
        }
    }

    /// <summary>A soft pad note: three slightly detuned saws, low-passed, with a slow rise and fall.</summary>
    public static void Pad(SynthBuffer b, float start, float length, float hz, float cutoff, float attack, float release, float amp)
    {
        var s = b.Samples;
        var filter = BiquadFilter.LowPass(cutoff, 0.7f, b.SampleRate);
        double p1 = 0, p2 = 0.33, p3 = 0.66;
        var end = Math.Min(s.Length, b.IndexOf(start + length));
        for (var i = b.IndexOf(start); i < end; i++)
        {
            var t = b.TimeOf(i) - start;
            p1 += hz / b.SampleRate;
            p2 += hz * 1.004 / b.SampleRate;
            p3 += hz * 0.996 / b.SampleRate;
            var raw = (Oscillator.Saw(p1) + Oscillator.Saw(p2) + Oscillator.Saw(p3)) / 3f;
            var env = Envelope.Adsr(t, length, attack, 0.1f, 1f, release);
            s[i] += amp * env * filter.Process(raw);
        }
    }

    private static BiquadFilter Make(FilterKind kind, float hz, float q, int rate) => kind switch
    {
        FilterKind.HighPass => BiquadFilter.HighPass(hz, q, rate),
        FilterKind.BandPass => BiquadFilter.BandPass(hz, q, rate),
        _ => BiquadFilter.LowPass(hz, q, rate),
    };
}
