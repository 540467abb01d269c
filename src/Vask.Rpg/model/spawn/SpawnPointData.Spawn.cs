namespace Vask.Rpg;

public abstract partial class SpawnPointData
{
    /// <summary>Builds the point's object with the running world's next id; it is not added to the world.</summary>
    public abstract VisibleObjectState Spawn();

    /// <summary>The running world, which hands out the ids.</summary>
    protected static WorldState CurrentWorldState
        => Logic.CurrentWorldState ?? throw new InvalidOperationException("Spawn points build objects only while a world is running.");
}
