using System.Reflection;

namespace Vask.Engine.Diagnostics;

/// <summary>
/// The version an assembly was built as and, when it was built from a repository, the commit
/// (the build appends it to the informational version as "+hash").
/// </summary>
public sealed class BuildInfo
{
    private const int ShortCommitLength = 7;

    private BuildInfo(string version, string? commit)
    {
        Version = version;
        Commit = commit;
    }

    public string Version { get; }

    /// <summary>The full commit hash, or null for a build made outside a repository.</summary>
    public string? Commit { get; }

    /// <summary>"0.1.0" or "0.1.0 (1a2b3c4)": what the menu and the log show.</summary>
    public string Display => Commit is null ? Version : $"{Version} ({Commit[..Math.Min(ShortCommitLength, Commit.Length)]})";

    public static BuildInfo Of(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return Parse(informational ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0");
    }

    /// <summary>Splits "1.2.3+hash" into the version and the commit; anything after the plus that is not a hash is dropped.</summary>
    public static BuildInfo Parse(string informationalVersion)
    {
        var plus = informationalVersion.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return new BuildInfo(informationalVersion, null);
        }

        var commit = informationalVersion[(plus + 1)..];
        var isHash = commit.Length >= ShortCommitLength && commit.All(Uri.IsHexDigit);
        return new BuildInfo(informationalVersion[..plus], isHash ? commit : null);
    }
}
