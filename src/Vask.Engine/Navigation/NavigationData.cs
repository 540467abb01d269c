using System.Numerics;
using Vask.Engine.Physics;

namespace Vask.Engine.Navigation;

/// <summary>
/// Walkable faces filed into a uniform grid over x and z. A sample looks at the cell under the
/// point and then at rings of cells around it, nearest first, until no cell of the next ring can
/// be closer than the best point found (the distance over x and z never exceeds the true one).
/// </summary>
internal sealed class NavigationData
{
    public static readonly NavigationData Empty = new(Vector2.Zero, 1f, 1, 1, 0);

    private readonly Vector2 _origin;
    private readonly float _cell;
    private readonly float _invCell;
    private readonly int _nx;
    private readonly int _nz;
    private readonly int[] _stamps;
    private int[] _cellStart = [0, 0];
    private NavigationTriangle[] _triangles = [];
    private float[] _cellLow = [0f];
    private float[] _cellHigh = [0f];
    private int _stamp;

    public NavigationData(Vector2 origin, float cell, int nx, int nz, int faces)
    {
        _origin = origin;
        _cell = cell;
        _invCell = 1f / cell;
        _nx = nx;
        _nz = nz;
        _stamps = new int[faces];
        TriangleCount = faces;
    }

    public int TriangleCount { get; }

    public void SetCells(int[] cellStart, NavigationTriangle[] triangles)
    {
        _cellStart = cellStart;
        _triangles = triangles;

        // The height range of each cell's faces, so cells far above or below a point are skipped.
        _cellLow = new float[_nx * _nz];
        _cellHigh = new float[_nx * _nz];
        for (var c = 0; c < _cellLow.Length; c++)
        {
            var lo = float.MaxValue;
            var hi = float.MinValue;
            for (var t = cellStart[c]; t < cellStart[c + 1]; t++)
            {
                ref readonly var f = ref triangles[t];
                lo = float.MinNative(lo, float.MinNative(f.A.Y, float.MinNative(f.B.Y, f.C.Y)));
                hi = float.MaxNative(hi, float.MaxNative(f.A.Y, float.MaxNative(f.B.Y, f.C.Y)));
            }

            _cellLow[c] = lo;
            _cellHigh[c] = hi;
        }
    }

    public void CellRange(in NavigationTriangle f, out int i0, out int j0, out int i1, out int j1)
    {
        NavigationDataBuilder.Bounds(f, out var lo, out var hi);
        i0 = Math.Clamp((int)((lo.X - _origin.X) * _invCell), 0, _nx - 1);
        j0 = Math.Clamp((int)((lo.Y - _origin.Y) * _invCell), 0, _nz - 1);
        i1 = Math.Clamp((int)((hi.X - _origin.X) * _invCell), 0, _nx - 1);
        j1 = Math.Clamp((int)((hi.Y - _origin.Y) * _invCell), 0, _nz - 1);
    }

    /// <summary>Improves <paramref name="best"/> (a distance, inclusive) and <paramref name="hit"/> when a nearer point exists.</summary>
    public bool Sample(Vector3 p, int areaMask, ref float best, ref NavigationHit hit)
    {
        if (TriangleCount == 0)
        {
            return false;
        }

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }

        var fx = (p.X - _origin.X) * _invCell;
        var fz = (p.Z - _origin.Y) * _invCell;
        var ci = (int)MathF.Floor(fx);
        var cj = (int)MathF.Floor(fz);

        // Distance from p to the edge of its own cell: every cell of ring k >= 1 is at least
        // this plus (k - 1) cells away over x and z.
        var edge = float.MinNative(float.MinNative(fx - ci, ci + 1 - fx), float.MinNative(fz - cj, cj + 1 - fz)) * _cell;
        var bestSq = Limit(best);
        var found = false;
        for (var k = 0; ; k++)
        {
            if (k > 0 && edge + (k - 1) * _cell > best)
            {
                break;
            }

            if (ci - k < 0 && cj - k < 0 && ci + k >= _nx && cj + k >= _nz && k > 0)
            {
                // The ring already surrounds the whole grid.
                break;
            }

            for (var j = cj - k; j <= cj + k; j++)
            {
                if ((uint)j >= (uint)_nz)
                {
                    continue;
                }

                var edgeRow = j == cj - k || j == cj + k;
                var step = edgeRow || k == 0 ? 1 : 2 * k;
                for (var i = ci - k; i <= ci + k; i += step)
                {
                    if ((uint)i >= (uint)_nx || CellDistanceSq(p, i, j) > bestSq)
                    {
                        continue;
                    }

                    for (var t = _cellStart[j * _nx + i]; t < _cellStart[j * _nx + i + 1]; t++)
                    {
                        ref readonly var f = ref _triangles[t];
                        if (_stamps[f.Id] == _stamp)
                        {
                            continue;
                        }

                        _stamps[f.Id] = _stamp;
                        if (((1 << f.Area) & areaMask) == 0)
                        {
                            continue;
                        }

                        var q = Intersect.ClosestPointOnTriangle(p, f.A, f.B, f.C);
                        var dSq = Vector3.DistanceSquared(p, q);
                        if (dSq > bestSq)
                        {
                            continue;
                        }

                        best = MathF.Sqrt(dSq);
                        bestSq = dSq;
                        hit.Position = q;
                        hit.Distance = best;
                        hit.Area = f.Area;
                        hit.Normal = Vector3.Normalize(Vector3.Cross(f.B - f.A, f.C - f.A));
                        found = true;
                    }
                }
            }
        }

        return found;
    }

    private static float Limit(float best) => best >= float.MaxValue ? float.MaxValue : best * best * (1f + 2e-6f) + 1e-12f;

    /// <summary>Squared distance from p to the box of cell (i, j) and its faces' heights (infinite for an empty cell).</summary>
    private float CellDistanceSq(Vector3 p, int i, int j)
    {
        var c = j * _nx + i;
        if (_cellStart[c] == _cellStart[c + 1])
        {
            return float.PositiveInfinity;
        }

        var x0 = _origin.X + i * _cell;
        var z0 = _origin.Y + j * _cell;
        var dx = float.MaxNative(float.MaxNative(x0 - p.X, p.X - (x0 + _cell)), 0f);
        var dz = float.MaxNative(float.MaxNative(z0 - p.Z, p.Z - (z0 + _cell)), 0f);
        var dy = float.MaxNative(float.MaxNative(_cellLow[c] - p.Y, p.Y - _cellHigh[c]), 0f);
        return dx * dx + dz * dz + dy * dy;
    }
}
