namespace Vask.Engine.Audio.Synthesis;

/// <summary>The shape of a filter in a synthesis layer.</summary>
public enum FilterKind
{
    LowPass = 0,
    HighPass = 1,
    BandPass = 2,
}
