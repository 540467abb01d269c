using Vask.ContentTools.Json;

namespace Vask.Rpg.Tests.Content;

/// <summary>
/// The view tables write numbers as the committed view files have them: whole numbers stay whole,
/// floats at their shortest round trip, rounding from the exact binary value with ties to even.
/// A change here rewrites every view file.
/// </summary>
public sealed class ViewNumberTests
{
    public static TheoryData<double, string> Floats => new()
    {
        { 0.44999999999999996, "0.44999999999999996" },
        { 0.1 + 0.2, "0.30000000000000004" },
        { 1e-05, "1e-05" },
        { 2.5e-7, "2.5e-07" },
        { 0.0001, "0.0001" },
        { 1e16, "1e+16" },
        { 1e15, "1000000000000000.0" },
        { 100.0, "100.0" },
        { 7.0, "7.0" },
        { -0.3, "-0.3" },
        { -0.0, "-0.0" },
        { 123456.789, "123456.789" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_are_written_at_their_shortest_round_trip(double value, string text)
        => Assert.Equal(text, Num.Float(value).ToString());

    public static TheoryData<double, string> Rounded => new()
    {
        { 0.03125, "0.0312" },    // an exact tie goes to the even digit
        { 0.00015, "0.0001" },    // just below the tie in binary
        { 1.00005, "1.0001" },    // just above it
        { 0.12345, "0.1235" },
        { 2.675, "2.675" },
        { -0.00001, "-0.0" },
    };

    [Theory]
    [MemberData(nameof(Rounded))]
    public void Rounding_to_four_places_follows_the_exact_binary_value(double value, string text)
        => Assert.Equal(text, Num.Round(value, 4).ToString());

    [Fact]
    public void Whole_numbers_stay_whole_until_a_float_or_a_division_takes_part()
    {
        Num two = 2, three = 3;

        Assert.Equal("5", (two + three).ToString());
        Assert.Equal("-6", (-(two * three)).ToString());
        Assert.Equal("3", Num.Round(three, 4).ToString());
        Assert.Equal("5.0", (two + 3.0).ToString());
        Assert.Equal("1.5", (three / two).ToString());
        Assert.Equal("2.0", ((Num)2.0).ToString());
    }
}
