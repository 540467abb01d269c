/*
 * Compares radius queries on a PositionsCash grid with a plain scan over the same bodies, then
 * times moving those bodies and refiling them in the grid. Grid and Linear share one set of query
 * points, and each runs once to prove that they agree before either is timed. Move changes the
 * positions, so the query figures and the crossing count are taken before it first runs.
 */
using System.Numerics;
using Vask.Rpg;

namespace Vask.Bench.Scenarios;

/// <summary>Radius queries of the sector grid against a linear scan, and the cost of refiling moves.</summary>
public sealed class SectorsScenario : IBenchScenario
{
    private const int ObjectCount = 10_000;
    private const float SectorSize = 10f;
    private const float Radius = 15f;
    private const int QueriesPerSample = 1000;
    private const int MovesPerSample = 100_000;

    // Five metres per second on a 0.03 s step.
    private const float StepLength = 0.15f;

    public string Name => "sectors";

    public string Description => $"{ObjectCount:N0} objects in a 1 km world, 10 m sectors: radius-{Radius} queries vs a linear scan, refiling moves";

    public void Run(BenchReport report)
    {
        // The fixed seed gives the same positions, queries and headings on every run, so figures
        // can be compared between runs.
        var random = new Random(42);
        var world = new Bounds(new Vector3(500f, 0f, 500f), new Vector3(500f, 50f, 500f));
        var cash = new PositionsCash<Body>(world, SectorSize);
        var bodies = new Body[ObjectCount];
        for (var i = 0; i < ObjectCount; i++)
        {
            bodies[i] = new Body(RandomPoint(random));
            cash.OnPositionUpdated(bodies[i]);
        }

        var queries = new Vector3[QueriesPerSample];
        for (var i = 0; i < queries.Length; i++)
        {
            queries[i] = RandomPoint(random);
        }

        var found = 0;
        void Grid()
        {
            foreach (var q in queries)
            {
                foreach (var body in cash.GetInRadius(q, Radius))
                {
                    found++;
                }
            }
        }

        var scanned = 0;
        // One call tests 1000 × 10,000 = ten million pairs. Squared distances spare a square root
        // for each.
        void Linear()
        {
            const float radiusSqr = Radius * Radius;
            foreach (var q in queries)
            {
                foreach (var body in bodies)
                {
                    if (Vector3.DistanceSquared(body.Position, q) < radiusSqr)
                    {
                        scanned++;
                    }
                }
            }
        }

        // The square of samples covers whole sectors at this radius, so both must find the same.
        Grid();
        Linear();
        // Only the totals are compared. A mismatch ends the scenario before it reports a metric,
        // since the two timings would then not describe the same work.
        if (found != scanned)
        {
            throw new InvalidOperationException($"The grid found {found} objects where the scan found {scanned}.");
        }

        // Taken now because the timed runs of Grid keep adding to found.
        var foundPerQuery = found / (double)QueriesPerSample;

        // A median in milliseconds times 1000 is microseconds, spread over 1000 queries: a 2 ms
        // sample means 2 us per query.
        var grid = Measure.Median(Measure.Samples(20, 200, Grid)) * 1000.0 / QueriesPerSample;
        var linear = Measure.Median(Measure.Samples(5, 40, Linear)) * 1000.0 / QueriesPerSample;
        var queryAlloc = Measure.AllocatedPerCall(10, Grid) / QueriesPerSample;

        var headings = new Vector3[ObjectCount];
        for (var i = 0; i < ObjectCount; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            headings[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * StepLength;
        }

        var next = 0;
        // Carries on from next across calls. With 100,000 moves and 10,000 bodies, one call steps
        // each body ten times and brings next back to where it began.
        void Move()
        {
            for (var n = 0; n < MovesPerSample; n++)
            {
                var i = next;
                next = next + 1 == ObjectCount ? 0 : next + 1;
                var body = bodies[i];
                var p = body.Position + headings[i];
                // A step that would leave the world turns the heading round for good, so the body
                // walks back inward and only positions inside are filed.
                if (!world.Contains(p))
                {
                    headings[i] = -headings[i];
                    p = body.Position + headings[i];
                }

                body.Position = p;
                cash.OnPositionUpdated(body);
            }
        }

        // How many of these steps cross a sector border (and so change two lists).
        var crossings = 0;
        // Looks at one step of each body from its starting place. With 0.15 m steps, random
        // headings and 10 m sectors, about 2 in 100 should cross.
        for (var i = 0; i < ObjectCount; i++)
        {
            cash.TryGetCell(bodies[i].Position, out var ci, out var cj);
            cash.TryGetCell(bodies[i].Position + headings[i], out var ni, out var nj);
            crossings += ci != ni || cj != nj ? 1 : 0;
        }

        // Milliseconds times 1e6 is nanoseconds: a 10 ms sample over 100,000 moves is 100 ns per
        // move.
        var refile = Measure.Median(Measure.Samples(3, 30, Move)) * 1e6 / MovesPerSample;
        var moveAlloc = Measure.AllocatedPerCall(3, Move) / MovesPerSample;
        var crossingShare = crossings / (double)ObjectCount;

        report.Metric("sectors.radius_query_us", grid, "us");
        report.Metric("sectors.linear_query_us", linear, "us");
        // Above 1 the grid is the faster of the two.
        report.Metric("sectors.vs_linear_ratio", linear / grid, "x");
        report.Metric("sectors.found_per_query", foundPerQuery, "objects");
        report.Metric("sectors.query_alloc_bytes", queryAlloc, "bytes");
        report.Metric("sectors.refile_ns", refile, "ns");
        report.Metric("sectors.refile_crossing_share", crossingShare, "");
        report.Metric("sectors.refile_alloc_bytes", moveAlloc, "bytes");
    }

    private static Vector3 RandomPoint(Random random)
        => new(random.NextSingle() * 1000f, (random.NextSingle() * 4f) - 2f, random.NextSingle() * 1000f);

    /// <summary>
    /// A reference type, so the array and the grid hold the same object. Move writes Position first
    /// and then calls OnPositionUpdated, which is given only the body.
    /// </summary>
    private sealed class Body(Vector3 position) : IPositionGetter
    {
        public Vector3 Position { get; set; } = position;
    }
}
