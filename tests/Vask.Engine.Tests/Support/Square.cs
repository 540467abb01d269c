/*
 * Declares a concrete Shape, tagged with ContentType, that adds no members of its own.
 */
using Vask.Engine.Content;

namespace Vask.Engine.Tests.Support;

[ContentType]
public sealed class Square : Shape
{
}
