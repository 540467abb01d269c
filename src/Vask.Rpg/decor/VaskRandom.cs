/// <summary>
/// A repeatable sequence: walks a shuffled table with an 8-bit tick, so two walkers on the same
/// table that start at the same tick give the same numbers on every run and machine.
/// </summary>
public sealed class VaskRandom
{
    private readonly RandomConfig _config;

    public VaskRandom(RandomConfig config, byte startTick)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        Tick = startTick;
    }

    /// <summary>Position in the walk; 255 is followed by 0.</summary>
    public byte Tick { get; private set; }

    /// <summary>0 to MaxValue inclusive.</summary>
    public float Value => Next() / (float)_config.MaxValue;

    /// <summary>-1 to 1 inclusive.</summary>
    public float Axis => 2f * Value - 1f;

    public int Next()
    {
        var value = _config.Get(Tick);
        Tick = unchecked((byte)(Tick + 1));
        return value;
    }

    /// <summary>size × the next table value ÷ MaxValue, truncated: size itself only when the table yields MaxValue.</summary>
    public int Next(int size) => (int)((long)size * Next() / _config.MaxValue);

    public float Range(float min, float max) => min + (max - min) * Value;

    public int Range(int min, int max) => min + Next(max - min);

    public void Reset() => Tick = 0;

    /// <summary>
    /// A walker on <paramref name="config"/>, or a clear error naming <paramref name="owner"/> when
    /// the table is missing or too short to walk.
    /// </summary>
    public static VaskRandom For(RandomConfig? config, object owner)
    {
        if (config is null)
        {
            throw new InvalidOperationException($"{owner} has no RandomConfig: give it a table of random values.");
        }

        if (!config.IsUsable)
        {
            throw new InvalidOperationException($"{owner}: {config} needs MaxValue above 0 and at least MaxValue entries in Values.");
        }

        return new VaskRandom(config, 0);
    }
}
