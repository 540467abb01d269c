using System.Text.RegularExpressions;

namespace Vask.Rpg.Tests.Architecture;

/// <summary>
/// Which top folder of a project's source tree declares each type, by type name. The game keeps
/// all its types in one namespace, so the folder of the file is what tells its layer.
/// </summary>
public static partial class SourceFolders
{
    /// <summary>The source tree of a project of this repository, found upward from the test's output.</summary>
    public static string ProjectDirectory(string project)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", project);
            if (File.Exists(Path.Combine(dir.FullName, "Vask.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"No src/{project} above {AppContext.BaseDirectory}.");
    }

    /// <summary>Type name to top folder for every type declared under <paramref name="root"/>.</summary>
    public static Dictionary<string, string> Map(string root)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var slash = relative.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0 || relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }

            var folder = relative[..slash];
            foreach (var name in Declared(File.ReadAllText(file)))
            {
                // A partial type may spread over folders of one layer, never over both.
                if (map.TryGetValue(name, out var other))
                {
                    if (LayerCheck.Simulation.Contains(other) != LayerCheck.Simulation.Contains(folder)
                        || LayerCheck.Presentation.Contains(other) != LayerCheck.Presentation.Contains(folder))
                    {
                        throw new InvalidOperationException($"{name} is declared in both {other}/ and {folder}/.");
                    }

                    continue;
                }

                map[name] = folder;
            }
        }

        return map;
    }

    /// <summary>The names of the types a C# source declares, comments and text left out.</summary>
    public static IEnumerable<string> Declared(string source)
    {
        var code = Noise().Replace(source, " ");
        foreach (Match m in Declaration().Matches(code))
        {
            yield return m.Groups["name"].Value;
        }
    }

    [GeneratedRegex("""//[^\n]*|/\*.*?\*/|@"(?:[^"]|"")*"|"(?:[^"\\\n]|\\.)*"|'(?:[^'\\\n]|\\.)*'""", RegexOptions.Singleline)]
    private static partial Regex Noise();

    [GeneratedRegex(@"\b(?:(?:class|struct|interface|enum)|record(?:\s+(?:class|struct))?)\s+(?<name>[A-Za-z_]\w*)|\bdelegate\s+[\w<>\[\],.?\s]+?\s(?<name>[A-Za-z_]\w*)\s*[<(]")]
    private static partial Regex Declaration();
}
