namespace Vask.Rpg;

/// <summary>The kind of a lighting area; a point outside every area counts as OpenDarkArea.</summary>
public enum LightingAreaTypes
{
    OpenDarkArea = 0,
    OpenLightArea = 1,
    ClosedDarkArea = 2,
    ClosedLightArea = 3,
}
