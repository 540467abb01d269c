/*
 * Fixes the exact results of the number extensions: long notation with grouped thousands, short
 * notation with K and M, the tooltip separators, clamping and a symmetric random draw. The cases
 * sit at the edges, where rounding, cutting off or the sign changes the text.
 */
using Vask.Engine.Randomness;

namespace Vask.Rpg.Tests.UI;

public sealed class FloatExtensionsTests
{
    /// <summary>
    /// Small values keep up to two decimals, while 999.6 rounds to a whole 1 000. Negative numbers
    /// get no grouping, and one that rounds to zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.456f, "0.46")]
    [InlineData(0f, "0")]
    [InlineData(-0.004f, "0")]
    [InlineData(-0.001f, "0")]
    [InlineData(-3.25f, "-3.25")]
    [InlineData(-5000f, "-5000")]
    [InlineData(1f, "1")]
    [InlineData(1234.4f, "1 234")]
    [InlineData(999.6f, "1 000")]
    [InlineData(1234567f, "1 234 567")]
    public void Long_notation(float value, string expected) => Assert.Equal(expected, value.ToLongNotation());

    /// <summary>
    /// Digits are cut, not rounded: 99999 gives 99.9K, where rounding would give 100K. Negative and
    /// non-finite values are not shortened.
    /// </summary>
    [Theory]
    [InlineData(9999f, "9 999")]
    [InlineData(10000f, "10K")]
    [InlineData(12345f, "12.3K")]
    [InlineData(99999f, "99.9K")]
    [InlineData(100000f, "100K")]
    [InlineData(999999f, "999K")]
    [InlineData(1000000f, "1M")]
    [InlineData(1250000f, "1.2M")]
    [InlineData(15000000f, "15M")]
    [InlineData(-20000f, "-20000")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NaN, "NaN")]
    public void Short_notation_truncates_into_thousands_and_millions(float value, string expected)
        => Assert.Equal(expected, value.ToShortNotation());

    /// <summary>
    /// No step follows M, so 2147483647 reads 2147.4M.
    /// </summary>
    [Theory]
    [InlineData(42, "42")]
    [InlineData(12345, "12.3K")]
    [InlineData(int.MaxValue, "2147.4M")]
    public void Short_notation_of_whole_counts(int value, string expected) => Assert.Equal(expected, value.ToShortNotation());

    [Fact]
    public void The_tooltip_format_groups_thousands_with_a_plain_space()
    {
        Assert.Equal(" ", FloatExtensions.NumberFormatTooltip.NumberGroupSeparator);
        Assert.Equal(".", FloatExtensions.NumberFormatTooltip.NumberDecimalSeparator);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.3f, -0.3f)]
    [InlineData(-4f, -1f)]
    [InlineData(1f, 1f)]
    public void Normalise_clamps_to_the_unit_range(float value, float expected) => Assert.Equal(expected, value.Normalise());

    [Fact]
    public void Symmetric_draws_stay_within_plus_and_minus_the_value()
    {
        // The fixed seed makes the draws repeatable, so the checks on both tails cannot fail by
        // chance.
        SharedRandom.Seed(3);
        var draws = Enumerable.Range(0, 500).Select(_ => 2.5f.GetRandomWithMinus()).ToList();

        Assert.All(draws, d => Assert.InRange(d, -2.5f, 2.5f));
        Assert.Contains(draws, d => d < -1f);
        Assert.Contains(draws, d => d > 1f);
    }
}
