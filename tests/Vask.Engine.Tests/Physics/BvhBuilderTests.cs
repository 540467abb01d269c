/*
 * Builds bounding-box trees over the same boxes with and without threads and requires the same
 * result. The one-thread tree is first checked against the boxes themselves and then serves as the
 * reference, so the threaded trees need only match it. Both checks walk from node 0 with an
 * explicit stack.
 */
using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Engine.Tests.Physics;

/// <summary>The hierarchy builder on its own: the threaded build against the one-thread build.</summary>
public sealed class BvhBuilderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_threaded_build_gives_the_same_tree_as_a_one_thread_build(int seed)
    {
        // Scattered boxes, plus runs of boxes sharing one centroid, which no plane separates.
        var rng = new Random(seed);
        const int count = 60_000;
        var mins = new Vector3[count];
        var maxs = new Vector3[count];
        for (var k = 0; k < count; k++)
        {
            // Every seventh box is centred on one of five points, about 1,700 boxes to a point.
            var centre = k % 7 == 0
                ? new Vector3(k % 5, 0f, 3f)
                : new Vector3(rng.NextSingle() * 300f, rng.NextSingle() * 20f, rng.NextSingle() * 300f);
            var half = new Vector3(0.1f + rng.NextSingle(), 0.1f + rng.NextSingle(), 0.1f + rng.NextSingle());
            mins[k] = centre - half;
            maxs[k] = centre + half;
        }

        var one = new BvhBuilder { AllowThreads = false };
        var oneNodes = Array.Empty<BvhNode>();
        one.Build(mins, maxs, ref oneNodes);
        AssertEncloses(oneNodes, one.Order, 0, mins, maxs);

        var threaded = new BvhBuilder();
        var nodes = Array.Empty<BvhNode>();
        // Builder and node array are reused, so leftovers from an earlier build or a different
        // thread timing would show as a difference.
        for (var build = 0; build < 3; build++)
        {
            threaded.Build(mins, maxs, ref nodes);
            Assert.Equal(one.MaxDepth, threaded.MaxDepth);
            // Only the first count entries are compared, since those are the ones that stand for
            // boxes.
            Assert.Equal(one.Order.AsSpan(0, count), threaded.Order.AsSpan(0, count));
            AssertSameTree(oneNodes, 0, nodes, 0);
        }
    }

    /// <summary>Same shape, same boxes and same leaves, wherever the nodes sit in the arrays.</summary>
    private static void AssertSameTree(BvhNode[] expected, int e, BvhNode[] actual, int a)
    {
        var stack = new Stack<(int, int)>();
        stack.Push((e, a));
        while (stack.TryPop(out var pair))
        {
            var x = expected[pair.Item1];
            var y = actual[pair.Item2];
            Assert.Equal((x.Min, x.Max, x.Count), (y.Min, y.Max, y.Count));
            // A positive Count marks a leaf, whose First is a position in Order and must match. In
            // an inner node First is a node index, which may differ between builds, so it is only
            // followed.
            if (x.Count > 0)
            {
                Assert.Equal(x.First, y.First);
                continue;
            }

            stack.Push((x.First, y.First));
            stack.Push((x.First + 1, y.First + 1));
        }
    }

    /// <summary>Every node's box is exactly the union of its children's, and a leaf's that of its primitives.</summary>
    private static void AssertEncloses(BvhNode[] nodes, int[] order, int root, Vector3[] mins, Vector3[] maxs)
    {
        var seen = new bool[mins.Length];
        var stack = new Stack<int>();
        stack.Push(root);
        while (stack.TryPop(out var i))
        {
            var node = nodes[i];
            // The bounds start inside out, so the first box merged replaces both.
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            if (node.Count > 0)
            {
                Assert.InRange(node.Count, 1, BvhBuilder.MaxLeafSize);
                for (var k = node.First; k < node.First + node.Count; k++)
                {
                    // A primitive met twice would mean that two leaves overlap in Order.
                    Assert.False(seen[order[k]]);
                    seen[order[k]] = true;
                    lo = Vector3.Min(lo, mins[order[k]]);
                    hi = Vector3.Max(hi, maxs[order[k]]);
                }
            }
            else
            {
                // The two children sit side by side. Their stored boxes are used here and are
                // checked in turn when popped.
                foreach (var c in (ReadOnlySpan<int>)[node.First, node.First + 1])
                {
                    lo = Vector3.Min(lo, nodes[c].Min);
                    hi = Vector3.Max(hi, nodes[c].Max);
                    stack.Push(c);
                }
            }

            // Exact equality holds because minimum and maximum only select existing values and add
            // no rounding.
            Assert.Equal((lo, hi), (node.Min, node.Max));
        }

        // With the check for repeats above, this shows that each primitive lies in exactly one
        // leaf.
        Assert.All(seen, Assert.True);
    }
}
