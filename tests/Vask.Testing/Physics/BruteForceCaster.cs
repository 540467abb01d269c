/*
 * Answers ray and sphere casts by testing every primitive in turn, as a reference for faster
 * queries. The constructor copies the scene's primitives and adds two triangles for each terrain
 * cell; both casts then walk that one array, filter by layer and trigger setting, and keep the
 * nearest hit. The array is a snapshot, while the trigger setting and collider lookup are read
 * from the live scene, so build a new caster after the scene changes.
 */
using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Testing.Physics;

/// <summary>
/// The slow, obvious way to cast: every primitive of a snapshot of the scene, terrain cut into
/// plain triangles. Tests and benchmarks hold the hierarchy to its answers.
/// </summary>
public sealed class BruteForceCaster
{
    private readonly PhysicsScene _scene;
    private readonly Primitive[] _prims;

    public BruteForceCaster(PhysicsScene scene)
    {
        _scene = scene;
        var all = new List<Primitive>();
        scene.CopyPrimitives(all, out var terrains);
        foreach (var t in terrains)
        {
            // Only the trigger bit is carried over, since Triangle sets the kind itself.
            var flags = t.Flags & PrimitiveKind.TriggerFlag;
            for (var j = 0; j < t.Shape.CellsZ; j++)
            {
                for (var i = 0; i < t.Shape.CellsX; i++)
                {
                    t.Shape.CellTriangles(i, j, out var a, out var b, out var c, out var e);
                    all.Add(Triangle(a, b, c, t, flags));
                    // Both triangles share the edge between b and c but run along it in opposite
                    // directions, which keeps them facing the same way.
                    all.Add(Triangle(c, b, e, t, flags));
                }
            }
        }

        _prims = [.. all];
    }

    public int PrimitiveCount => _prims.Length;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var len = CastRay.LengthOf(direction);
        // The negated comparisons also reject NaN, which a plain "less than" test would let
        // through. An infinite maxDistance is allowed.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !PhysicsScene.IsFinite(origin) || !(maxDistance >= 0f))
        {
            return false;
        }

        var ray = new CastRay(origin, direction, len, 0f);
        // The limit is passed by reference and tightens with each hit, so the last owner stored
        // belongs to the nearest primitive.
        var best = PhysicsScene.Reach(maxDistance);
        var normal = Vector3.Zero;
        var owner = -1;
        foreach (ref readonly var p in _prims.AsSpan())
        {
            if (PrimitiveCasts.Accepts(p, layerMask, _scene.QueriesHitTriggers) && PrimitiveCasts.Ray(p, ray, ref best, ref normal))
            {
                owner = p.Owner;
            }
        }

        if (owner < 0)
        {
            return false;
        }

        // The search limit comes from Reach and may differ from maxDistance, so the reported
        // distance is capped.
        hit.Distance = MathF.Min(best, maxDistance);
        hit.Point = origin + ray.Direction * best;
        hit.Normal = normal;
        hit.Collider = _scene.ColliderAt(owner);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        if (radius == 0f)
        {
            return Raycast(origin, direction, out hit, maxDistance, layerMask);
        }

        hit = default;
        var len = CastRay.LengthOf(direction);
        if (!(radius > 0f) || !(len > 1e-12f) || !float.IsFinite(len) || !PhysicsScene.IsFinite(origin) || !(maxDistance >= 0f))
        {
            return false;
        }

        var ray = new CastRay(origin, direction, len, radius);
        // An owner of -1 stands for no hit until a primitive replaces it.
        var best = new SweepHit { Key = PhysicsScene.Reach(maxDistance), Owner = -1 };
        foreach (ref readonly var p in _prims.AsSpan())
        {
            if (PrimitiveCasts.Accepts(p, layerMask, _scene.QueriesHitTriggers))
            {
                PrimitiveCasts.Sphere(p, ray, ref best);
            }
        }

        return _scene.Finish(best, maxDistance, out hit);
    }

    /// <summary>
    /// B and C hold edges from A, not corners: a = (1,0,0) and b = (3,0,0) give B = (2,0,0).
    /// </summary>
    private static Primitive Triangle(Vector3 a, Vector3 b, Vector3 c, in TerrainEntry terrain, int flags) => new()
    {
        A = a,
        B = b - a,
        C = c - a,
        Q = Quaternion.Identity,
        Kind = PrimitiveKind.Triangle | flags,
        Owner = terrain.Owner,
        LayerBit = terrain.LayerBit,
    };
}
