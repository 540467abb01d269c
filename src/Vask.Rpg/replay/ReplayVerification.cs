/*
 * Carries the result of ReplayVerifier.Run and words it for printing, a mismatch taking precedence
 * over the other outcomes.
 */
namespace Vask.Rpg;

/// <summary>The outcome of a headless playback.</summary>
public readonly record struct ReplayVerification(long Ticks, int HashesChecked, long? FirstMismatchTick, bool Truncated, TimeSpan Elapsed)
{
    /// <summary>
    /// Without a compared hash nothing was proven, so zero checks is not verified; a truncated
    /// recording still can be.
    /// </summary>
    public bool Verified => FirstMismatchTick is null && HashesChecked > 0;

    /// <summary>The line the program prints.</summary>
    public string Describe() => FirstMismatchTick is { } tick
        ? $"replay differs at tick {tick}"
        : HashesChecked == 0
            ? $"replay has no hash to check: {Ticks} ticks"
            : $"replay verified: {Ticks} ticks" + (Truncated ? " (the recording was cut short)" : "");
}
