/*
 * Tests a grid that files objects by position into square x/z sectors and answers radius and box
 * queries by walking the sectors near the query. Most tests file markers through Filed, which
 * calls OnPositionUpdated, then query or look into single sectors with SectorAt. A later move
 * takes effect only after the test changes Position and calls OnPositionUpdated again, and
 * OnDispose ends the tracking. GetClosest yields whatever the touched sectors hold, in walk order,
 * while GetInRadius also filters by distance. Randomised tests compare GetInRadius with a plain
 * scan over all markers.
 */
using System.Numerics;

namespace Vask.Rpg.Tests.Spatial;

public sealed class PositionsCashTests
{
    // A 100 x 100 world (20 high) whose low corner is (-50, -10, -50), cut into 10-unit sectors.
    private static readonly Bounds World = new(Vector3.Zero, new Vector3(50f, 10f, 50f));
    /// <summary>
    /// The low corner lifted to y = 0, so an offset from it reads directly as sector coordinates:
    /// Low + (25, 0, 37) lies in sector [2, 3].
    /// </summary>
    private static readonly Vector3 Low = World.Min with { Y = 0f };

    private static PositionsCash<Marker> NewCash() => new(World, 10f);

    /// <summary>
    /// Creates a marker and files it at once. OnPositionUpdated serves both for the first filing
    /// and for later moves, so no separate add call is needed.
    /// </summary>
    private static Marker Filed(PositionsCash<Marker> cash, Vector3 position, string name = "m")
    {
        var m = new Marker(name, position);
        cash.OnPositionUpdated(m);
        return m;
    }

    // One marker in the middle of every cell.
    private static Marker[,] FillCells(PositionsCash<Marker> cash)
    {
        var cells = new Marker[10, 10];
        for (var i = 0; i < 10; i++)
        {
            for (var j = 0; j < 10; j++)
            {
                cells[i, j] = Filed(cash, Low + new Vector3((i * 10f) + 5f, 0f, (j * 10f) + 5f), $"[{i},{j}]");
            }
        }

        return cells;
    }

    /// <summary>
    /// Counts by reference how often a marker is listed across the whole grid, without going
    /// through the queries under test. 0 means it is in no sector, and more than 1 would mean a
    /// stale or double entry.
    /// </summary>
    private static int SectorCount(PositionsCash<Marker> cash, Marker m)
    {
        var n = 0;
        for (var i = 0; i < cash.SizeX; i++)
        {
            for (var j = 0; j < cash.SizeZ; j++)
            {
                n += cash.SectorAt(i, j).Count(x => ReferenceEquals(x, m));
            }
        }

        return n;
    }

    [Theory]
    [InlineData(100f, 100f, 10f, 10, 10)]
    [InlineData(105f, 99.9f, 10f, 10, 9)]
    [InlineData(1000f, 1000f, 10f, 100, 100)]
    [InlineData(9f, 100f, 10f, 0, 10)]
    public void The_grid_has_the_whole_sectors_of_the_bounds(float sizeX, float sizeZ, float sector, int cellsX, int cellsZ)
    {
        // Bounds takes a centre and half sizes, hence the division by 2. Only whole sectors count:
        // 105 / 10 gives 10, 99.9 / 10 gives 9 and 9 / 10 gives 0. The centre is off the origin to
        // show that it has no effect on the count.
        var cash = new PositionsCash<Marker>(new Bounds(new Vector3(3f, 0f, -7f), new Vector3(sizeX, 4f, sizeZ) / 2f), sector);

        Assert.Equal((cellsX, cellsZ), (cash.SizeX, cash.SizeZ));
    }

    [Fact]
    public void A_point_falls_in_the_sector_counted_from_the_low_corner()
    {
        var cash = NewCash();

        Assert.True(cash.TryGetCell(Low + new Vector3(25f, 0f, 37f), out var i, out var j));
        Assert.Equal((2, 3), (i, j));
        // The low corner itself belongs to [0, 0], so the lower limits are inclusive, the vertical
        // one among them.
        Assert.True(cash.TryGetCell(World.Min, out i, out j));
        Assert.Equal((0, 0), (i, j));
    }

