using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>
/// A ray or a moving sphere against one <see cref="Primitive"/> or one terrain. The hierarchy and
/// the brute-force reference both test primitives here, so they can only differ in which ones they
/// visit; terrains are walked cell by cell here and cut into plain triangles by the reference.
/// </summary>
[SkipLocalsInit]
internal static class PrimitiveCasts
{
    private const float HeightSlack = 1e-4f;

    /// <summary>Ray stretches over the terrain crossing at most this many cells have the cells under their box tested instead of walked.</summary>
    private const float ShortStretchCells = 8f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Accepts(in Primitive p, int layerMask, bool hitTriggers)
        => (p.LayerBit & layerMask) != 0 && (hitTriggers || (p.Kind & PrimitiveKind.TriggerFlag) == 0);

    /// <summary>Ray (unit d) against p; on a nearer hit than <paramref name="best"/> updates it and the normal.</summary>
    public static bool Ray(in Primitive p, in CastRay ray, ref float best, ref Vector3 normal)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        float t;
        switch (p.Kind & PrimitiveKind.KindMask)
        {
            case PrimitiveKind.Triangle:
                if (!Intersect.RayTriangle(o, d, p.A, p.B, p.C, best, out t))
                {
                    return false;
                }

                best = t;
                normal = FaceNormal(p.B, p.C, d);
                return true;
            case PrimitiveKind.Sphere:
                if (!Intersect.RaySphere(o, d, p.A, p.B.X, best, out t))
                {
                    return false;
                }

                best = t;
                normal = Vector3.Normalize(o + d * t - p.A);
                return true;
            default:
                var inv = Quaternion.Conjugate(p.Q);
                if (!Intersect.RayLocalBox(Vector3.Transform(o - p.A, inv), Vector3.Transform(d, inv), p.B, best, out t, out var ln))
                {
                    return false;
                }

                best = t;
                normal = Vector3.Transform(ln, p.Q);
                return true;
        }
    }

    /// <summary>Sphere of radius r (positive) moving from o along unit d against p; keeps the lower key.</summary>
    public static bool Sphere(in Primitive p, in CastRay ray, ref SweepHit best)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        var r = ray.Radius;
        switch (p.Kind & PrimitiveKind.KindMask)
        {
            case PrimitiveKind.Triangle:
                return Take(Intersect.SphereTriangle(o, d, r, p.A, p.A + p.B, p.A + p.C, best.Key, out var key, out var point, out var normal), key, point, normal, p.Owner, ref best);
            case PrimitiveKind.Sphere:
                return SphereSphere(p, o, d, r, ref best);
            default:
                return SphereBox(p, o, d, r, ref best);
        }
    }

    private static Vector3 FaceNormal(Vector3 e1, Vector3 e2, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        return Vector3.Dot(n, d) > 0f ? -n : n;
    }

    private static bool Take(bool found, float key, Vector3 point, Vector3 normal, int owner, ref SweepHit best)
    {
        if (!found || key > best.Key)
        {
            return false;
        }

        best.Key = key;
        best.Point = point;
        best.Normal = normal;
        best.Owner = owner;
        return true;
    }

    private static bool SphereSphere(in Primitive p, Vector3 o, Vector3 d, float r, ref SweepHit best)
    {
        var c = p.A;
        var rs = p.B.X;
        var oc = o - c;
        var dist = oc.Length();
        if (dist < r + rs)
        {
            var n = dist > 1e-6f ? oc / dist : -d;
            if (dist > 1e-6f && Vector3.Dot(d, n) > 1e-6f)
            {
                return false;
            }

            return Take(true, dist - (r + rs), c + n * rs, n, p.Owner, ref best);
        }

        if (!Intersect.RaySphere(o, d, c, r + rs, best.Key, out var t))
        {
            return false;
        }

        var nn = Vector3.Normalize(o + d * t - c);
        return Take(true, t, c + nn * rs, nn, p.Owner, ref best);
    }

    private static bool SphereBox(in Primitive p, Vector3 o, Vector3 d, float r, ref SweepHit best)
    {
        var inv = Quaternion.Conjugate(p.Q);
        var lo = Vector3.Transform(o - p.A, inv);
        var ld = Vector3.Transform(d, inv);
        var h = p.B;
        var cl = Vector3.Clamp(lo, -h, h);
        var dl = lo - cl;
        var dist = dl.Length();
        float key;
        Vector3 n, point;
        if (dist < r)
        {
            if (dist > 1e-6f)
            {
                n = dl / dist;
                if (Vector3.Dot(ld, n) > 1e-6f)
                {
                    return false;
                }

                key = dist - r;
                point = cl;
            }
            else
            {
                // Centre inside the box: push out through the nearest face.
                var pen = h - Vector3.Abs(lo);
                var axis = pen.X <= pen.Y && pen.X <= pen.Z ? 0 : pen.Y <= pen.Z ? 1 : 2;
                var side = lo[axis] > 0f ? 1f : lo[axis] < 0f ? -1f : (ld[axis] > 0f ? -1f : 1f);
                n = Vector3.Zero;
                n[axis] = side;
                if (pen[axis] <= 1e-6f && Vector3.Dot(ld, n) > 1e-6f)
                {
                    // Centre on the face and moving out through it: leaving, like a shallow overlap.
                    return false;
                }

                point = lo;
                point[axis] = side * h[axis];
                key = -(r + pen[axis]);
            }
        }
        else
        {
            if (!Intersect.SweepLocalBox(lo, ld, r, h, best.Key, out var t))
            {
                return false;
            }

            var centre = lo + ld * t;
            point = Vector3.Clamp(centre, -h, h);
            var off = centre - point;
            var len = off.Length();
            n = len > 1e-6f ? off / len : -ld;
            key = t;
        }

        return Take(true, key, p.A + Vector3.Transform(point, p.Q), Vector3.Transform(n, p.Q), p.Owner, ref best);
    }

    /// <summary>Ray against a terrain: walks the tiles it crosses, and the cells of tiles whose heights it passes through.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool RayTerrain(TerrainGrid s, in CastRay ray, ref float best, ref Vector3 normal)
    {
        ray.Slab.Range(in s.Box, best, out var ta, out var tb);
        if (ta > tb)
        {
            return false;
        }

        var o = ray.Origin;
        var d = ray.Direction;
        if (d.X == 0f && d.Z == 0f)
        {
            // Straight up or down (the ground probes): one cell, no walk.
            var ci = CellIn(o.X - s.Origin.X, s.InvCellSize, 0, s.CellsX);
            var cj = CellIn(o.Z - s.Origin.Z, s.InvCellSize, 0, s.CellsZ);
            return RayCell(s, o, d, ci, cj, s.CellHeights(ci, cj), ta, tb, ref best, ref normal);
        }

        // A short stretch has a handful of cells under it: test them straight away.
        if ((tb - ta) * (MathF.Abs(d.X) + MathF.Abs(d.Z)) <= ShortStretchCells * s.CellSize)
        {
            return RayShort(s, in ray, ta, tb, ref best, ref normal);
        }

        var size = s.TileSize;
        var start = o + d * ta;
        var i = Math.Clamp((int)MathF.Floor((start.X - s.Origin.X) * s.InvTileSize), 0, s.TilesX - 1);
        var j = Math.Clamp((int)MathF.Floor((start.Z - s.Origin.Z) * s.InvTileSize), 0, s.TilesZ - 1);
        Walk(o.X - s.Origin.X, d.X, ray.Inverse.X, size, i, out var stepI, out var nextX, out var deltaX);
        Walk(o.Z - s.Origin.Z, d.Z, ray.Inverse.Z, size, j, out var stepJ, out var nextZ, out var deltaZ);
        var tc = ta;
        var found = false;
        while (true)
        {
            var tExit = float.MinNative(float.MinNative(nextX, nextZ), tb);
            var y0 = o.Y + d.Y * tc;
            var y1 = o.Y + d.Y * tExit;
            var tile = j * s.TilesX + i;
            if (float.MaxNative(y0, y1) + HeightSlack >= s.TileMin[tile] && float.MinNative(y0, y1) - HeightSlack <= s.TileMax[tile])
            {
                var i0 = i * TerrainGrid.TileCells;
                var j0 = j * TerrainGrid.TileCells;
                found |= RayCells(s, ray, i0, j0, Math.Min(i0 + TerrainGrid.TileCells, s.CellsX), Math.Min(j0 + TerrainGrid.TileCells, s.CellsZ), tc, tExit, ref best, ref normal);
                if (found && best <= tExit + HeightSlack)
                {
                    return true;
                }
            }

            if (tExit >= tb || tExit > best || !StepWithin(ref i, ref j, stepI, stepJ, 0, 0, s.TilesX, s.TilesZ, ref nextX, ref nextZ, deltaX, deltaZ, ref tc))
            {
                return found;
            }
        }
    }

    /// <summary>Moving sphere against a terrain: the cells under each stretch of its path, nearest stretch first.</summary>
    public static bool SphereTerrain(TerrainGrid s, int owner, in CastRay ray, ref SweepHit best)
    {
        ray.Slab.Range(in s.Box, float.MaxNative(best.Key, 0f), out var ta, out var tb);
        if (ta > tb)
        {
            return false;
        }

        int i0 = 0, j0 = 0, i1 = s.CellsX, j1 = s.CellsZ;
        var o = ray.Origin;
        var d = ray.Direction;
        var r = ray.Radius;
        var pad = new Vector3(r + HeightSlack);
        var chunk = float.MaxNative(2f * s.CellSize, 2f * r);
        var found = false;
        for (var ts = ta; ts <= tb; ts += chunk)
        {
            var te = float.MinNative(ts + chunk, tb);
            var p0 = o + d * ts;
            var p1 = o + d * te;
            var lo = Vector3.Min(p0, p1) - pad;
            var hi = Vector3.Max(p0, p1) + pad;
            var ci0 = Math.Clamp((int)MathF.Floor((lo.X - s.Origin.X) * s.InvCellSize), i0, i1 - 1);
            var ci1 = Math.Clamp((int)MathF.Floor((hi.X - s.Origin.X) * s.InvCellSize), i0, i1 - 1);
            var cj0 = Math.Clamp((int)MathF.Floor((lo.Z - s.Origin.Z) * s.InvCellSize), j0, j1 - 1);
            var cj1 = Math.Clamp((int)MathF.Floor((hi.Z - s.Origin.Z) * s.InvCellSize), j0, j1 - 1);
            for (var j = cj0; j <= cj1; j++)
            {
                for (var i = ci0; i <= ci1; i++)
                {
                    var cell = j * s.CellsX + i;
                    if (hi.Y < s.CellMin[cell] || lo.Y > s.CellMax[cell])
                    {
                        continue;
                    }

                    s.CellTriangles(i, j, out var a, out var b, out var c, out var e);
                    found |= Take(Intersect.SphereTriangle(o, d, r, a, b, c, best.Key, out var key, out var point, out var normal), key, point, normal, owner, ref best);
                    found |= Take(Intersect.SphereTriangle(o, d, r, c, b, e, best.Key, out key, out point, out normal), key, point, normal, owner, ref best);
                }
            }

            if (found && best.Key <= te)
            {
                return true;
            }

            tb = float.MinNative(tb, best.Key);
        }

        return found;
    }

    /// <summary>First step of a grid walk along one axis: direction, distance to the next line, distance between lines.</summary>
    private static void Walk(float offset, float d, float inv, float size, int index, out int step, out float next, out float delta)
    {
        step = d > 0f ? 1 : d < 0f ? -1 : 0;
        next = step == 0 ? float.PositiveInfinity : ((index + (step > 0 ? 1 : 0)) * size - offset) * inv;
        delta = step == 0 ? float.PositiveInfinity : size * MathF.Abs(inv);
    }

    /// <summary>
    /// A short stretch [ta, tb] of a ray over the terrain: every cell under its box is tested, four
    /// cells of two rows at a time, and the nearest crossing kept.
    /// </summary>
    /// <remarks>
    /// A short stretch's box holds few cells, so testing them all costs less than walking them in
    /// order: a walk's turns are hard to predict, these loops are not. Each cell clips the ray to its
    /// own span, so cells the ray does not pass over find nothing.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RayShort(TerrainGrid s, in CastRay ray, float ta, float tb, ref float best, ref Vector3 normal)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        var o4 = o.AsVector128();
        var d4 = d.AsVector128();
        var p0 = o4 + d4 * Vector128.Create(ta);
        var p1 = o4 + d4 * Vector128.Create(tb);
        var lo = Vector128.MinNative(p0, p1);
        var hi = Vector128.MaxNative(p0, p1);

        // Rounding may put the stretch a little past its ends; the margin keeps those cells in the box.
        var pad = Vector128.Create(s.CellSize * 1e-3f + 1e-6f * (MathF.Abs(o.X) + MathF.Abs(o.Z) + tb));
        var sweep = new CellSweep(s, in ray, ta, tb, s.CellRect(lo - pad, hi + pad));
        var t = float.MaxNative(sweep.Nearest(s), 0f);
        if (!(t <= best))
        {
            return false;
        }

        // The slope where it hit, from the cell under the hit point; on a shared edge either side's is right.
        best = t;
        var cellInv = s.InvCellSize;
        var hu = float.MinNative(float.MaxNative(sweep.U + d.X * cellInv * t, sweep.X0), sweep.X1 + 1);
        var hv = float.MinNative(float.MaxNative(sweep.V + d.Z * cellInv * t, sweep.Z0), sweep.Z1 + 1);
        var ci = Math.Min((int)hu, sweep.X1);
        var cj = Math.Min((int)hv, sweep.Z1);
        var h = s.CellHeights(ci, cj);
        var upper = hu - ci + (hv - cj) > 1f;
        normal = upper ? PlaneNormal(h.W - h.Z, h.W - h.Y, cellInv, d) : PlaneNormal(h.Y - h.X, h.Z - h.X, cellInv, d);
        return true;
    }

    /// <summary>Walks the cells of [i0, i1) x [j0, j1) that the stretch [ta, tb] of the ray crosses, in order, until it hits.</summary>
    /// <remarks>Kept out of line: inlined into the ground cast, it crowds the short pass's registers.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool RayCells(TerrainGrid s, in CastRay ray, int i0, int j0, int i1, int j1, float ta, float tb, ref float best, ref Vector3 normal)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        var inv = ray.Inverse;
        var size = s.CellSize;
        var ox = o.X - s.Origin.X;
        var oz = o.Z - s.Origin.Z;
        var i = CellIn(ox + d.X * ta, s.InvCellSize, i0, i1);
        var j = CellIn(oz + d.Z * ta, s.InvCellSize, j0, j1);

        // Lines are crossed in the sign of the inverse, which stays positive for a direction with no such part.
        var stepI = inv.X >= 0f ? 1 : -1;
        var stepJ = inv.Z >= 0f ? 1 : -1;
        var nextX = d.X == 0f ? float.PositiveInfinity : ((i + ((stepI + 1) >> 1)) * size - ox) * inv.X;
        var nextZ = d.Z == 0f ? float.PositiveInfinity : ((j + ((stepJ + 1) >> 1)) * size - oz) * inv.Z;
        var deltaX = size * MathF.Abs(inv.X);
        var deltaZ = size * MathF.Abs(inv.Z);
        var y = o.Y - s.Origin.Y;
        var w = s.CountX;
        ref var heights = ref MemoryMarshal.GetArrayDataReference(s.Heights);
        var tc = ta;
        while (true)
        {
            var tExit = float.MinNative(float.MinNative(nextX, nextZ), tb);
            var ya = y + d.Y * tc;
            var yb = y + d.Y * tExit;
            ref var h = ref Unsafe.Add(ref heights, j * w + i);
            float h00 = h, h10 = Unsafe.Add(ref h, 1), h01 = Unsafe.Add(ref h, w), h11 = Unsafe.Add(ref h, w + 1);
            if (float.MaxNative(ya, yb) + HeightSlack >= float.MinNative(float.MinNative(h00, h10), float.MinNative(h01, h11))
                && float.MinNative(ya, yb) - HeightSlack <= float.MaxNative(float.MaxNative(h00, h10), float.MaxNative(h01, h11))
                && RayCell(s, o, d, i, j, new Vector4(h00, h10, h01, h11), tc, tExit, ref best, ref normal))
            {
                return true;
            }

            if (tExit >= tb)
            {
                return false;
            }

            if (nextX < nextZ)
            {
                i += stepI;
                tc = nextX;
                nextX += deltaX;
                if ((uint)(i - i0) >= (uint)(i1 - i0))
                {
                    return false;
                }
            }
            else
            {
                j += stepJ;
                tc = nextZ;
                nextZ += deltaZ;
                if ((uint)(j - j0) >= (uint)(j1 - j0))
                {
                    return false;
                }
            }
        }
    }

    /// <summary>The cell of [lo, hi) holding <paramref name="offset"/> from the terrain's corner, clamped into the range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int CellIn(float offset, float invCell, int lo, int hi)
        => (int)float.MinNative(float.MaxNative(MathF.Floor(offset * invCell), lo), hi - 1);

    /// <summary>
    /// Ray against the two triangles of cell (i, j), corner heights <paramref name="h"/> (00, 10, 01, 11),
    /// while it is over the cell (t in [tc, tExit]). Over each triangle the ground is a plane in x
    /// and z, so the height above it along the ray is linear in t and the crossing is one division.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RayCell(TerrainGrid s, Vector3 o, Vector3 d, int i, int j, Vector4 h, float tc, float tExit, ref float best, ref Vector3 normal)
    {
        const float slack = 1e-5f;
        var inv = s.InvCellSize;
        var u0 = (o.X - (s.Origin.X + i * s.CellSize)) * inv;
        var v0 = (o.Z - (s.Origin.Z + j * s.CellSize)) * inv;
        var du = d.X * inv;
        var dv = d.Z * inv;
        var y = o.Y - s.Origin.Y;
        float h00 = h.X, h10 = h.Y, h01 = h.Z, h11 = h.W;

        // Which stretch of [tc, tExit] lies over which triangle: the diagonal is u + v = 1.
        float lo = tc - slack, hi = float.MinNative(tExit + slack, best);
        float lo0 = lo, hi0 = hi, lo1 = lo, hi1 = hi;
        var s0 = u0 + v0 - 1f;
        var s1 = du + dv;
        if (MathF.Abs(s1) > 1e-12f)
        {
            var tx = -s0 / s1;
            if (s1 > 0f)
            {
                hi0 = float.MinNative(hi0, tx + slack);
                lo1 = float.MaxNative(lo1, tx - slack);
            }
            else
            {
                lo0 = float.MaxNative(lo0, tx - slack);
                hi1 = float.MinNative(hi1, tx + slack);
            }
        }
        else if (s0 > slack)
        {
            hi0 = float.NegativeInfinity;
        }
        else if (s0 < -slack)
        {
            hi1 = float.NegativeInfinity;
        }

        var found = false;
        var a = h10 - h00;
        var b = h01 - h00;
        var f1 = d.Y - a * du - b * dv;
        if (hi0 >= lo0 && f1 != 0f)
        {
            var t = -(y - h00 - a * u0 - b * v0) / f1;
            if (t >= lo0 && t <= hi0 && t >= 0f)
            {
                best = t;
                hi1 = float.MinNative(hi1, t);
                normal = PlaneNormal(a, b, inv, d);
                found = true;
            }
        }

        a = h11 - h01;
        b = h11 - h10;
        f1 = d.Y - a * du - b * dv;
        if (hi1 >= lo1 && f1 != 0f)
        {
            var t = -(y - h11 - a * (u0 - 1f) - b * (v0 - 1f)) / f1;
            if (t >= lo1 && t <= hi1 && t >= 0f)
            {
                best = t;
                normal = PlaneNormal(a, b, inv, d);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Unit normal of the ground whose height rises by a per cell along x and b along z, facing the caster.</summary>
    /// <remarks>The length comes from a reciprocal square root estimate and two refining steps (the estimate is coarser on some processors): no division on the way out of a cast.</remarks>
    private static Vector3 PlaneNormal(float a, float b, float invCell, Vector3 d)
    {
        var x = -a * invCell;
        var z = -b * invCell;
        var lengthSquared = 1f + x * x + z * z;
        var r = MathF.ReciprocalSqrtEstimate(lengthSquared);
        r *= 1.5f - 0.5f * lengthSquared * r * r;
        r *= 1.5f - 0.5f * lengthSquared * r * r;

        // Facing the caster: against the ray's rise over the ground's slope.
        var facing = x * d.X + d.Y + z * d.Z > 0f ? -r : r;
        return new Vector3(x * facing, facing, z * facing);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool StepWithin(ref int i, ref int j, int stepI, int stepJ, int i0, int j0, int i1, int j1, ref float nextX, ref float nextZ, float deltaX, float deltaZ, ref float tc)
    {
        if (nextX < nextZ)
        {
            i += stepI;
            tc = nextX;
            nextX += deltaX;
            return i >= i0 && i < i1;
        }

        j += stepJ;
        tc = nextZ;
        nextZ += deltaZ;
        return j >= j0 && j < j1;
    }
}
