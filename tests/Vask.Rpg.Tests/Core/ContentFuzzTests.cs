/*
 * Copies the shipped content to a temporary folder, then repeatedly damages one JSON file, boots a
 * headless game on the copy and puts the file back. BootAndPlay reports each run as a value: null
 * for a clean run, an AssetException for refused content, and any other exception for a failure.
 * The files are sorted and all choices come from one seeded Random, so a seed repeats the same
 * sequence of mutations and more time only extends it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.UI;
using Xunit.Abstractions;

namespace Vask.Rpg.Tests.Core;

/// <summary>
/// The shipped content, one file mutated at a time from a fixed seed (bytes flipped, the end cut
/// off, tokens swapped, values changed, parts deleted): every boot either shows the error screen
/// for a content error, or starts a world that then runs for a few seconds without an error.
/// VASK_FUZZ_SECONDS runs it for longer than the suite's few seconds; VASK_FUZZ_SEED picks another seed.
/// </summary>
public sealed partial class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Prefixes of paths relative to the content root, written with forward slashes. These files
    /// are still copied, so references to them resolve, but they are not mutated.
    /// </summary>
    private static readonly string[] Skipped = ["Sandbox/", "UI/Test", "Scenes/Showcase"];

    /// <summary>
    /// Replacement literals around the limits of the number types, plus each other kind of JSON
    /// value. 1e39 is too large for a float, 2147483648 is one above the largest int, and 1e-45 is
    /// about the smallest positive float.
    /// </summary>
    private static readonly string[] Values = ["0", "-1", "1e39", "-1e39", "1e-45", "2147483648", "0.5", "99999", "1.5", "\"\"", "\"x\"", "null", "true", "[]", "{}"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "vask-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Mutated_content_either_fails_with_a_content_error_or_runs_cleanly()
    {
        var seconds = Setting("VASK_FUZZ_SECONDS", 12);
        var random = new Random(Setting("VASK_FUZZ_SEED", 1226));
        var source = HostOptions.DefaultContentRoot();
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // One separator on all platforms, so that the skip prefixes match and the sorted order
            // does not depend on the system.
            var name = Path.GetRelativePath(source, f).Replace('\\', '/');
            var target = Path.Combine(_root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
            if (name.EndsWith(".json", StringComparison.Ordinal) && !Skipped.Any(s => name.StartsWith(s, StringComparison.Ordinal)))
            {
                files.Add(name);
            }
        }

        // Files are picked by index, so the same seed only means the same files if their order is
        // fixed.
        files.Sort(StringComparer.Ordinal);
        var failures = new List<string>();
        var (runs, refused) = (0, 0);
        var clock = Stopwatch.StartNew();
        var platform = Platform.Current;
        try
        {
            // The time is checked between runs, so a boot that has begun is completed. Five
            // failures end the loop early.
            while (clock.Elapsed.TotalSeconds < seconds && failures.Count < 5)
            {
                var name = files[random.Next(files.Count)];
                var path = Path.Combine(_root, name);
                var original = File.ReadAllBytes(path);
                var mutated = Mutate(original, random, out var how);
                File.WriteAllBytes(path, mutated);
                try
                {
                    runs++;
                    switch (BootAndPlay())
                    {
                        case null:
                            break;
                        case AssetException:
                            refused++;
                            break;
                        case var other:
                            failures.Add($"{name} ({how}): {other.GetType().Name}: {other.Message}");
                            break;
                    }
                }
                finally
                {
                    // Restored in a finally block, so one run's damage cannot reach the next and
                    // each failure belongs to the one mutation it names. The platform is static
                    // state that a run may have changed, so it is put back as well.
                    File.WriteAllBytes(path, original);
                    Platform.Current = platform;
                }
            }
        }
        finally
        {
            Platform.Current = platform;
        }

        output.WriteLine($"{runs} mutated boots in {clock.Elapsed.TotalSeconds:0} s, {refused} refused with a content error, {runs - refused - failures.Count} ran cleanly");
        Assert.True(failures.Count == 0, $"{failures.Count} of {runs} mutated boots failed other than with a content error:\n" + string.Join("\n", failures));
        // Guards against an empty success: too few boots, or no refusal at all, would suggest that
        // the mutations never reached the loader.
        Assert.True(runs >= 5 && refused > 0, $"only {runs} boots, {refused} refused");
    }

    /// <summary>Null when the game booted, started its world and ran it without an error; otherwise what went wrong.</summary>
    private Exception? BootAndPlay()
    {
        var options = new HostOptions { ContentRoot = _root };
        options.ContentAssemblies.Add(RpgContent.Assembly);
        using var host = new HeadlessHost(options);
        InputSystem.Of(host.Context).Source = new ScriptedInputSource();
        UISystem.Of(host.Context);
        // The record is static and outlives a host, so it is cleared to make this boot look it up
        // in the mutated content.
        BootConfig.Init(null);
        try
        {
            FirstScene.Load(host.Context, "Scenes/Main", EntryPoint.StartFailed, () => { });
            host.Tick(2);
            if (Shown(host) is { } atStart)
            {
                return atStart;
            }

            // Starts the world directly instead of clicking through the menu, then plays 3 seconds
            // in steps of 1/30 s, about 90 frames.
            _ = Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
            host.RunFor(3.0, 1.0 / 30.0);
            if (Shown(host) is { } atWorldStart)
            {
                return atWorldStart;
            }

            // With no error logged, FirstOrDefault gives a default entry whose Message is null,
            // which is what the next line tests for.
            var error = host.LogSink.Entries.FirstOrDefault(e => e.Level == LogLevel.Error);
            return error.Message is null ? null : new InvalidOperationException("accepted content failed while running: " + error.Message[..Math.Min(600, error.Message.Length)]);
        }
        catch (Exception e)
        {
            // The wrapping matters: even an AssetException that gets this far comes back as an
            // InvalidOperationException, and so counts as a failure and not as refused content.
            return new InvalidOperationException($"escaped the host: {e.GetType().Name}: {e.Message}", e);
        }
        finally
        {
            // Runs before the using declaration disposes the host, so the world controller is shut
            // down while its host still exists.
            Logic.WorldController.Dispose();
        }
    }

    private static Exception? Shown(HeadlessHost host)
    {
        var screens = new List<ErrorScreen>();
        host.Context.Scene.FindComponents(screens);
        // Looks for a content error in the shown error itself, then one level inside it. If
        // neither is one, the error is returned as it is and the caller counts a failure.
        return screens.Count == 0 ? null : screens[0].Error as AssetException ?? screens[0].Error.InnerException as AssetException ?? screens[0].Error;
    }

    /// <summary>
    /// Picks one of five mutations and describes it in how. The token swap and the value change
    /// need enough tokens and otherwise fall through to the deletion. The input must not be empty,
    /// because the bit flip indexes into it. Adding or reordering a random draw changes what each
    /// seed produces from then on.
    /// </summary>
    private static byte[] Mutate(byte[] bytes, Random random, out string how)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var tokens = Token().Matches(text);
        switch (random.Next(5))
        {
            case 0:
                {
                    var copy = (byte[])bytes.Clone();
                    var at = random.Next(copy.Length);
                    // Flips exactly one of the eight bits: the digit 0 (0x30) with its lowest bit
                    // flipped becomes 1 (0x31).
                    copy[at] ^= (byte)(1 << random.Next(8));
                    how = $"bit flipped at byte {at}";
                    return copy;
                }

            case 1:
                {
                    // The length stays below the full size, so at least one byte is lost; 0 leaves
                    // an empty file.
                    var length = random.Next(bytes.Length);
                    how = $"cut to {length} bytes";
                    return bytes[..length];
                }

            case 2 when tokens.Count > 1:
                {
                    var (a, b) = (tokens[random.Next(tokens.Count)], tokens[random.Next(tokens.Count)]);
                    if (a.Index > b.Index)
                    {
                        (a, b) = (b, a);
                    }

                    how = $"tokens {a.Value} and {b.Value} swapped";
                    // Matches do not overlap, so this holds only when the same token was drawn
                    // twice. The file then goes in unchanged.
                    if (a.Index + a.Length > b.Index)
                    {
                        return bytes;
                    }

                    // Joins the text before, between and after the two tokens around the swapped
                    // pair, which is why a must come first. Swapping "a" and 1 in {"a":1} gives
                    // {1:"a"}.
                    return Encoding.UTF8.GetBytes(text[..a.Index] + b.Value + text[(a.Index + a.Length)..b.Index] + a.Value + text[(b.Index + b.Length)..]);
                }

            case 3 when tokens.Count > 0:
                {
                    // Prefers strings, numbers and booleans. Property names are quoted too, so
                    // they can be hit as well. Punctuation and null are used only when there is
                    // nothing else.
                    var values = tokens.Where(t => t.Value[0] is '"' or '-' or (>= '0' and <= '9') || t.Value is "true" or "false").ToList();
                    var token = values.Count > 0 ? values[random.Next(values.Count)] : tokens[random.Next(tokens.Count)];
                    // About a third of the picks that parse as numbers are scaled by a factor from
                    // -2 up to 2: for 10, a draw of 0.25 gives a factor of -1 and so -10. The
                    // rest, including quoted text, take a fixed literal.
                    var value = random.Next(3) == 0 && double.TryParse(token.Value, CultureInfo.InvariantCulture, out var d)
                        ? (d * (random.NextDouble() * 4 - 2)).ToString("R", CultureInfo.InvariantCulture)
                        : Values[random.Next(Values.Length)];
                    how = $"{token.Value} at {token.Index} became {value}";
                    return Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, token.Index), value, text.AsSpan(token.Index + token.Length)));
                }

            default:
                {
                    if (tokens.Count == 0)
                    {
                        how = "emptied";
                        return [];
                    }

                    var first = random.Next(tokens.Count);
                    // Deletes one to six neighbouring tokens with the text between them, stopping
                    // at the last token of the file.
                    var last = Math.Min(tokens.Count - 1, first + random.Next(6));
                    var end = tokens[last].Index + tokens[last].Length;
                    how = $"deleted {text[tokens[first].Index..Math.Min(end, tokens[first].Index + 60)]}";
                    return Encoding.UTF8.GetBytes(string.Concat(text.AsSpan(0, tokens[first].Index), text.AsSpan(end)));
                }
        }
    }

    /// <summary>
    /// The fallback is used when the variable is unset, is not an integer, or is zero or negative.
    /// </summary>
    private static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    /// <summary>
    /// Splits JSON into strings, numbers, keywords and punctuation. The string alternative comes
    /// first, so brackets inside quotes stay part of their string. {"a":-1.5} gives five tokens:
    /// the brace, "a", the colon, -1.5 and the closing brace.
    /// </summary>
    [GeneratedRegex("""
        "(?:\\.|[^"\\])*"|-?\d+(?:\.\d+)?(?:[eE][+-]?\d+)?|true|false|null|[{}\[\]:,]
        """, RegexOptions.IgnorePatternWhitespace)]
    private static partial Regex Token();
}
