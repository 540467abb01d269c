/*
 * Checks how an informational version string is split into a version, an optional commit and a
 * display text, and that the engine's own assembly yields a usable one.
 */
using Vask.Engine.Diagnostics;

namespace Vask.Engine.Tests.Diagnostics;

public sealed class BuildInfoTests
{
    /// <summary>
    /// A commit is shown by its first seven characters; "local" or nothing after the plus sign
    /// gives a null commit, and the display is then the bare version.
    /// </summary>
    [Theory]
    [InlineData("0.1.0", "0.1.0", null, "0.1.0")]
    [InlineData("0.1.0+f475afe9a6c852aa34dcde94e41ce31aebef7ebf", "0.1.0", "f475afe9a6c852aa34dcde94e41ce31aebef7ebf", "0.1.0 (f475afe)")]
    [InlineData("1.2.0-beta.1+0123abc", "1.2.0-beta.1", "0123abc", "1.2.0-beta.1 (0123abc)")]
    [InlineData("1.0.0+local", "1.0.0", null, "1.0.0")]
    [InlineData("1.0.0+", "1.0.0", null, "1.0.0")]
    public void The_informational_version_splits_into_version_and_commit(string informational, string version, string? commit, string display)
    {
        var info = BuildInfo.Parse(informational);
        Assert.Equal(version, info.Version);
        Assert.Equal(commit, info.Commit);
        Assert.Equal(display, info.Display);
    }

    [Fact]
    public void An_assembly_built_here_carries_the_version_of_the_build()
    {
        var info = BuildInfo.Of(typeof(BuildInfo).Assembly);
        // The pattern is anchored only at the start, so a pre-release suffix also passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", info.Version);
        Assert.StartsWith(info.Version, info.Display, StringComparison.Ordinal);
    }
}
