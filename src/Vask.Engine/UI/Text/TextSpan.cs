namespace Vask.Engine.UI;

/// <summary>A stretch of the visible text (start and length in it) with its style.</summary>
public readonly record struct TextSpan(int Start, int Length, TextStyle Style);
