namespace Vask.Testing;

/// <summary>The checkout the tests and benchmarks run from: the folder above them that holds the solution.</summary>
public static class RepositoryRoot
{
    /// <summary>The repository's folder, or null when the build output is not inside one.</summary>
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vask.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>The repository's folder; fails when the build output is not inside one.</summary>
    public static string Require() => Find()
        ?? throw new InvalidOperationException("the repository root (with Vask.slnx) is not above " + AppContext.BaseDirectory);
}
