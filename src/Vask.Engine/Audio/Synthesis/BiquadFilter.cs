/*
 * Filters a signal one sample at a time: the tuning methods derive coefficients through Prepare
 * and Set, and Process applies them to the last two inputs and outputs. Those four values live in
 * the struct itself, so a copy filters on independently. An untuned instance has zero coefficients
 * and outputs 0.
 */
namespace Vask.Engine.Audio.Synthesis;

/// <summary>A two-pole filter (low-pass, high-pass or band-pass) for shaping noise and tones; the usual second-order coefficients.</summary>
public struct BiquadFilter
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static BiquadFilter LowPass(float cutoff, float q, int sampleRate)
    {
        var f = new BiquadFilter();
        f.SetLowPass(cutoff, q, sampleRate);
        return f;
    }

    public static BiquadFilter HighPass(float cutoff, float q, int sampleRate)
    {
        var f = new BiquadFilter();
        f.SetHighPass(cutoff, q, sampleRate);
        return f;
    }

    public static BiquadFilter BandPass(float centre, float q, int sampleRate)
    {
        var f = new BiquadFilter();
        f.SetBandPass(centre, q, sampleRate);
        return f;
    }

    /// <summary>Retunes without clearing the state, for sweeps.</summary>
    public void SetLowPass(float cutoff, float q, int sampleRate)
    {
        var (cos, alpha) = Prepare(cutoff, q, sampleRate);
        // The b terms sum to 2(1 - cos), as do the a terms, so a constant input passes at gain 1.
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float cutoff, float q, int sampleRate)
    {
        var (cos, alpha) = Prepare(cutoff, q, sampleRate);
        // Here the b terms sum to 0, which removes any constant offset.
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Band-pass with a peak gain of 1.</summary>
    public void SetBandPass(float centre, float q, int sampleRate)
    {
        var (cos, alpha) = Prepare(centre, q, sampleRate);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older slot is filled first; the reverse order would leave x in both.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (float Cos, float Alpha) Prepare(float frequency, float q, int sampleRate)
    {
        // Staying below half the sample rate keeps the sine, and so alpha, positive; at 44100 Hz
        // the ceiling is 19845 Hz.
        var f = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        var w = 2f * MathF.PI * f / sampleRate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * Math.Max(q, 0.05f)));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        // Dividing by a0 here spares Process a division per sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
