namespace Vask.Engine.Randomness;

/// <summary>The one shared generator of the process. Seed it for repeatable runs.</summary>
public static class SharedRandom
{
    public static RandomGenerator Generator { get; private set; } = new(12345);

    public static void Seed(int seed) => Generator = new RandomGenerator(seed);

    public static float Value => Generator.Value();

    public static float Range(float min, float max) => Generator.Range(min, max);

    public static int Range(int min, int max) => Generator.Range(min, max);
}
