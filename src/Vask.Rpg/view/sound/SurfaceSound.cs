namespace Vask.Rpg;

/// <summary>The cue for a strike on surfaces of one tag, up to a slope; chosen as the impact effects are.</summary>
public sealed class SurfaceSound
{
    public string Tag = "Untagged";

    /// <summary>The entry applies where the surface normal's y is at most this (1 admits every slope).</summary>
    public float MinYNormal = 1f;

    public string Cue = "";
}
