namespace Vask.Rpg;

/// <summary>The voice of a kind of creature: noticing an enemy, its attacks and its death.</summary>
public sealed class UnitVoice
{
    public UnitConfig? Unit;

    /// <summary>When it starts fighting someone.</summary>
    public string Notice = "";

    /// <summary>Its melee attack (instead of a swing).</summary>
    public string Attack = "";

    /// <summary>The start of its ranged attack (instead of drawing a bow).</summary>
    public string RangeAttack = "";

    public string Death = "";

    /// <summary>Footsteps of this kind; empty for the surface's own.</summary>
    public string Step = "";

    /// <summary>Metres walked per footstep at full speed.</summary>
    public float Stride = 0.8f;

    public float StepVolume = 1f;
}
