using Vask.Engine.Mathematics;

namespace Vask.Engine.UI;

/// <summary>The look of a stretch of text: bold, a colour of its own, a size of its own (reference units).</summary>
public readonly record struct TextStyle(bool Bold, Color? Color, float? Size);
