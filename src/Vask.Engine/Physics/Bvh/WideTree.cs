/*
 * Rebuilds the four-wide tree from a finished binary one in a single breadth-first pass. Fold
 * starts at the root, fills the lanes of one wide node at a time and queues the inner children it
 * leaves unopened, which become wide nodes later in the same loop. The node array and the queue
 * are reused between folds and only grow, so entries of Nodes from Count on may be left over from
 * an earlier fold.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>
/// Folds the binary hierarchy into a four-wide one: each wide node takes the children of a binary
/// node and keeps opening its largest inner child until it holds four, halving the depth a cast walks.
/// </summary>
internal sealed class WideTree
{
    private int[] _queue = new int[64];

    public WideNode[] Nodes = [new WideNode()];

    public int Count { get; private set; }

    // Fully optimised at first use, like the rest of a rebuild.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fold(BvhNode[] binary, int binaryCount)
    {
        // Each wide node folds a different binary node, so binaryCount bounds both arrays. Nothing
        // is copied on growth, since the fold writes every node it counts.
        var needed = Math.Max(1, binaryCount);
        if (Nodes.Length < needed)
        {
            Nodes = new WideNode[needed];
        }

        // Wide node w folds binary node _queue[w]: wide nodes are numbered in the order they are queued.
        if (_queue.Length < needed)
        {
            _queue = new int[needed];
        }

        var queue = _queue;
        Count = 1;
        queue[0] = 0;
        Span<int> slots = stackalloc int[4];
        for (var w = 0; w < Count; w++)
        {
            var b = queue[w];
            var n = 0;
            // Only inner nodes are queued later, so this holds for the root alone. A lone root
            // with Count 0 must come here too, or its First would be read as a child index.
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
                    // Starting below zero lets a flat box of area 0 still be picked.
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

                    // The opened child's slot goes to its first child and the second is appended,
                    // so each step fills one more lane.
                    var open = binary[slots[pick]].First;
                    slots[pick] = open;
                    slots[n++] = open + 1;
                }
            }

            ref var node = ref Nodes[w];
            ref var minX = ref Lane(ref node.MinX);
            ref var minY = ref Lane(ref node.MinY);
            ref var minZ = ref Lane(ref node.MinZ);
            ref var maxX = ref Lane(ref node.MaxX);
            ref var maxY = ref Lane(ref node.MaxY);
            ref var maxZ = ref Lane(ref node.MaxZ);
            ref var child = ref Unsafe.As<Vector128<int>, int>(ref node.Child);
            ref var count = ref Unsafe.As<Vector128<int>, int>(ref node.Count);
            // Clears what an earlier fold left; the refs above point into the array element itself
            // and stay valid.
            node = default;
            for (var k = 0; k < 4; k++)
            {
                if (k >= n)
                {
                    Unsafe.Add(ref child, k) = WideNode.Empty;
                    continue;
                }

                ref readonly var c = ref binary[slots[k]];
                Unsafe.Add(ref minX, k) = c.Min.X;
                Unsafe.Add(ref minY, k) = c.Min.Y;
                Unsafe.Add(ref minZ, k) = c.Min.Z;
                Unsafe.Add(ref maxX, k) = c.Max.X;
                Unsafe.Add(ref maxY, k) = c.Max.Y;
                Unsafe.Add(ref maxZ, k) = c.Max.Z;
                if (c.Count > 0 || binaryCount == 1)
                {
                    // The + 1 keeps a leaf at primitive 0, stored as -1, apart from inner index 0;
                    // First 12 becomes -13.
                    Unsafe.Add(ref child, k) = -(c.First + 1);
                    Unsafe.Add(ref count, k) = c.Count;
                }
                else
                {
                    // Count is the next free wide index, and the queue entry there ties it to its
                    // binary node. Raising it also extends the outer loop.
                    Unsafe.Add(ref child, k) = Count;
                    queue[Count++] = slots[k];
                }
            }
        }
    }

    private static ref float Lane(ref Vector128<float> v) => ref Unsafe.As<Vector128<float>, float>(ref v);
}
