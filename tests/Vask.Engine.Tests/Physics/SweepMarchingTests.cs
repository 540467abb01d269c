using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Engine.Tests.Physics;

/// <summary>
/// The exact moving-sphere tests against a plain march along the path: the first distance at
/// which the gap between the sphere's centre and the shape falls to the radius.
/// </summary>
public sealed class SweepMarchingTests
{
    [Fact]
    public void Moving_sphere_against_triangles_and_boxes_matches_a_march()
    {
        var rng = new Random(5);
        var failures = new List<string>();
        var touches = 0;
        for (var k = 0; k < 3000; k++)
        {
            var r = 0.1f + rng.NextSingle();
            var o = Random3(rng, 4f) + new Vector3(0.01f);
            // Aimed near the shape so most paths touch it, many of them grazing an edge or corner.
            var d = Vector3.Normalize(Random3(rng, 2.5f) - o);
            const float reach = 8f;
            float expected;
            bool got;
            var t = float.NaN;
            if (k % 2 == 0)
            {
                var a = Random3(rng, 2f);
                var b = Random3(rng, 2f);
                var c = Random3(rng, 2f);
                expected = March(p => Vector3.Distance(p, Intersect.ClosestPointOnTriangle(p, a, b, c)), o, d, r, reach);
                got = Intersect.SphereTriangle(o, d, r, a, b, c, reach, out t, out _, out _);
            }
            else
            {
                var h = new Vector3(0.1f + rng.NextSingle() * 2, 0.1f + rng.NextSingle() * 2, 0.1f + rng.NextSingle() * 2);
                expected = March(p => Vector3.Distance(p, Vector3.Clamp(p, -h, h)), o, d, r, reach);
                got = Vector3.Distance(o, Vector3.Clamp(o, -h, h)) >= r && Intersect.SweepLocalBox(o, d, r, h, reach, out t);
            }

            if (float.IsNegative(expected))
            {
                continue; // starts in overlap: covered elsewhere
            }

            touches += got ? 1 : 0;
            if (got != !float.IsPositiveInfinity(expected) || (got && MathF.Abs(t - expected) > 2e-3f))
            {
                failures.Add($"#{k}: expected {expected}, got {got} {t}");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
        Assert.InRange(touches, 600, 2400);
    }

    /// <summary>-1 when the path starts within r; +inf when it never comes within r; else the first touch.</summary>
    private static float March(Func<Vector3, float> distance, Vector3 o, Vector3 d, float r, float reach)
    {
        if (distance(o) < r)
        {
            return -1f;
        }

        const int steps = 4000;
        var prev = 0f;
        for (var s = 1; s <= steps; s++)
        {
            var t = reach * s / steps;
            if (distance(o + d * t) <= r)
            {
                float lo = prev, hi = t;
                for (var it = 0; it < 40; it++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (distance(o + d * mid) <= r)
                    {
                        hi = mid;
                    }
                    else
                    {
                        lo = mid;
                    }
                }

                return hi;
            }

            prev = t;
        }

        return float.PositiveInfinity;
    }

    private static Vector3 Random3(Random rng, float s) => new((rng.NextSingle() * 2 - 1) * s, (rng.NextSingle() * 2 - 1) * s, (rng.NextSingle() * 2 - 1) * s);
}
