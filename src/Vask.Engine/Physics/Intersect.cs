using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Vask.Engine.Physics;

/// <summary>
/// Exact tests of one ray or moving sphere against one shape. Directions are unit length, so
/// every t is a distance. Triangles are two-sided; a ray that starts inside a solid box or sphere
/// does not hit it (it is leaving, not arriving).
/// </summary>
internal static class Intersect
{
    /// <summary>Slack on barycentric bounds so rays along a shared edge hit one of its triangles.</summary>
    private const float EdgeSlack = 1e-6f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 e1, Vector3 e2, float tMax, out float t)
    {
        t = 0f;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-20f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - v0;
        var u = Vector3.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= tMax;
    }

    /// <summary>Ray against a sphere seen from outside; an origin inside gives no hit.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float tMax, out float t)
    {
        t = 0f;
        var oc = o - c;
        var b = Vector3.Dot(oc, d);
        var cc = Vector3.Dot(oc, oc) - r * r;
        if (cc < 0f || b > 0f)
        {
            return false;
        }

        var disc = b * b - cc;
        if (disc < 0f)
        {
            return false;
        }

        t = float.MaxNative(-b - MathF.Sqrt(disc), 0f);
        return t <= tMax;
    }

    /// <summary>Ray against the box [-h, h] in its own frame; on a hit, the outward face normal.</summary>
    public static bool RayLocalBox(Vector3 o, Vector3 d, Vector3 h, float tMax, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var o4 = o.AsVector128();
        var d4 = d.AsVector128();
        var h4 = h.AsVector128();

        // An axis the ray runs along (within rounding) is a slab the origin must already be in.
        var flat = Vector128.LessThan(Vector128.Abs(d4), Vector128.Create(1e-30f));
        if ((flat & Vector128.GreaterThan(Vector128.Abs(o4), h4)) != Vector128<float>.Zero)
        {
            return false;
        }

        var inv = Vector128.ConditionalSelect(flat, Vector128.Create(1e30f), Vector128<float>.One / d4);
        var t1 = (-h4 - o4) * inv;
        var t2 = (h4 - o4) * inv;
        var near = Vector128.MinNative(t1, t2).WithElement(3, float.NegativeInfinity);
        var far = Vector128.MaxNative(t1, t2).WithElement(3, float.PositiveInfinity);
        var tNear = float.MaxNative(float.MaxNative(near.GetElement(0), near.GetElement(1)), near.GetElement(2));
        var tFar = float.MinNative(float.MinNative(far.GetElement(0), far.GetElement(1)), far.GetElement(2));
        if (tNear > tFar || tNear < 0f || tNear > tMax)
        {
            return false;
        }

        t = tNear;
        var axis = BitOperations.TrailingZeroCount(Vector128.Equals(near, Vector128.Create(tNear)).ExtractMostSignificantBits());
        var n = Vector3.Zero;
        n[axis] = d[axis] > 0f ? -1f : 1f;
        normal = n;
        return true;
    }

    /// <summary>First t at which the ray comes within r of the segment a-b (a capsule seen from outside).</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float tMax, out float t)
    {
        var found = RaySphere(o, d, a, r, tMax, out t);
        if (RaySphere(o, d, b, r, found ? t : tMax, out var tb))
        {
            t = tb;
            found = true;
        }

        if (RayCylinder(o, d, a, b, r, found ? t : tMax, out var tc))
        {
            t = tc;
            found = true;
        }

        return found;
    }

    /// <summary>Ray against the side of the cylinder of radius r around segment a-b, caps excluded.</summary>
    public static bool RayCylinder(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float tMax, out float t)
    {
        t = 0f;
        var e = b - a;
        var m = o - a;
        var ee = Vector3.Dot(e, e);
        if (ee < 1e-20f)
        {
            return false;
        }

        var md = Vector3.Dot(m, e);
        var nd = Vector3.Dot(d, e);
        var qa = ee - nd * nd;
        if (qa < 1e-12f * ee)
        {
            return false;
        }

        var qb = ee * Vector3.Dot(m, d) - md * nd;
        var qc = ee * (Vector3.Dot(m, m) - r * r) - md * md;
        if (qc < 0f)
        {
            // Starts inside the infinite cylinder: either overlapping (handled by the caller) or
            // beyond an end, where the end spheres decide.
            return false;
        }

        var disc = qb * qb - qa * qc;
        if (disc < 0f || qb > 0f)
        {
            return false;
        }

        t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0f || t > tMax)
        {
            return false;
        }

        var s = md + t * nd;
        return s >= 0f && s <= ee;
    }

    /// <summary>
    /// A sphere of radius r moving from o along d against triangle a, b, c. An overlap at the
    /// start is a hit with key = separation - r (negative) unless the sphere is moving out of it;
    /// otherwise key is the distance moved at first touch. Only keys below <paramref name="limit"/>
    /// are reported. The normal points from the contact towards the sphere's centre.
    /// </summary>
    public static bool SphereTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, float limit, out float key, out Vector3 point, out Vector3 normal)
    {
        key = 0f;
        point = default;
        normal = default;
        var face = Vector3.Cross(b - a, c - a);
        var nl = face.Length();
        var n = nl > 1e-20f ? face / nl : -d;
        var sd = Vector3.Dot(o - a, n);
        if (sd < 0f)
        {
            n = -n;
            sd = -sd;
        }

        var dn = Vector3.Dot(d, n);
        float t;
        if (sd >= r && nl > 1e-20f)
        {
            if (dn >= 0f)
            {
                return false;
            }

            t = (sd - r) / -dn;
            if (t > limit)
            {
                return false;
            }

            var p = o + d * t - n * r;
            if (PointInTriangle(p, a, b, c, face))
            {
                key = t;
                point = p;
                normal = n;
                return true;
            }
        }
        else
        {
            var cp = ClosestPointOnTriangle(o, a, b, c);
            var dv = o - cp;
            var dist2 = dv.LengthSquared();
            if (dist2 < r * r)
            {
                var dist = MathF.Sqrt(dist2);
                if (dist > 1e-6f)
                {
                    n = dv / dist;
                }
                else if (dn > 0f)
                {
                    n = -n;
                }

                // Leaving the triangle cannot be held back; a centre on its face leaves when it moves
                // out of the front side.
                if (dist > 1e-6f ? Vector3.Dot(d, n) > 1e-6f : Vector3.Dot(d, face) > 1e-6f * nl)
                {
                    return false;
                }

                key = dist - r;
                if (key >= limit)
                {
                    return false;
                }

                point = cp;
                normal = n;
                return true;
            }
        }

        var found = false;
        var best = limit;
        if (RayCapsule(o, d, a, b, r, best, out var te))
        {
            best = te;
            found = true;
        }

        if (RayCapsule(o, d, b, c, r, best, out te))
        {
            best = te;
            found = true;
        }

        if (RayCapsule(o, d, c, a, r, best, out te))
        {
            best = te;
            found = true;
        }

        if (!found)
        {
            return false;
        }

        key = best;
        var centre = o + d * best;
        point = ClosestPointOnTriangle(centre, a, b, c);
        var off = centre - point;
        var len = off.Length();
        normal = len > 1e-6f ? off / len : n;
        return true;
    }

    /// <summary>Earliest t at which a sphere moving in the box's own frame touches the box [-h, h].</summary>
    public static bool SweepLocalBox(Vector3 o, Vector3 d, float r, Vector3 h, float tMax, out float t)
    {
        var e = h + new Vector3(r);
        if (!RayLocalBoxFromOutside(o, d, e, tMax, out t))
        {
            return false;
        }

        var p = o + d * t;
        int u = 0, v = 0;
        for (var i = 0; i < 3; i++)
        {
            if (p[i] < -h[i])
            {
                u |= 1 << i;
            }

            if (p[i] > h[i])
            {
                v |= 1 << i;
            }
        }

        var mask = u | v;
        if ((mask & (mask - 1)) == 0)
        {
            // Inside the slab of two axes: the flat face of the rounded box.
            return true;
        }

        if (mask == 7)
        {
            var found = false;
            var best = tMax;
            for (var k = 0; k < 3; k++)
            {
                if (RayCapsule(o, d, Corner(h, v), Corner(h, v ^ (1 << k)), r, best, out var tk))
                {
                    best = tk;
                    found = true;
                }
            }

            t = best;
            return found;
        }

        return RayCapsule(o, d, Corner(h, u ^ 7), Corner(h, v), r, tMax, out t);
    }

    /// <summary>Closest point of triangle a, b, c to p.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + ab * (d1 / (d1 - d3));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + ac * (d2 / (d2 - d6));
        }

        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        }

        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    private static bool RayLocalBoxFromOutside(Vector3 o, Vector3 d, Vector3 e, float tMax, out float t)
    {
        // The moving-sphere test starts outside the rounded box but may start inside the inflated
        // one (near an edge or corner); then the capsule tests start at t = 0.
        if (MathF.Abs(o.X) <= e.X && MathF.Abs(o.Y) <= e.Y && MathF.Abs(o.Z) <= e.Z)
        {
            t = 0f;
            return true;
        }

        return RayLocalBox(o, d, e, tMax, out t, out _);
    }

    private static Vector3 Corner(Vector3 h, int bits)
        => new((bits & 1) != 0 ? h.X : -h.X, (bits & 2) != 0 ? h.Y : -h.Y, (bits & 4) != 0 ? h.Z : -h.Z);

    private static bool PointInTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        // p lies in the plane; it is inside when it is on the inner side of all three edges.
        const float slack = -1e-7f;
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= slack * (b - a).LengthSquared()
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= slack * (c - b).LengthSquared()
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= slack * (a - c).LengthSquared();
    }
}
