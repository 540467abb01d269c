namespace Vask.Rpg;

public sealed partial class SpawnData
{
    /// <summary>
    /// Builds the object of each spawn point of <see cref="AllSpawns"/>, in order, as the caller
    /// walks the sequence: nothing is built before, and walking it twice builds everything twice.
    /// </summary>
    public IEnumerable<VisibleObjectState> CreateStates()
    {
        foreach (var spawnPoint in AllSpawns)
        {
            yield return spawnPoint.Spawn();
        }
    }
}
