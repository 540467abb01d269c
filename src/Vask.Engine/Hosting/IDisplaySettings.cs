namespace Vask.Engine.Hosting;

/// <summary>
/// The window and renderer switches a player can change while the game runs. The desktop backend
/// attaches one as a service; headless hosts have none, and callers then change nothing.
/// </summary>
public interface IDisplaySettings
{
    bool Fullscreen { get; set; }

    bool VSync { get; set; }

    bool Shadows { get; set; }

    /// <summary>
    /// Shadows from a smaller, nearer map read once a pixel, for weak graphics; false is the full
    /// quality; null lets the renderer choose for the graphics in use.
    /// </summary>
    bool? LowShadows { get; set; }

    /// <summary>Smoothing of jagged edges after the scene is drawn.</summary>
    bool Antialiasing { get; set; }

    /// <summary>
    /// The share of the window, in percent, the scene is drawn at before it is spread over it;
    /// 0 lets the renderer choose for the graphics in use.
    /// </summary>
    int SceneScale { get; set; }

    /// <summary>
    /// Whether each scene is shown in the frame after it was drawn, which spares weak graphics
    /// time a frame at a frame's delay; null lets the renderer choose for the graphics in use.
    /// </summary>
    bool? RenderAhead { get; set; }

    /// <summary>Resizes the window (ignored while fullscreen; the size applies when leaving it).</summary>
    void SetWindowSize(int width, int height);
}
