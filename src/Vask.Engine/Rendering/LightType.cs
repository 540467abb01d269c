namespace Vask.Engine.Rendering;

public enum LightType
{
    /// <summary>A sun: parallel light along its node's forward axis.</summary>
    Directional = 0,

    /// <summary>Light from its node's position, fading to nothing at its range.</summary>
    Point = 1,
}
