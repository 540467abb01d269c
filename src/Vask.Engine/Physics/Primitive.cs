using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vask.Engine.Physics;

/// <summary>
/// One entry of the collision scene, 64 bytes, stored in leaf order.
/// Triangle: A = first vertex, B and C = edges to the other two.
/// Sphere: A = centre, B.X = radius.
/// Box: A = centre, B = half extents, Q = rotation of the box frame into the world.
/// </summary>
internal struct Primitive
{
    public Vector3 A;
    public int Kind;
    public Vector3 B;
    public int Owner;
    public Vector3 C;
    public int LayerBit;
    public Quaternion Q;

    // Fully optimised from the first call: a world's first build calls it for every primitive.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        switch (Kind & PrimitiveKind.KindMask)
        {
            case PrimitiveKind.Triangle:
                var b = A + B;
                var c = A + C;
                min = Vector3.Min(A, Vector3.Min(b, c));
                max = Vector3.Max(A, Vector3.Max(b, c));
                break;
            case PrimitiveKind.Sphere:
                min = A - new Vector3(B.X);
                max = A + new Vector3(B.X);
                break;
            default:
                // Extent of a rotated box along each world axis: |R| * h.
                var m = Matrix4x4.CreateFromQuaternion(Q);
                var ext = new Vector3(
                    MathF.Abs(m.M11) * B.X + MathF.Abs(m.M21) * B.Y + MathF.Abs(m.M31) * B.Z,
                    MathF.Abs(m.M12) * B.X + MathF.Abs(m.M22) * B.Y + MathF.Abs(m.M32) * B.Z,
                    MathF.Abs(m.M13) * B.X + MathF.Abs(m.M23) * B.Y + MathF.Abs(m.M33) * B.Z);
                min = A - ext;
                max = A + ext;
                break;
        }
    }
}
