/*
 * A Shape with a radius, able to stand in Settings.Shapes.
 */
using Vask.Engine.Content;

namespace Vask.Engine.Tests.Support;

[ContentType]
public sealed class Circle : Shape
{
    public float Radius = 1f;
}
