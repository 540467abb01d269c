/*
 * Checks the table-driven random walker that the decor spawners draw from. A VaskRandom holds a
 * tick that moves on with each draw and picks an entry of a RandomConfig, so the same table and
 * start give the same sequence. The Table helper builds tables with known entries and serves the
 * spawner tests too. The host is needed for loading the shipped table from the game's content.
 */
using Vask.Engine.Content;
using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Decor;

public sealed class VaskRandomTests : IDisposable
{
    private readonly HeadlessHost _host;

    public VaskRandomTests()
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        _host = new HeadlessHost(options);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A table whose entry i holds <paramref name="value"/>(i), of MaxValue + 1 entries.</summary>
    internal static RandomConfig Table(int maxValue, Func<int, int> value)
        => new() { MaxValue = maxValue, Values = [.. Enumerable.Range(0, maxValue + 1).Select(value)] };

    [Fact]
    public void The_tick_wraps_after_255_and_the_table_wraps_at_its_max_value()
    {
        // The table has 257 entries, but the ticks run from 0 to 255, so entry 256 is not read
        // here.
        var full = Table(256, i => i);
        var walker = new VaskRandom(full, 255);
        Assert.Equal([255, 0, 1], new[] { walker.Next(), walker.Next(), walker.Next() });

        // With MaxValue 100 the 256 ticks read 0..99, 0..99, 0..55; then tick 0 again.
        var small = Table(100, i => i);
        var w = new VaskRandom(small, 0);
        // Draw 257 tells a wrapped tick from a growing one: tick 0 reads 0, whereas tick 256 would
        // read 256 - 200 = 56.
        var read = Enumerable.Range(0, 257).Select(_ => w.Next()).ToList();
        Assert.Equal(Enumerable.Range(0, 100).Concat(Enumerable.Range(0, 100)).Concat(Enumerable.Range(0, 56)).Append(0), read);
    }

    [Theory]
    [InlineData(0, 0f, -1f, 3)]
    [InlineData(256, 1f, 1f, 7)]
    [InlineData(128, 0.5f, 0f, 5)]
    [InlineData(63, 63f / 256f, (2f * 63f / 256f) - 1f, 3)]
    [InlineData(64, 0.25f, -0.5f, 4)]
    [InlineData(255, 255f / 256f, (2f * 255f / 256f) - 1f, 6)]
    public void Each_draw_maps_one_table_value(int v, float value, float axis, int range37)
    {
        var table = Table(256, _ => v);
        var w = new VaskRandom(table, 0);
        Assert.Equal(value, w.Value);
        Assert.Equal(axis, w.Axis, 5);
        // The whole-number range includes its upper end, but only the table maximum reaches it: 3
        // + 4 x 255 / 256 rounds down to 6, and 256 gives 7.
        Assert.Equal(range37, w.Range(3, 7));
        Assert.Equal(2f + (4f * value), w.Range(2f, 6f), 5);
        // Reading Value or Axis is a draw too, so the two properties and two ranges above make
        // four ticks.
        Assert.Equal(4, w.Tick);
    }

    [Fact]
    public void Walkers_from_the_same_tick_agree_and_reset_restarts_the_sequence()
    {
        var table = Assets.Load<RandomConfig>("Decor/Random");
        var a = new VaskRandom(table, 0);
        var b = new VaskRandom(table, 0);
        // ToList matters, as a lazy query would draw afresh from the walker whenever it is read.
        // 300 draws also run past the wrap at 256.
        var first = Enumerable.Range(0, 300).Select(_ => a.Next()).ToList();
        Assert.Equal(first, Enumerable.Range(0, 300).Select(_ => b.Next()));
        a.Reset();
        Assert.Equal(0, a.Tick);
        Assert.Equal(first.Take(20), Enumerable.Range(0, 20).Select(_ => a.Next()));
    }

    [Fact]
    public void The_shipped_table_and_a_generated_one_hold_each_value_once()
    {
        var shipped = Assets.Load<RandomConfig>("Decor/Random");
        Assert.Equal(256, shipped.MaxValue);
        Assert.Equal(Enumerable.Range(0, 257), shipped.Values!.Order());

        var generated = new RandomConfig { MaxValue = 40 };
        generated.Generate();
        // Sorting shows that no value is missing or doubled; the unsorted comparison below shows
        // that the table was really shuffled.
        Assert.Equal(Enumerable.Range(0, 41), generated.Values!.Order());
        Assert.NotEqual(Enumerable.Range(0, 41), generated.Values);
    }

    [Fact]
    public void A_missing_or_short_table_is_a_clear_error_naming_its_user()
    {
        var none = Assert.Throws<InvalidOperationException>(() => VaskRandom.For(null, "The grass spawner Field/A"));
        Assert.Contains("The grass spawner Field/A", none.Message);
        Assert.Contains("RandomConfig", none.Message);
        // A config without values is refused just like a missing one.
        var empty = Assert.Throws<InvalidOperationException>(() => VaskRandom.For(new RandomConfig(), "The props spawner Trees"));
        Assert.Contains("The props spawner Trees", empty.Message);
    }
}
