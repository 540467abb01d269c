namespace Vask.Engine.UI;

/// <summary>Metrics without a font file: every character as wide as a share of the size. For headless runs.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    /// <summary>Advance as a share of the pixel size.</summary>
    public float Width { get; init; } = 0.5f;

    public float Advance(string font, bool bold, int pixelSize, int codepoint) => pixelSize * Width;

    public float LineHeight(string font, bool bold, int pixelSize) => pixelSize * 1.2f;

    public float Ascent(string font, bool bold, int pixelSize) => pixelSize * 0.8f;
}
