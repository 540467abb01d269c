using System.Numerics;

namespace Vask.Engine.Physics;

/// <summary>
/// One node of the hierarchy, 32 bytes. A leaf (Count &gt; 0) holds primitives First..First+Count-1;
/// an inner node's children are nodes First and First + 1.
/// </summary>
internal struct BvhNode
{
    public Vector3 Min;
    public int First;
    public Vector3 Max;
    public int Count;
}
