namespace Vask.Engine.Desktop.Hosting;

public sealed class WindowOptions
{
    public string Title { get; set; } = "Vask";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public int TargetFrameRate { get; set; } = 60;

    public bool Resizable { get; set; } = true;

    public bool Multisample { get; set; } = true;

    /// <summary>
    /// When set, every frame counts as this many seconds instead of the real time, so a scripted run
    /// is repeatable whatever the machine's speed.
    /// </summary>
    public double? FixedFrameSeconds { get; set; }
}
