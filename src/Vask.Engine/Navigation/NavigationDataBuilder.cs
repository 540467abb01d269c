/*
 * Collects upward-facing triangles that are not too steep and packs them into a flat cell grid for
 * lookup. Add is called once per collider and appends to one shared face list; Finish then reads
 * that whole list. Finish sizes the cells from the faces' x/z rectangles, counts the entries per
 * cell, turns the counts into start offsets and copies each face into every cell of its range.
 */
using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Engine.Navigation;

/// <summary>Gathers the walkable faces of colliders and files them into a grid over x and z.</summary>
internal sealed class NavigationDataBuilder
{
    private readonly float _minUp;
    private readonly List<Vector3> _points = [];
    private readonly List<NavigationTriangle> _faces = [];

    public NavigationDataBuilder(float slopeLimitDegrees)
    {
        var limit = Math.Clamp(float.IsFinite(slopeLimitDegrees) ? slopeLimitDegrees : 45f, 0f, 90f);
        // Cosine of the limit, so 45 degrees gives about 0.7071; the small margin keeps faces
        // lying exactly at the limit despite rounding.
        _minUp = MathF.Cos(limit * MathF.PI / 180f) - 1e-6f;
    }

    public void Add(Collider collider, int area)
    {
        _points.Clear();
        collider.AppendTriangles(_points);
        for (var k = 0; k + 2 < _points.Count; k += 3)
        {
            var a = _points[k];
            var b = _points[k + 1];
            var c = _points[k + 2];
            var n = Vector3.Cross(b - a, c - a);
            var len = n.Length();
            // The negated test also drops NaN lengths. Scaling _minUp by len avoids normalising n,
            // and the n.Y <= 0 test still rejects vertical faces at a 90 degree limit, where
            // _minUp falls just below zero.
            if (!(len > 1e-12f) || n.Y <= 0f || n.Y < _minUp * len)
            {
                continue;
            }

            // Id is the face's index in _faces, so copies in several cells share it.
            _faces.Add(new NavigationTriangle { A = a, B = b, C = c, Area = area, Id = _faces.Count });
        }
    }

    public NavigationData Finish()
    {
        var n = _faces.Count;
        if (n == 0)
        {
            return NavigationData.Empty;
        }

        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue, area = 0f;
        foreach (var f in _faces)
        {
            Bounds(f, out var lo, out var hi);
            x0 = MathF.Min(x0, lo.X);
            z0 = MathF.Min(z0, lo.Y);
            x1 = MathF.Max(x1, hi.X);
            z1 = MathF.Max(z1, hi.Y);
            area += (hi.X - lo.X) * (hi.Y - lo.Y);
        }

        // About two faces per cell, and never more than four million cells.
        var cell = MathF.Max(MathF.Sqrt(area / n) * 1.2f, 0.05f);
        cell = MathF.Max(cell, MathF.Sqrt((x1 - x0) * (z1 - z0) / 4_000_000f));
        var nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cell) + 1);
        var nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / cell) + 1);
        var data = new NavigationData(new Vector2(x0, z0), cell, nx, nz, n);
        // Counts go one slot late, so the running sum leaves each cell's start at its own index
        // and its end at the next: 2, 0, 3 faces become 0, 2, 2, 5.
        var counts = new int[nx * nz + 1];
        foreach (var f in _faces)
        {
            data.CellRange(f, out var i0, out var j0, out var i1, out var j1);
            for (var j = j0; j <= j1; j++)
            {
                for (var i = i0; i <= i1; i++)
                {
                    counts[j * nx + i + 1]++;
                }
            }
        }

        for (var k = 1; k < counts.Length; k++)
        {
            counts[k] += counts[k - 1];
        }

        var triangles = new NavigationTriangle[counts[^1]];
        // Filling advances these cursors, while counts must keep the starts for SetCells.
        var fill = (int[])counts.Clone();
        foreach (var f in _faces)
        {
            data.CellRange(f, out var i0, out var j0, out var i1, out var j1);
            for (var j = j0; j <= j1; j++)
            {
                for (var i = i0; i <= i1; i++)
                {
                    triangles[fill[j * nx + i]++] = f;
                }
            }
        }

        data.SetCells(counts, triangles);
        return data;
    }

    /// <summary>The face's extent over x and z (returned as x, z pairs).</summary>
    internal static void Bounds(in NavigationTriangle f, out Vector2 lo, out Vector2 hi)
    {
        // The vector's Y holds world z.
        lo = new Vector2(MathF.Min(f.A.X, MathF.Min(f.B.X, f.C.X)), MathF.Min(f.A.Z, MathF.Min(f.B.Z, f.C.Z)));
        hi = new Vector2(MathF.Max(f.A.X, MathF.Max(f.B.X, f.C.X)), MathF.Max(f.A.Z, MathF.Max(f.B.Z, f.C.Z)));
    }
}
