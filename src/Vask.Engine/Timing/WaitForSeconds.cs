namespace Vask.Engine.Timing;

/// <summary>Yield this to resume after a number of seconds of scaled time (or unscaled).</summary>
public sealed class WaitForSeconds(float seconds, bool unscaled = false)
{
    public float Seconds { get; } = seconds;

    public bool Unscaled { get; } = unscaled;
}
