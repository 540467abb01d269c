/*
 * Carries what CommandLine.TryParse read to CommandLine.Run; null or false means not given.
 */
namespace Vask.App;

internal sealed class CommandLineOptions
{
    public string? Record { get; set; }

    public string? Replay { get; set; }

    public bool Headless { get; set; }

    public bool Verify { get; set; }

    public bool Help { get; set; }

    public int? BenchFrames { get; set; }

    public bool Smoke { get; set; }
}
