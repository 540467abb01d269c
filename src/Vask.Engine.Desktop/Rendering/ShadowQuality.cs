namespace Vask.Engine.Desktop.Rendering;

/// <summary>How much the sun's shadows may cost: none, a smaller and nearer map, or the scene's own.</summary>
public enum ShadowQuality
{
    Off,
    Low,
    High,
}
