/*
 * Defines a small enum whose default value is None and whose numbering leaves gaps.
 */
namespace Vask.Engine.Tests.Support;

public enum TestKind
{
    None = 0,
    First = 10,
    Second = 20,
}
