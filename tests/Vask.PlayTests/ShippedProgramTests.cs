/*
 * Guards what the program carries, using reflection and a listing of the content folder, with no
 * window opened. ReferenceClosure follows references from the assembly of GameProgram, and the
 * first test checks both the names of the assemblies found and the types inside them. The second
 * test looks at file paths only, never into the files.
 */
using System.Reflection;
using Vask.App;
using Vask.Testing;

namespace Vask.PlayTests;

/// <summary>What the program carries: the game's assemblies and content, and nothing of the tests or samples.</summary>
public sealed class ShippedProgramTests
{
    /// <summary>
    /// Compared as a complete list, so a newly referenced assembly whose name starts with Vask
    /// fails the test until it is added here.
    /// </summary>
    private static readonly string[] GameAssemblies = ["Vask", "Vask.Engine", "Vask.Engine.Desktop", "Vask.Rpg"];

    // Moved out of the game once; a name coming back means test or sample code crept in again.
    private static readonly string[] TestAndSampleTypes =
        ["BruteForceCaster", "CollisionSceneBuilder", "CircleWalker", "SandboxWorld", "TempContent", "ShowcaseProgram", "SceneHotkey"];

    [Fact]
    public void The_program_references_only_the_game_and_none_of_its_types_is_test_or_sample_code()
    {
        var closure = ReferenceClosure(typeof(GameProgram).Assembly);
        // Both sides are sorted because the closure comes in the order of the walk.
        Assert.Equal(GameAssemblies.Order(), closure.Select(a => a.GetName().Name!).Order());

        var types = closure.SelectMany(a => a.GetTypes()).ToList();
        Assert.DoesNotContain(types, t => TestAndSampleTypes.Contains(t.Name));
        // Types outside any namespace have null here, and the pattern passes over them.
        Assert.DoesNotContain(types, t => t.Namespace is { } ns
            && (ns.StartsWith("Vask.Testing", StringComparison.Ordinal) || ns.StartsWith("Vask.Showcase", StringComparison.Ordinal)
                || ns.Contains(".Tests", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_game_content_holds_no_test_or_sample_assets()
    {
        var content = Path.Combine(RepositoryRoot.Require(), "content");
        var files = Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .ToList();
        // A scene known to exist must be listed, so an empty folder cannot pass the checks for
        // absence below.
        Assert.Contains("Scenes/Main.json", files);
        Assert.DoesNotContain(files, f => f.StartsWith("Sandbox/", StringComparison.Ordinal)
            || f.StartsWith("UI/Test", StringComparison.Ordinal)
            || f.Contains("Showcase", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The program's assembly and every assembly of ours it pulls in, however deep.</summary>
    private static List<Assembly> ReferenceClosure(Assembly program)
    {
        // Entries are made before an assembly is queued, so one reached by two routes is loaded
        // and walked once, and the loop ends.
        var found = new Dictionary<string, Assembly> { [program.GetName().Name!] = program };
        var pending = new Queue<Assembly>([program]);
        while (pending.TryDequeue(out var assembly))
        {
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                // The prefix keeps the walk out of the framework and outside libraries.
                if (name.Name is { } n && n.StartsWith("Vask", StringComparison.Ordinal) && !found.ContainsKey(n))
                {
                    var loaded = Assembly.Load(name);
                    found[n] = loaded;
                    pending.Enqueue(loaded);
                }
            }
        }

        return [.. found.Values];
    }
}
