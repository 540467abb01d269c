using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Vask.Rpg;

/// <summary>
/// A grid of square sectors over the world's horizontal plane, each listing the objects last
/// filed in it, so that queries around a point walk a few sectors instead of every object.
/// Objects are compared by identity. Queries are lazy and allocation-free when walked with
/// foreach; the cache must not change while one is being walked.
/// </summary>
/// <remarks>
/// Positions inside the bounds but past the last whole sector (the far faces, or the strip left
/// when a size is not a whole multiple of the sector size) are filed in the nearest edge sector.
/// A world narrower than one sector on x or z has no sectors: everything in it is tracked but
/// found by no query.
/// </remarks>
public sealed class PositionsCash<T>
    where T : class, IPositionGetter
{
    // Refiling is skipped for moves shorter than this (squared), like the engine's vector equality.
    private const float SamePositionSqr = 1e-10f;

    // Guards against a grid that could never fit in memory (a tiny sector over a huge world).
    private const long MaxSectors = 1L << 24;

    // Sector lists start with room for a crowd (sixteen in a 10 m square), so crowds walking into
    // sectors nobody visited yet do not grow lists during play; grids too large for that start empty.
    private const int SectorCapacity = 16;
    private const long PresizedSectors = 1L << 16;

    private readonly List<T>[,] cash;
    private readonly Dictionary<T, Vector3> prevPositions;
    private readonly float sectorSize;
    private readonly int sizeX;
    private readonly int sizeZ;
    private readonly Bounds _allWorldBounds;
    private readonly Vector3 _min;
    private readonly Vector3 _max;

    public PositionsCash(Bounds allWorldBounds, float sectorSize)
    {
        if (!(sectorSize > 0f) || !float.IsFinite(sectorSize))
        {
            throw new ArgumentOutOfRangeException(nameof(sectorSize), sectorSize, "The sector size must be a positive number.");
        }

        _allWorldBounds = allWorldBounds;
        this.sectorSize = sectorSize;
        _min = allWorldBounds.Min;
        _max = allWorldBounds.Max;
        var size = allWorldBounds.Size;
        sizeX = CellCount(size.X, sectorSize);
        sizeZ = CellCount(size.Z, sectorSize);
        if ((long)sizeX * sizeZ > MaxSectors)
        {
            throw new ArgumentException($"Bounds {allWorldBounds} cut into sectors of {sectorSize} make {sizeX} x {sizeZ} sectors, too many.", nameof(allWorldBounds));
        }

        cash = new List<T>[sizeX, sizeZ];
        var capacity = (long)sizeX * sizeZ <= PresizedSectors ? SectorCapacity : 0;
        for (var i = 0; i < sizeX; i++)
        {
            for (var j = 0; j < sizeZ; j++)
            {
                cash[i, j] = new List<T>(capacity);
            }
        }

        prevPositions = new Dictionary<T, Vector3>(ReferenceEqualityComparer.Instance);
    }

    public Bounds AllWorldBounds => _allWorldBounds;

    public float SectorSize => sectorSize;

    /// <summary>Number of sectors along world x.</summary>
    public int SizeX => sizeX;

    /// <summary>Number of sectors along world z.</summary>
    public int SizeZ => sizeZ;

    /// <summary>Number of tracked objects, in a sector or not.</summary>
    public int Count => prevPositions.Count;

    /// <summary>Files <paramref name="model"/> under its current position; called at registration and after every move.</summary>
    public void OnPositionUpdated(T model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var current = model.Position;
        ref var recorded = ref CollectionsMarshal.GetValueRefOrAddDefault(prevPositions, model, out var tracked);
        List<T>? oldSector = null;
        if (tracked)
        {
            if (Vector3.DistanceSquared(current, recorded) < SamePositionSqr)
            {
                return;
            }

            oldSector = GetSector(recorded);
        }

        recorded = current;
        var newSector = GetSector(current);
        if (ReferenceEquals(newSector, oldSector))
        {
            return;
        }

        if (oldSector is not null)
        {
            RemoveFrom(oldSector, model);
        }

        newSector?.Add(model);
    }

    /// <summary>Stops tracking <paramref name="model"/>; an object never filed is ignored.</summary>
    public void OnDispose(T model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (!prevPositions.Remove(model, out var recorded))
        {
            return;
        }

        var sector = GetSector(recorded);
        if (sector is not null)
        {
            RemoveFrom(sector, model);
        }
    }

    /// <summary>Whether <paramref name="model"/> is tracked, with the position it was last filed at.</summary>
    public bool TryGetFiledPosition(T model, out Vector3 position) => prevPositions.TryGetValue(model, out position);

    /// <summary>
    /// Every object in the sectors that the square from <paramref name="position"/> −
    /// <paramref name="minRadius"/> to + <paramref name="minRadius"/> touches on x and z, sector by
    /// sector (x outer, z inner, both ascending), each in its list order. There is no distance
    /// test: objects farther than the radius come too.
    /// </summary>
    public SectorQuery GetClosest(Vector3 position, float minRadius)
        => new(this, position, minRadius, QueryFilter.None, 0f, default);

    /// <summary>The objects of <see cref="GetClosest"/> whose current position is strictly closer than <paramref name="radius"/>.</summary>
    public SectorQuery GetInRadius(Vector3 position, float radius)
        => new(this, position, radius, QueryFilter.Radius, radius * radius, default);

    /// <summary>The objects around the box's centre whose current position the box contains (faces included).</summary>
    public SectorQuery GetInBounds(Bounds bounds)
        => new(this, bounds.Center, MathF.Max(bounds.Extents.X, bounds.Extents.Z), QueryFilter.Bounds, 0f, bounds);

    /// <summary>The cell under a position, as filing would choose it; false outside the grid.</summary>
    internal bool TryGetCell(Vector3 position, out int i, out int j)
    {
        i = j = -1;
        if (sizeX == 0 || sizeZ == 0 || !Inside(position))
        {
            return false;
        }

        i = Math.Min(sizeX - 1, (int)((position.X - _min.X) / sectorSize));
        j = Math.Min(sizeZ - 1, (int)((position.Z - _min.Z) / sectorSize));
        return true;
    }

    /// <summary>The objects listed in cell [i, j], in list order.</summary>
    internal IReadOnlyList<T> SectorAt(int i, int j) => cash[i, j];

    private static int CellCount(float size, float sector)
    {
        var n = Math.Floor((double)size / sector);
        return n >= 1 ? (int)Math.Min(n, int.MaxValue) : 0;
    }

    private static void RemoveFrom(List<T> sector, T model)
    {
        for (var k = 0; k < sector.Count; k++)
        {
            if (ReferenceEquals(sector[k], model))
            {
                sector.RemoveAt(k);
                return;
            }
        }
    }

    private bool Inside(Vector3 p)
        => p.X >= _min.X && p.X <= _max.X && p.Y >= _min.Y && p.Y <= _max.Y && p.Z >= _min.Z && p.Z <= _max.Z;

    private List<T>? GetSector(Vector3 position) => TryGetCell(position, out var i, out var j) ? cash[i, j] : null;

    /// <summary>
    /// The sectors a query visits, as a rectangle of cells: every sector that the square from
    /// <paramref name="position"/> − <paramref name="minRadius"/> to + <paramref name="minRadius"/>
    /// touches on x and z, so nothing within the radius is missed whatever the radius is.
    /// Computed directly rather than by stepping, so a huge radius costs no more than the grid.
    /// </summary>
    private bool TryGetSectorRange(Vector3 position, float minRadius, out int iLo, out int iHi, out int jLo, out int jHi)
    {
        iLo = iHi = jLo = jHi = 0;
        if (sizeX == 0 || sizeZ == 0 || !(minRadius >= 0f) || !(position.Y >= _min.Y && position.Y <= _max.Y))
        {
            return false;
        }

        return AxisRange(position.X, minRadius, _min.X, _max.X, sizeX, out iLo, out iHi)
            && AxisRange(position.Z, minRadius, _min.Z, _max.Z, sizeZ, out jLo, out jHi);
    }

    private bool AxisRange(float center, float radius, float min, float max, int cells, out int lo, out int hi)
    {
        lo = hi = 0;
        if (!float.IsFinite(center))
        {
            return false;
        }

        var from = Math.Max((double)center - radius, min);
        var to = Math.Min((double)center + radius, max);
        if (from > to)
        {
            return false;
        }

        // The cells that filing would choose for the two ends, edge strips included.
        double s = sectorSize;
        lo = (int)Math.Clamp(Math.Floor((from - min) / s), 0, cells - 1);
        hi = (int)Math.Clamp(Math.Floor((to - min) / s), 0, cells - 1);
        return true;
    }

    /// <summary>What a query keeps of the objects of its sectors.</summary>
    internal enum QueryFilter
    {
        None,
        Radius,
        Bounds,
    }

    /// <summary>A lazy query over the sectors around a point; walk it with foreach.</summary>
    public readonly struct SectorQuery : IEnumerable<T>
    {
        private readonly PositionsCash<T>? _cash;
        private readonly Vector3 _center;
        private readonly QueryFilter _filter;
        private readonly float _radiusSqr;
        private readonly Bounds _bounds;
        private readonly bool _any;
        private readonly int _iLo;
        private readonly int _iHi;
        private readonly int _jLo;
        private readonly int _jHi;

        internal SectorQuery(PositionsCash<T> cash, Vector3 center, float minRadius, QueryFilter filter, float radiusSqr, Bounds bounds)
        {
            _cash = cash;
            _center = center;
            _filter = filter;
            _radiusSqr = radiusSqr;
            _bounds = bounds;
            _any = cash.TryGetSectorRange(center, minRadius, out _iLo, out _iHi, out _jLo, out _jHi);
        }

        public Enumerator GetEnumerator() => new(this);

        IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>Walks the query's sectors and their lists as they are at each step.</summary>
        public struct Enumerator : IEnumerator<T>
        {
            private readonly SectorQuery _query;
            private int _i;
            private int _j;
            private int _k;
            private List<T>? _sector;
            private T? _current;

            internal Enumerator(SectorQuery query)
            {
                _query = query;
                _i = query._iLo;
                _j = query._jLo - 1;
                _k = 0;
                _sector = null;
                _current = null;
            }

            public readonly T Current => _current!;

            readonly object IEnumerator.Current => Current;

            public bool MoveNext()
            {
                if (!_query._any)
                {
                    return false;
                }

                while (true)
                {
                    if (_sector is not null)
                    {
                        while (_k < _sector.Count)
                        {
                            var item = _sector[_k++];
                            if (Keeps(item))
                            {
                                _current = item;
                                return true;
                            }
                        }
                    }

                    if (!NextSector())
                    {
                        _current = null;
                        return false;
                    }
                }
            }

            public void Reset()
            {
                _i = _query._iLo;
                _j = _query._jLo - 1;
                _k = 0;
                _sector = null;
                _current = null;
            }

            public readonly void Dispose()
            {
            }

            private bool NextSector()
            {
                if (++_j > _query._jHi)
                {
                    _j = _query._jLo;
                    if (++_i > _query._iHi)
                    {
                        _sector = null;
                        return false;
                    }
                }

                _sector = _query._cash!.cash[_i, _j];
                _k = 0;
                return true;
            }

            private readonly bool Keeps(T item) => _query._filter switch
            {
                QueryFilter.Radius => Vector3.DistanceSquared(item.Position, _query._center) < _query._radiusSqr,
                QueryFilter.Bounds => _query._bounds.Contains(item.Position),
                _ => true,
            };
        }
    }
}
