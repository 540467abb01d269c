/*
 * Forwards the respawn checks and spawns of WorldController and WorldGameObject to the world
 * state.
 */
namespace Vask.Rpg;

/// <summary>The region spawn rules of the world state.</summary>
internal sealed class WorldStateRespawner : IRegionRespawner
{
    public bool CheckNeedRespawn(WorldState world, RegionRespawn region, out RegionSpawnState regionSpawnState)
        => world.CheckNeedRespawn(region, out regionSpawnState);

    /// <summary>
    /// A region without SpawnData still reaches the world, with an empty collection instead of
    /// null.
    /// </summary>
    public void Respawn(WorldState world, RegionRespawn region, int level)
        => world.Respawn(region.SpawnData?.CreateStates() ?? [], region, level);
}