    /// <summary>
    /// Each row leaves the world on a single axis. The NaN row matters because comparisons with NaN
    /// are false, so a test for "below the minimum or above the maximum" would let it through.
    /// </summary>
    [Theory]
    [InlineData(-50.01f, 0f, 0f)]
    [InlineData(0f, 0f, 50.01f)]
    [InlineData(0f, 10.5f, 0f)]
    [InlineData(0f, -10.5f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void A_point_outside_the_bounds_on_any_axis_has_no_sector(float x, float y, float z)
        => Assert.False(NewCash().TryGetCell(new Vector3(x, y, z), out _, out _));

    [Fact]
    public void Points_past_the_last_whole_sector_go_to_the_edge_sector_and_are_found()
    {
        // The world spans 0 to 105 in x, which makes ten sectors and a strip 5 wide beyond them. A
        // marker at x = 103 works out to index 10 and must be held back to 9.
        var cash = new PositionsCash<Marker>(new Bounds(new Vector3(52.5f, 0f, 50f), new Vector3(52.5f, 5f, 50f)), 10f);
        var strip = Filed(cash, new Vector3(103f, 0f, 50f), "strip");
        // On the high faces of both axes, where each index would be 10. It is 1.41 units from the
        // query point used below.
        var face = Filed(cash, new Vector3(105f, 0f, 100f), "face");

        Assert.True(cash.TryGetCell(strip.Position, out var i, out _));
        Assert.Equal(9, i);
        Assert.Contains(strip, cash.GetInRadius(new Vector3(104f, 0f, 50f), 5f));
        Assert.Contains(face, cash.GetInRadius(new Vector3(104f, 0f, 99f), 5f));
        // The query square reaches from x = 84 to 124, beyond the last sector; the strip marker
        // must still come back just once.
        Assert.Single(cash.GetClosest(new Vector3(104f, 0f, 52f), 20f), x => x == strip);
    }

    [Fact]
    public void A_world_narrower_than_a_sector_tracks_objects_but_finds_none()
    {
        // Eight units of width hold no whole sector, so the grid has zero columns. The object is
        // still counted, but there is no sector for a query to find it in.
        var cash = new PositionsCash<Marker>(new Bounds(Vector3.Zero, new Vector3(4f, 4f, 50f)), 10f);
        var m = Filed(cash, Vector3.Zero);

        Assert.Equal(1, cash.Count);
        Assert.Empty(cash.GetInRadius(Vector3.Zero, 100f));
    }

    [Fact]
    public void Filing_twice_at_one_position_lists_the_object_once()
    {
        var cash = NewCash();
        var m = Filed(cash, Low + new Vector3(25f, 0f, 37f));
        cash.OnPositionUpdated(m);

        Assert.Equal(1, SectorCount(cash, m));
        Assert.Same(m, Assert.Single(cash.SectorAt(2, 3)));
    }

    [Fact]
    public void A_move_across_a_border_refiles_and_a_tiny_move_does_not()
    {
        var cash = NewCash();
        // Just short of the sector border at 40, so that the next move crosses it by a few
        // millionths.
        var start = Low + new Vector3(25f, 0f, 39.999995f);
        var m = Filed(cash, start);

        // The marker is now past 40, yet it stays in [2, 3] and its filed position stays at the
        // start: a move this small is ignored altogether, border or not.
        m.Position = start + new Vector3(0f, 0f, 9e-6f);
        cash.OnPositionUpdated(m);
        Assert.Single(cash.SectorAt(2, 3));
        Assert.True(cash.TryGetFiledPosition(m, out var filed));
        Assert.Equal(start, filed);

        m.Position = Low + new Vector3(25f, 0f, 41f);
        cash.OnPositionUpdated(m);
        Assert.Empty(cash.SectorAt(2, 3));
        Assert.Same(m, Assert.Single(cash.SectorAt(2, 4)));
        Assert.Equal(1, SectorCount(cash, m));
    }

    [Fact]
    public void A_move_within_a_sector_only_refreshes_the_recorded_position()
    {
        var cash = NewCash();
        var other = Filed(cash, Low + new Vector3(21f, 0f, 31f), "other");
        var m = Filed(cash, Low + new Vector3(25f, 0f, 37f));

        // The move is 5 units long but stays in [2, 3], as 22 / 10 and 33 / 10 still give 2 and 3.
        // Only the filed position has to change.
        m.Position = Low + new Vector3(22f, 0f, 33f);
        cash.OnPositionUpdated(m);

        Assert.Equal([other, m], cash.SectorAt(2, 3));
        Assert.True(cash.TryGetFiledPosition(m, out var filed));
        Assert.Equal(m.Position, filed);
    }

    [Fact]
    public void An_object_outside_stays_tracked_unseen_until_it_comes_back()
    {
        var cash = NewCash();
        // z = 80 is past the edge at 50. The marker counts as tracked but is in no sector, so even
        // a radius of 1000 cannot reach it.
        var m = Filed(cash, new Vector3(0f, 0f, 80f));

        Assert.Equal(1, cash.Count);
        Assert.Equal(0, SectorCount(cash, m));
        Assert.Empty(cash.GetInRadius(new Vector3(0f, 0f, 45f), 1000f));

        m.Position = new Vector3(0f, 0f, 45f);
        cash.OnPositionUpdated(m);
        Assert.Contains(m, cash.GetInRadius(new Vector3(0f, 0f, 45f), 5f));

        // Leaving through the top counts as well: y = 30 is above the limit of 10, so the marker
        // must be taken out of its sector.
        m.Position = new Vector3(0f, 30f, 45f);
        cash.OnPositionUpdated(m);
        Assert.Equal(0, SectorCount(cash, m));
    }

    [Fact]
    public void Dispose_forgets_the_object_and_ignores_one_never_filed()
    {
        var cash = NewCash();
        var kept = Filed(cash, new Vector3(1f, 0f, 1f), "kept");
        var gone = Filed(cash, new Vector3(2f, 0f, 2f), "gone");

        // The stranger shares a name and position with nothing but the position of "gone", which
        // must not be enough to remove that marker.
        cash.OnDispose(new Marker("stranger", new Vector3(2f, 0f, 2f)));
        Assert.Equal(2, cash.Count);

        // The position changes without an update, so the marker is still listed in [5, 5] while
        // its position now points to [2, 2]. Removal has to use the sector it was filed in. The
        // second OnDispose below must change nothing.
        gone.Position = new Vector3(-30f, 0f, -30f);
        cash.OnDispose(gone);
        cash.OnDispose(gone);

        Assert.Equal(1, cash.Count);
        Assert.Equal(0, SectorCount(cash, gone));
        Assert.Equal([kept], cash.GetClosest(Vector3.Zero, float.PositiveInfinity));
    }

    [Fact]
    public void Objects_are_told_apart_by_identity_not_by_equality()
    {
        // SameMarker instances are all equal and share one hash code. A lookup by Equals would
        // merge a and b, and disposing of a would then lose b.
        var cash = new PositionsCash<SameMarker>(World, 10f);
        var a = new SameMarker(new Vector3(1f, 0f, 1f));
        var b = new SameMarker(new Vector3(1f, 0f, 1f));
        cash.OnPositionUpdated(a);
        cash.OnPositionUpdated(b);
        cash.OnDispose(a);

        Assert.Same(b, Assert.Single(cash.GetClosest(Vector3.Zero, 5f)));
    }

    [Fact]
    public void Radius_queries_keep_only_what_is_strictly_closer()
    {
        var cash = NewCash();
        var center = new Vector3(5f, 0f, 5f);
        var inside = Filed(cash, center + new Vector3(0f, 0f, 14.99f), "inside");
        Filed(cash, center + new Vector3(15f, 0f, 0f), "at 15");
        // The length of (0, 9, 12) is the root of 81 + 144, exactly 15, so height counts towards
        // the distance and the limit itself is excluded.
        Filed(cash, center + new Vector3(0f, 9f, 12f), "at 15 in 3D");

        Assert.Equal([inside], cash.GetInRadius(center, 15f));
        // GetClosest does not filter by distance, so the two markers at exactly 15 come back too.
        Assert.Equal(3, cash.GetClosest(center, 15f).Count());
    }

    [Fact]
    public void A_small_radius_finds_what_lies_across_the_positive_border()
    {
        // Stepping samples one sector apart from p - 4 would stop at p - 4 and miss the cell at +x.
        var cash = NewCash();
        var query = Low + new Vector3(28f, 0f, 35f);
        // The square spans x from 24 to 32 and so touches columns 2 and 3. This marker is 3 away
        // and "behind" is 7 away, which is why only GetClosest returns both.
        var across = Filed(cash, Low + new Vector3(31f, 0f, 35f), "across");
        var behind = Filed(cash, Low + new Vector3(21f, 0f, 35f), "behind");

        Assert.Equal([behind, across], cash.GetClosest(query, 4f));
        Assert.Equal([across], cash.GetInRadius(query, 4f));
    }

    [Fact]
    public void The_walk_goes_column_by_column_over_the_sampled_sectors()
    {
        var cash = NewCash();
        var markers = FillCells(cash);

        // Radius 15 around the middle of cell [4, 6]: samples at -15, -5, 5, 15 reach cells 3 to 6 and 5 to 8.
        var found = cash.GetClosest(Low + new Vector3(47f, 0f, 66f), 15f).ToList();

        // Built with x outside and z inside, because the comparison is on sequence: [3, 5] to [3,
        // 8] come before [4, 5].
        var expected = new List<Marker>();
        for (var i = 3; i <= 6; i++)
        {
            for (var j = 5; j <= 8; j++)
            {
                expected.Add(markers[i, j]);
            }
        }

        Assert.Equal(expected, found);
    }

    [Fact]
    public void Radius_queries_that_cover_whole_sectors_match_a_linear_scan()
    {
        var cash = NewCash();
        // The fixed seed repeats the same markers and queries on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        var all = new List<Marker>();
        for (var n = 0; n < 2000; n++)
        {
            all.Add(Filed(cash, new Vector3((random.NextSingle() * 100f) - 50f, (random.NextSingle() * 4f) - 2f, (random.NextSingle() * 100f) - 50f), $"{n}"));
        }

        for (var q = 0; q < 50; q++)
        {
            var p = new Vector3((random.NextSingle() * 100f) - 50f, 0f, (random.NextSingle() * 100f) - 50f);
            // The expected set comes from measuring the distance to each marker without the grid.
            // Sets are compared because walk order does not matter here.
            var expected = all.Where(m => Vector3.Distance(m.Position, p) < 15f).ToHashSet();

            Assert.Equal(expected, cash.GetInRadius(p, 15f).ToHashSet());
        }
    }

    [Fact]
    public void Every_object_within_any_radius_is_found()
    {
        // Radii that are not whole multiples of half a sector (vision radii of 3.5, 7.3, ...) are where a stepped walk missed cells.
        var cash = NewCash();
        var random = new Random(11);
        var all = new List<Marker>();
        for (var n = 0; n < 2000; n++)
        {
            all.Add(Filed(cash, new Vector3((random.NextSingle() * 100f) - 50f, 0f, (random.NextSingle() * 100f) - 50f), $"{n}"));
        }

        for (var q = 0; q < 300; q++)
        {
            // Centres run from -60 to 60, so some queries start up to 10 units outside the world
            // on x or z and must still find what lies in reach.
            var p = new Vector3((random.NextSingle() * 120f) - 60f, 0f, (random.NextSingle() * 120f) - 60f);
            var r = random.NextSingle() * 40f;
            var expected = all.Where(m => Vector3.Distance(m.Position, p) < r).ToHashSet();

            Assert.Equal(expected, cash.GetInRadius(p, r).ToHashSet());
        }
    }

    [Fact]
    public void The_walk_visits_each_sector_the_square_touches_once()
    {
        var cash = NewCash();
        var cells = FillCells(cash);

        // Radius 7 around (31, 44) from the low corner: the square spans x 24..38 and z 37..51, cells 2..3 and 3..5.
        var found = cash.GetClosest(Low + new Vector3(31f, 0f, 44f), 7f).ToList();

        var expected = new List<Marker>();
        for (var i = 2; i <= 3; i++)
        {
            for (var j = 3; j <= 5; j++)
            {
                expected.Add(cells[i, j]);
            }
        }

        Assert.Equal(expected, found);
    }

    /// <summary>
    /// The first two rows sit above and below the vertical range of -10 to 10, and are refused
    /// although a radius of 100 would reach the marker. In the last row the square ends at x = 100,
    /// short of the world's edge at 50.
    /// </summary>
    [Theory]
    [InlineData(0f, 11f, 0f, 100f)]
    [InlineData(0f, -11f, 0f, 100f)]
    [InlineData(0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, float.NaN)]
    [InlineData(float.NaN, 0f, 0f, 10f)]
    [InlineData(500f, 0f, 0f, 400f)]
    public void Queries_from_outside_the_vertical_extent_or_with_no_radius_find_nothing(float x, float y, float z, float radius)
    {
        var cash = NewCash();
        Filed(cash, Vector3.Zero);

        Assert.Empty(cash.GetClosest(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// Radii this large, divided by the sector size, can exceed what an int holds, so the walk has
    /// to be limited to the grid. The centre lies far outside in x, yet even the smallest radius,
    /// 1e7, covers the world from there.
    /// </summary>
    [Theory]
    [InlineData(1e7f)]
    [InlineData(1e30f)]
    [InlineData(float.PositiveInfinity)]
    public void A_huge_radius_visits_every_sector_once(float radius)
    {
        var cash = NewCash();
        var a = Filed(cash, new Vector3(-49f, 0f, -49f), "a");
        var b = Filed(cash, new Vector3(49f, 0f, 49f), "b");

        Assert.Equal([a, b], cash.GetClosest(new Vector3(1e6f, 0f, 3f), radius));
    }

    [Fact]
    public void Bounds_queries_keep_what_the_box_contains()
    {
        var cash = NewCash();
        var face = Filed(cash, new Vector3(10f, 0f, 5f), "face");
        Filed(cash, new Vector3(10.1f, 0f, 5f), "out");
        Filed(cash, new Vector3(0f, 3f, 0f), "above");
        var inside = Filed(cash, new Vector3(-9f, 0f, -2f), "inside");

        // Half sizes again: x from -10 to 10, y from -1 to 1, z from -5 to 5. The "face" marker
        // sits on an edge of the box and is included, unlike a marker at exactly the query radius.
        var box = new Bounds(Vector3.Zero, new Vector3(10f, 1f, 5f));

        Assert.Equal(new[] { inside, face }.ToHashSet(), cash.GetInBounds(box).ToHashSet());
    }

    [Fact]
    public void Walking_a_query_allocates_nothing()
    {
        var cash = NewCash();
        for (var n = 0; n < 100; n++)
        {
            // Puts one marker in the middle of each sector: n = 37 goes to x = 25, z = -15.
            Filed(cash, new Vector3((n % 10 * 10f) - 45f, 0f, (n / 10 * 10f) - 45f));
        }

        // The first walk takes any one-time allocations, such as those of first use, out of the
        // measured second one.
        var count = Walk(cash);
        var before = GC.GetAllocatedBytesForCurrentThread();
        count += Walk(cash);
        // Read before any assertion runs, as those may allocate on this thread too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the walks really yielded markers; an empty query would also allocate nothing.
        Assert.True(count > 0);
    }

    [Fact]
    public void A_bad_sector_size_or_an_impossible_grid_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PositionsCash<Marker>(World, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PositionsCash<Marker>(World, float.NaN));
        // A side of 2,000,000 units at 0.01 each would need 200 million sectors per axis, far more
        // in total than an array can hold. Assert.Throws wants exactly ArgumentException here, not
        // a derived type.
        Assert.Throws<ArgumentException>(() => new PositionsCash<Marker>(new Bounds(Vector3.Zero, new Vector3(1e6f)), 0.01f));
    }

    /// <summary>
    /// A plain foreach on the query result, because LINQ operators would allocate objects of their
    /// own and spoil the measurement.
    /// </summary>
    private static int Walk(PositionsCash<Marker> cash)
    {
        var n = 0;
        foreach (var m in cash.GetInRadius(Vector3.Zero, 30f))
        {
            n++;
        }

        return n;
    }

    private sealed class SameMarker(Vector3 position) : IPositionGetter
    {
        public Vector3 Position { get; } = position;

        public override bool Equals(object? obj) => obj is SameMarker;

        public override int GetHashCode() => 1;
    }
}
