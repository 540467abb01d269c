using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// What a unit sees: every object closer than its vision distance, from the world's sector
/// caches, with no field-of-view, line-of-sight or light test.
/// </summary>
public sealed class VisionHelper
{
    // Scratch space for the stable nearest-first sort; the simulation runs on one thread.
    private DistanceKey[] _keys = new DistanceKey[64];
    private object[] _items = new object[64];

    private static PositionsCash<VisibleObjectState> PositionsCash
        => Logic.WorldController.PositionsCash ?? throw new InvalidOperationException("No world is running.");

    private static PositionsCash<UnitState> UnitPositionsCash
        => Logic.WorldController.UnitPositionsCash ?? throw new InvalidOperationException("No world is running.");

    public IEnumerable<VisibleObjectState> GetVisibleObjects(UnitState unitState) => Seen(PositionsCash, unitState);

    public IEnumerable<UnitState> GetVisibleUnits(UnitState unitState) => Seen(UnitPositionsCash, unitState);

    /// <summary>The visible objects nearest first (a stable sort: equal distances keep their walk order).</summary>
    public IEnumerable<VisibleObjectState> GetVisibleObjectsOrderByDist(UnitState unitState) => NearestFirst(GetVisibleObjects(unitState), unitState);

    public IEnumerable<UnitState> GetVisibleUnitsOrderByDist(UnitState unitState) => NearestFirst(GetVisibleUnits(unitState), unitState);

    /// <summary>Replaces <paramref name="results"/> with what <see cref="GetVisibleObjectsOrderByDist"/> gives, without allocating once warm.</summary>
    public void FillVisibleObjectsOrderByDist(UnitState unitState, List<VisibleObjectState> results)
        => FillOrderByDist(PositionsCash, unitState, results);

    /// <summary>Replaces <paramref name="results"/> with what <see cref="GetVisibleUnitsOrderByDist"/> gives, without allocating once warm.</summary>
    public void FillVisibleUnitsOrderByDist(UnitState unitState, List<UnitState> results)
        => FillOrderByDist(UnitPositionsCash, unitState, results);

    private static IEnumerable<T> NearestFirst<T>(IEnumerable<T> seen, UnitState unitState)
        where T : VisibleObjectState
    {
        // The unit's position is read when the walk starts, like the rest of the query.
        var position = unitState.Position;
        foreach (var o in seen.OrderBy(o => Vector3.Distance(position, o.Position)))
        {
            yield return o;
        }
    }

    private static IEnumerable<T> Seen<T>(PositionsCash<T> cash, UnitState unitState)
        where T : VisibleObjectState
    {
        // Distance and position are read when the walk starts.
        var radius = unitState.GetParameter(DependedParameters.VisionLightDist);
        foreach (var seen in cash.GetInRadius(unitState.Position, radius))
        {
            if (!ReferenceEquals(seen, unitState))
            {
                yield return seen;
            }
        }
    }

    private void FillOrderByDist<T>(PositionsCash<T> cash, UnitState unitState, List<T> results)
        where T : VisibleObjectState
    {
        results.Clear();
        var radius = unitState.GetParameter(DependedParameters.VisionLightDist);
        var position = unitState.Position;
        foreach (var seen in cash.GetInRadius(position, radius))
        {
            if (!ReferenceEquals(seen, unitState))
            {
                results.Add(seen);
            }
        }

        var count = results.Count;
        if (count < 2)
        {
            return;
        }

        if (_keys.Length < count)
        {
            var size = Math.Max(count, _keys.Length * 2);
            _keys = new DistanceKey[size];
            _items = new object[size];
        }

        for (var i = 0; i < count; i++)
        {
            _keys[i] = new DistanceKey(Vector3.Distance(position, results[i].Position), i);
            _items[i] = results[i];
        }

        // Keys are unique by walk index, so the unstable sort keeps equal distances in walk order.
        Array.Sort(_keys, 0, count);
        for (var i = 0; i < count; i++)
        {
            results[i] = (T)_items[_keys[i].Index];
        }

        Array.Clear(_items, 0, count);
    }
}
