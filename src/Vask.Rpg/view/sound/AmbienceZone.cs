namespace Vask.Rpg;

/// <summary>The ambience heard while the camera is in lighting areas of one type.</summary>
public sealed class AmbienceZone
{
    public LightingAreaTypes AreaType;

    public string Cue = "";

    public float Volume = 1f;
}
