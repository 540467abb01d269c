/*
 * Turns a binary bounding-box tree into nodes of four lanes, each lane holding a child's box, its
 * link and its item count. Fold works breadth first from binary node 0: the queue pairs a binary
 * node with the wide slot reserved for it, and each inner child left in a lane joins the queue.
 * The queue and node array are kept between calls, so a new fold overwrites the last one and only
 * the first Count nodes belong to it.
 */
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>
/// Folds the binary hierarchy into a four-wide one: each wide node takes the children of a binary
/// node and keeps opening its largest inner child until it holds four, halving the depth a cast walks.
/// </summary>
internal sealed class WideTree
{
    private readonly List<(int Binary, int Wide)> _queue = [];

    public WideNode[] Nodes = [new WideNode()];

    public int Count { get; private set; }

    public void Fold(BvhNode[] binary, int binaryCount)
    {
        // Each wide node stems from a different binary node, so the binary count is enough room
        // for all of them.
        var needed = Math.Max(1, binaryCount);
        if (Nodes.Length < needed)
        {
            Nodes = new WideNode[needed];
        }

        Count = 1;
        _queue.Clear();
        _queue.Add((0, 0));
        Span<int> slots = stackalloc int[4];
        Span<float> lo = stackalloc float[12];
        Span<float> hi = stackalloc float[12];
        Span<int> child = stackalloc int[4];
        Span<int> count = stackalloc int[4];
        for (var q = 0; q < _queue.Count; q++)
        {
            var (b, w) = _queue[q];
            var n = 0;
            // Only the root can be a leaf here, since leaves are never queued. A lone root counts
            // as a leaf even with no items, as it has no children to open.
            if (binary[b].Count > 0 || binaryCount == 1)
            {
                slots[n++] = b;
            }
            else
            {
                slots[n++] = binary[b].First;
                slots[n++] = binary[b].First + 1;
                while (n < 4)
                {
                    var pick = -1;
                    // Starts below zero so that a box with no area can still be picked.
                    var area = -1f;
                    for (var k = 0; k < n; k++)
                    {
                        ref readonly var c = ref binary[slots[k]];
                        if (c.Count > 0)
                        {
                            continue;
                        }

                        var e = c.Max - c.Min;
                        var a = e.X * e.Y + e.Y * e.Z + e.Z * e.X;
                        if (a > area)
                        {
                            area = a;
                            pick = k;
                        }
                    }

                    if (pick < 0)
                    {
                        break;
                    }

                    var open = binary[slots[pick]].First;
                    // The first child takes its parent's lane and its sibling goes to the end:
                    // opening lane 0 of [1, 2], with First 3, gives [3, 2, 4].
                    slots[pick] = open;
                    slots[n++] = open + 1;
                }
            }

            for (var k = 0; k < 4; k++)
            {
                if (k >= n)
                {
                    lo[k] = lo[4 + k] = lo[8 + k] = 0f;
                    hi[k] = hi[4 + k] = hi[8 + k] = 0f;
                    child[k] = WideNode.Empty;
                    count[k] = 0;
                    continue;
                }

                ref readonly var c = ref binary[slots[k]];
                lo[k] = c.Min.X;
                lo[4 + k] = c.Min.Y;
                lo[8 + k] = c.Min.Z;
                hi[k] = c.Max.X;
                hi[4 + k] = c.Max.Y;
                hi[8 + k] = c.Max.Z;
                if (c.Count > 0 || binaryCount == 1)
                {
                    // Leaves are stored as negatives, shifted by one so that First 0 becomes -1
                    // and stays distinct from a wide index.
                    child[k] = -(c.First + 1);
                    count[k] = c.Count;
                }
                else
                {
                    child[k] = Count;
                    count[k] = 0;
                    _queue.Add((slots[k], Count));
                    Count++;
                }
            }

            ref var node = ref Nodes[w];
            node.MinX = Vector128.Create(lo[..4]);
            node.MinY = Vector128.Create(lo.Slice(4, 4));
            node.MinZ = Vector128.Create(lo.Slice(8, 4));
            node.MaxX = Vector128.Create(hi[..4]);
            node.MaxY = Vector128.Create(hi.Slice(4, 4));
            node.MaxZ = Vector128.Create(hi.Slice(8, 4));
            node.Child = Vector128.Create(child);
            node.Count = Vector128.Create(count);
        }
    }
}
