using Vask.Engine.Content;
using Vask.Engine.Randomness;

/// <summary>A shuffled table of the integers 0 to MaxValue, walked by table-driven random sequences.</summary>
[ContentType]
public sealed class RandomConfig : Asset, IContentCheck
{
    /// <summary>The largest value in the table and the modulus of the walk.</summary>
    public int MaxValue = 256;

    public int[]? Values;

    /// <summary>Whether the table can be walked: MaxValue above 0 and at least MaxValue entries.</summary>
    public bool IsUsable => Values is not null && MaxValue > 0 && Values.Length >= MaxValue;

    /// <summary>The table entry for <paramref name="tick"/>; only the first MaxValue entries are read.</summary>
    public int Get(int tick)
    {
        if (!IsUsable)
        {
            throw new InvalidOperationException($"{this} needs MaxValue above 0 and at least MaxValue entries in Values.");
        }

        return Values![tick % MaxValue];
    }

    // A table the walk cannot use would only fail when the first spawner draws from it.
    void IContentCheck.Check(ContentReader reader, string path)
    {
        if (MaxValue <= 0)
        {
            throw reader.Error(path + ".MaxValue", $"must be above 0, not {MaxValue}");
        }

        if (Values is null || Values.Length < MaxValue)
        {
            throw reader.Error(path + ".Values", $"needs at least MaxValue ({MaxValue}) entries, has {Values?.Length ?? 0}");
        }
    }

    /// <summary>Authoring: fills Values with 0 to MaxValue shuffled by the shared generator.</summary>
    public void Generate()
    {
        var list = new List<int>(MaxValue + 1);
        for (var i = 0; i <= MaxValue; i++)
        {
            list.Add(i);
        }

        for (var n = 0; n < MaxValue * 10; n++)
        {
            var index = SharedRandom.Range(0, MaxValue + 1);
            var value = list[index];
            list.RemoveAt(index);
            list.Add(value);
        }

        Values = [.. list];
    }
}
