namespace Vask.Engine.Desktop.Rendering;

/// <summary>Switches for the renderer's costlier features, so a benchmark can price each one.</summary>
public sealed class RendererOptions
{
    public bool Shadows { get; set; } = true;

    public bool FrustumCulling { get; set; } = true;

    /// <summary>Merge static renderers per material; when off they are drawn one by one.</summary>
    public bool StaticBatching { get; set; } = true;

    public bool PointLights { get; set; } = true;

    public bool Fog { get; set; } = true;

    /// <summary>The sky's gradient, sun and clouds behind the scene; when off the camera's background colour shows.</summary>
    public bool Sky { get; set; } = true;

    /// <summary>Edges smoothed by a pass over the drawn scene before the interface.</summary>
    public bool Antialiasing { get; set; } = true;
}
