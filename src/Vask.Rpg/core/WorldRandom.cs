using Vask.Engine.Randomness;

namespace Vask.Rpg;

/// <summary>
/// The random numbers of the simulation: the running world's own sequence, seeded when the world
/// starts. Views and effects draw from the shared generator as often as frames come, so keeping
/// the two apart is what lets the same seed and controls give the same world.
/// </summary>
public static class WorldRandom
{
    /// <summary>The running world's sequence, or the shared one where no world runs (rule tests).</summary>
    public static RandomGenerator Current => Logic.CurrentWorldState?.Random ?? SharedRandom.Generator;
}
