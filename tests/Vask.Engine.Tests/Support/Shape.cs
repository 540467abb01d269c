/*
 * Gives derived test content types such as Square an inherited public field that starts at 1.
 */
namespace Vask.Engine.Tests.Support;

public abstract class Shape
{
    public float Size = 1f;
}
