namespace Vask.Engine.UI;

/// <summary>The side a partly filled image grows from.</summary>
public enum FillOrigin
{
    Left = 0,
    Right = 1,
}
