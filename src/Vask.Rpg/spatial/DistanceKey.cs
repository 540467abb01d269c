namespace Vask.Rpg;

/// <summary>Sort key of a nearest-first list: distance, then the order the object was found in.</summary>
internal readonly record struct DistanceKey(float Distance, int Index) : IComparable<DistanceKey>
{
    public int CompareTo(DistanceKey other)
    {
        var byDistance = Distance.CompareTo(other.Distance);
        return byDistance != 0 ? byDistance : Index.CompareTo(other.Index);
    }
}
