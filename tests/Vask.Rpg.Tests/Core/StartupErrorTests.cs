/*
 * Boots the shipped game content on a headless host after damaging a private copy of it, and
 * checks what the player is then shown. Each test instance copies the content to a temp folder, a
 * test spoils one file there, and FirstScene.Load is pointed at that folder through
 * HostOptions.ContentRoot. The theory reads the resulting ErrorScreen for the file path and the
 * problem, and the fact drives its button from the keyboard. The input source and UI system are
 * set up before the load, and the folder is deleted on dispose.
 */
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.UI;

namespace Vask.Rpg.Tests.Core;

/// <summary>The shipped content with one file broken at a time, booted on the headless host.</summary>
public sealed class StartupErrorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so the GUID gives every row its own copy
    /// and one broken file can't leak into the next row.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vask-broken-" + Guid.NewGuid().ToString("N"));

    public StartupErrorTests() => CopyDirectory(HostOptions.DefaultContentRoot(), _root);

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as a file still held open, must not turn a
        // passed test into a failed one.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Each row holds the file without its extension, the edit, the place the details must name and
    /// the problem text. Replace returns the text unchanged when its pattern is missing, so the
    /// patterns must match the shipped JSON to the space; otherwise the content boots unbroken and
    /// the row fails for want of an error screen.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string, string> Breaks => new()
    {
        { "Localization/en", text => text[..(text.Length / 2)], "line", "not valid JSON" },
        { "Input/Bindings", text => text[..(text.Length / 3)], "line", "not valid JSON" },
        { "Input/Bindings", text => text.Replace("\"Fire2\"", "\"Fire9\"", StringComparison.Ordinal), "$.Axes", "no axis named 'Fire2'" },
        { "Simulation/Simulation", text => text.Replace("\"SecondsPerTick\": 0.1", "\"SecondsPerTick\": 0", StringComparison.Ordinal), "$.SecondsPerTick", "greater than 0" },
        { "Actions/Rat", text => text.Replace("\"Type\": 162", "\"Type\": 26", StringComparison.Ordinal), "$.ActionsConfig", "no FatalHit action" },
        { "Spawn/Valley/PlayerStart0", text => text.Replace("\"Level\": 0", "\"Level\": 1", StringComparison.Ordinal), "$.WorldGameObject", "so the world would have no player" },
        { "Screens/MainMenu", text => text.Replace("\"$type\": \"Template\"", "\"$type\": \"Template\", \"root\": 1", StringComparison.Ordinal), "$.root", "appears twice" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_file_at_start_up_shows_the_error_screen_with_the_file_path_and_problem(string name, Func<string, string> breakIt, string path, string problem)
    {
        var file = Path.Combine(_root, name + ".json");
        File.WriteAllText(file, breakIt(File.ReadAllText(file)));
        var options = new HostOptions { ContentRoot = _root };
        options.ContentAssemblies.Add(RpgContent.Assembly);
        using var host = new HeadlessHost(options);
        InputSystem.Of(host.Context).Source = new ScriptedInputSource();
        UISystem.Of(host.Context);
        BootConfig.Init(null);

        FirstScene.Load(host.Context, "Scenes/Main", EntryPoint.StartFailed, () => { });
        host.Tick(3);

        var screens = new List<ErrorScreen>();
        host.Context.Scene.FindComponents(screens);
        var screen = Assert.Single(screens);
        Assert.Equal(EntryPoint.StartFailed, screen.Title);
        Assert.Equal("Quit", screen.ButtonText);
        Assert.Contains(path, screen.Details, StringComparison.Ordinal);
        Assert.Contains(problem, screen.Details, StringComparison.Ordinal);
        // Some faults show up in the file that refers to the edited one: spoiling Actions/Rat is
        // reported against a file under Units/, and the player's spawn file against the valley
        // world.
        var culprit = name switch
        {
            "Actions/Rat" => "Units/",
            "Spawn/Valley/PlayerStart0" => "Worlds/Valley",
            _ => name,
        };
        Assert.Contains($"File:  content/{culprit}", screen.Details, StringComparison.Ordinal);

        // Every label of the screen uses the backend's own font, not one from content.
        var labels = new List<Label>();
        host.Context.Scene.FindComponents(labels);
        Assert.All(labels.Where(l => l.SceneObject.Path.StartsWith("ErrorScreen", StringComparison.Ordinal)), l => Assert.Equal(Label.BuiltInFont, l.Font));
    }

    [Fact]
    public void The_error_screen_s_button_is_chosen_at_once_so_return_quits()
    {
        var file = Path.Combine(_root, "Scenes/Main.json");
        // The text stops after its first property, so the scene can't be parsed and the load must
        // fail.
        File.WriteAllText(file, "{ \"$type\": \"SceneFile\", ");
        var options = new HostOptions { ContentRoot = _root };
        options.ContentAssemblies.Add(RpgContent.Assembly);
        using var host = new HeadlessHost(options);
        var input = new ScriptedInputSource();
        InputSystem.Of(host.Context).Source = input;
        UISystem.Of(host.Context);
        var quits = 0;

        // A failed load returns false, and the last argument is what the screen's button runs;
        // here it just counts.
        Assert.False(FirstScene.Load(host.Context, "Scenes/Main", EntryPoint.StartFailed, () => quits++));
        host.Tick(2);
        // No click or arrow key comes first, so Return can reach the button only if the screen has
        // already selected it.
        input.TapKey(Key.Return);
        host.Tick(2);

        Assert.Equal(1, quits);
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders are made before files because File.Copy doesn't create missing ones.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        }
    }
}
