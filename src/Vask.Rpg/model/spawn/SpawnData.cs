namespace Vask.Rpg;

/// <summary>What a region spawns at one level.</summary>
public sealed partial class SpawnData
{
    public List<UnitSpawnPointData> Units = [];
    public List<ItemSpawnPointData> Items = [];

    /// <summary>All spawn points, units first, each list in order; read as it is walked.</summary>
    public IEnumerable<SpawnPointData> AllSpawns
    {
        get
        {
            foreach (var unit in Units)
            {
                yield return unit;
            }

            foreach (var item in Items)
            {
                yield return item;
            }
        }
    }
}
