using Vask.Engine.Mathematics;

namespace Vask.Engine.UI;

/// <summary>
/// One laid-out character: <see cref="X"/> is its left edge and <see cref="Top"/> the top of its
/// line box at its size, both in screen pixels (bottom-left origin, y up).
/// </summary>
public readonly record struct TextGlyph(int Codepoint, float X, float Top, int PixelSize, bool Bold, Color Color);
