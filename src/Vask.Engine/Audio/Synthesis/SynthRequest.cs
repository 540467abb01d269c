using Vask.Engine.Randomness;

namespace Vask.Engine.Audio.Synthesis;

/// <summary>What a synthesis recipe is asked for: one take of a sound, of a length, in a colour, with its own seeded randomness.</summary>
public readonly struct SynthRequest
{
    public SynthRequest(float length, int sampleRate, int variation, float tone, RandomGenerator random)
    {
        Length = length;
        SampleRate = sampleRate;
        Variation = variation;
        Tone = tone;
        Random = random;
    }

    public float Length { get; }

    public int SampleRate { get; }

    /// <summary>Which take, from 0.</summary>
    public int Variation { get; }

    /// <summary>Above 1 brighter or higher, below 1 deeper.</summary>
    public float Tone { get; }

    public RandomGenerator Random { get; }

    public SynthBuffer NewBuffer() => new(Length, SampleRate);

    /// <summary>A value of the take's randomness within ±<paramref name="spread"/> around 1.</summary>
    public float Vary(float spread) => 1f + Random.Range(-spread, spread);
}
