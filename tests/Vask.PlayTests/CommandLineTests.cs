/*
 * Splits each line into arguments as a shell would for simple words, runs CommandLine.TryParse,
 * and compares both the verdict and the reason given, covering missing values, bad numbers and
 * options that need or exclude each other.
 */
using Vask.App;

namespace Vask.PlayTests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("", true, "")]
    [InlineData("--record a.vaskreplay", true, "")]
    [InlineData("--replay a.vaskreplay", true, "")]
    [InlineData("--replay a.vaskreplay --headless --verify", true, "")]
    [InlineData("--bench-frames 600", true, "")]
    [InlineData("--record", false, "--record needs a file")]
    [InlineData("--bench-frames", false, "--bench-frames needs a number of frames")]
    [InlineData("--bench-frames many", false, "not 'many'")]
    [InlineData("--bench-frames 0", false, "from 1 to 1000000")]
    [InlineData("--headless --verify", false, "with --replay FILE")]
    [InlineData("--replay a.vaskreplay --verify", false, "go together")]
    [InlineData("--record a --replay b", false, "cannot be used together")]
    [InlineData("--bench-frames 10 --replay a", false, "runs on its own")]
    [InlineData("--fast", false, "unknown option --fast")]
    public void The_options_are_read_or_refused_with_a_reason(string line, bool accepted, string message)
    {
        // Dropping empty entries makes a blank line yield no arguments instead of one empty
        // argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(accepted, CommandLine.TryParse(args, out _, out var error));
        // The row holds only a fragment of the reason, matched case-sensitively, so the wording
        // around it can change.
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
