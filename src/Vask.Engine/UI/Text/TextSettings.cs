using Vask.Engine.Mathematics;

namespace Vask.Engine.UI;

/// <summary>How a block of text is laid out in a rectangle.</summary>
public readonly record struct TextSettings(
    string Font,
    float Size,
    float Scale,
    Color Color,
    bool Bold,
    TextAlignment Alignment,
    bool Wrap,
    float LineSpacing,
    Rect Rect);
