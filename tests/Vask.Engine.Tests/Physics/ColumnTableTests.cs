/*
 * Marks random rectangles in a `ColumnTable` and in a plain bool grid, then asks both whether a
 * rectangle holds a mark. The calls go in a fixed order: `Reset` with the size, `Mark`, `Seal`,
 * then `Any`. Rectangles include both their end columns.
 */
using Vask.Engine.Physics;

namespace Vask.Engine.Tests.Physics;

/// <summary>The ground-plan table that lets short casts skip the hierarchy, against a plain grid of marks.</summary>
public sealed class ColumnTableTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(37, 5, 2)]
    [InlineData(256, 256, 3)]
    public void Every_rectangle_is_empty_exactly_when_no_marked_column_lies_in_it(int width, int depth, int seed)
    {
        var rng = new Random(seed);
        var table = new ColumnTable();
        var marked = new bool[width, depth];
        table.Reset(width, depth);
        // Six patches of at most 4 by 4, which may overlap; on the large grid most columns stay
        // empty.
        for (var k = 0; k < 6; k++)
        {
            var (x0, x1) = Span(rng, width, 4);
            var (z0, z1) = Span(rng, depth, 4);
            table.Mark(x0, z0, x1, z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    marked[x, z] = true;
                }
            }
        }

        table.Seal();
        for (var q = 0; q < 2_000; q++)
        {
            // Queries are up to 12 wide, so they can hold whole patches, cut them or miss them.
            var (x0, x1) = Span(rng, width, 12);
            var (z0, z1) = Span(rng, depth, 12);
            var expected = false;
            for (var z = z0; z <= z1 && !expected; z++)
            {
                for (var x = x0; x <= x1 && !expected; x++)
                {
                    expected = marked[x, z];
                }
            }

            Assert.True(expected == table.Any(x0, z0, x1, z1), $"[{x0}, {x1}] x [{z0}, {z1}]");
        }
    }

    [Fact]
    public void A_fully_marked_largest_grid_is_not_taken_for_empty()
    {
        // 65,536 marks wrap the 16-bit counts round to zero.
        var table = new ColumnTable();
        table.Reset(ColumnTable.MaxSide, ColumnTable.MaxSide);
        table.Mark(0, 0, ColumnTable.MaxSide - 1, ColumnTable.MaxSide - 1);
        table.Seal();
        Assert.True(table.Any(0, 0, ColumnTable.MaxSide - 1, ColumnTable.MaxSide - 1));
        Assert.True(table.Any(7, 9, 7, 9));

        // Reusing the same table checks that `Reset` drops all earlier marks.
        table.Reset(ColumnTable.MaxSide, ColumnTable.MaxSide);
        table.Seal();
        Assert.False(table.Any(0, 0, ColumnTable.MaxSide - 1, ColumnTable.MaxSide - 1));
    }

    /// <summary>
    /// The end is clipped to the last column: size 37, start 35 and a draw of 3 give (35, 36).
    /// </summary>
    private static (int Lo, int Hi) Span(Random rng, int size, int longest)
    {
        var lo = rng.Next(size);
        return (lo, Math.Min(size - 1, lo + rng.Next(longest)));
    }
}
