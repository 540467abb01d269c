using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>
/// A node of the four-wide tree that casts walk: the boxes of up to four children side by side,
/// one lane each, so one pass of vector instructions tests all four.
/// Child lane: an inner node's index (0 or more), a leaf as -(first primitive + 1) with its
/// Count, or <see cref="Empty"/>.
/// </summary>
internal struct WideNode
{
    public const int Empty = int.MinValue;

    public Vector128<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
    public Vector128<int> Child;
    public Vector128<int> Count;
}
