namespace Vask.Engine.UI;

/// <summary>Glyph sizes of the fonts, in pixels at a pixel size; the backend measures its real fonts.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a character.</summary>
    float Advance(string font, bool bold, int pixelSize, int codepoint);

    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(string font, bool bold, int pixelSize);

    /// <summary>Height from the top of a line to its baseline.</summary>
    float Ascent(string font, bool bold, int pixelSize);
}
