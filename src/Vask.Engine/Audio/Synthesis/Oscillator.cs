/*
 * Maps a phase to a sample in -1..1, wrapping it through Frac first, so callers can keep adding to
 * a phase without wrapping it.
 */
namespace Vask.Engine.Audio.Synthesis;

/// <summary>Waveforms of a phase counted in cycles (0..1 is one period).</summary>
public static class Oscillator
{
    public static float Sine(double phase) => MathF.Sin((float)(Frac(phase) * 2.0 * Math.PI));

    public static float Triangle(double phase)
    {
        var p = (float)Frac(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    public static float Saw(double phase) => 2f * (float)Frac(phase) - 1f;

    public static float Square(double phase, float duty = 0.5f) => Frac(phase) < duty ? 1f : -1f;

    /// <summary>
    /// Floor, unlike truncation, handles negatives: -0.25 gives 0.75.
    /// </summary>
    private static double Frac(double x) => x - Math.Floor(x);
}
