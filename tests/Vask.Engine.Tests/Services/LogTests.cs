/*
 * Checks the two ends of logging: how the static Log folds repeated failures together, and how
 * LogFile names, shares and rolls its files. The repeat tests read a memory sink and run on a
 * hand-driven millisecond clock, so ten seconds pass without waiting. The file tests write to
 * LogFile directly, in a temporary folder unique to each test instance. Sink and clock are static
 * state, so Dispose has to put them back.
 */
using Vask.Engine.Diagnostics;

namespace Vask.Engine.Tests.Services;

public sealed class LogTests : IDisposable
{
    private readonly MemoryLogSink _sink = new();
    /// <summary>
    /// Just a path at this point; the tests that never open a log leave the folder uncreated.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vask-log-" + Guid.NewGuid().ToString("N"));
    private long _now = 1_000_000;

    public LogTests()
    {
        Log.AddSink(_sink);
        Log.Clock = () => _now;
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.Clock = static () => Environment.TickCount64;
        try
        {
            // For tests that made no folder this throws DirectoryNotFoundException, which is an
            // IOException and is swallowed below.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_failure_that_repeats_is_written_in_full_once_then_counted_every_few_seconds()
    {
        for (var frame = 0; frame < 600; frame++)
        {
            Fail("Update of Broken on 'Rat' failed");
            // One frame is 16 ms. The interval is over at the first flush at or past 5,000 ms,
            // which is 313 x 16 = 5,008 ms. By then 313 failures have come in, and the first was
            // written in full, which leaves the 312 of the summary.
            _now += 16;
            Log.FlushRepeats();
        }

        var lines = _sink.Messages(LogLevel.Error).Where(m => m.StartsWith("Update of Broken", StringComparison.Ordinal)).ToList();

        // 600 failures in 9.6 s: the first in full, then one summary when five seconds are over.
        Assert.Equal(2, lines.Count);
        Assert.Contains("InvalidOperationException: bad key", lines[0], StringComparison.Ordinal);
        Assert.Contains(" at ", lines[0], StringComparison.Ordinal);
        Assert.Equal("Update of Broken on 'Rat' failed: again 312 times in the last 5 s (last: InvalidOperationException: bad key)", lines[1]);

        // Once the failures stop, what is left is still said when its interval is over.
        _now += 5_000;
        Log.FlushRepeats();
        Assert.EndsWith("again 287 times in the last 10 s (last: InvalidOperationException: bad key)", _sink.Messages(LogLevel.Error).Last(), StringComparison.Ordinal);
        // Nothing is pending any more, so even a long wait must not add a summary of zero repeats.
        _now += 60_000;
        Log.FlushRepeats();
        Assert.Equal(3, _sink.Messages(LogLevel.Error).Count(m => m.StartsWith("Update of Broken", StringComparison.Ordinal)));
    }

    [Fact]
    public void Different_failures_and_different_places_are_each_written_in_full()
    {
        Fail("Tick of rat 1 failed");
        Fail("Tick of rat 2 failed");
        // The place matches the first failure but the exception does not, so it counts as a new
        // failure and not as a repeat.
        Log.Exception(new ArgumentException("other"), "Tick of rat 1 failed");

        Assert.Equal(3, _sink.Messages(LogLevel.Error).Count(m => m.StartsWith("Tick of rat", StringComparison.Ordinal) && !m.Contains("again", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_log_file_keeps_earlier_runs_and_a_second_instance_writes_its_own_file()
    {
        using (var first = OpenLog())
        {
            first.Write(new LogEntry(LogLevel.Info, "first run {not a template}", DateTime.UtcNow));
        }

        using var again = OpenLog();
        // The first log is closed, so again can take vask.log and append to it. This one opens
        // while again still holds that file and therefore moves on to vask-2.log.
        using var second = OpenLog();
        again.Write(new LogEntry(LogLevel.Warning, "second run", DateTime.UtcNow));
        second.Write(new LogEntry(LogLevel.Error, "other instance", DateTime.UtcNow));
        // Both are closed by hand so that their text can be read below. The using declarations
        // dispose them a second time at the end, which Dispose has to tolerate.
        again.Dispose();
        second.Dispose();

        Assert.Equal(Path.Combine(_folder, "vask.log"), again.Path);
        Assert.Equal(Path.Combine(_folder, "vask-2.log"), second.Path);
        var text = File.ReadAllText(again.Path);
        // The braces must come out as written: a message is plain text, not a format to be filled
        // in.
        Assert.Contains("[INF] first run {not a template}", text, StringComparison.Ordinal);
        Assert.Contains("[WRN] second run", text, StringComparison.Ordinal);
        Assert.DoesNotContain("other instance", text, StringComparison.Ordinal);
        Assert.Contains("[ERR] other instance", File.ReadAllText(second.Path), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_rolls_over_at_its_size_limit_and_keeps_only_the_newest_files()
    {
        using (var log = OpenLog(limit: 2_000, keep: 3))
        {
            // The 400 messages hold over 19,000 characters, while three files of 2,000 bytes keep
            // at most 6,000, so older files must be dropped along the way.
            for (var i = 0; i < 400; i++)
            {
                log.Write(new LogEntry(LogLevel.Info, $"line {i} " + new string('x', 40), DateTime.UtcNow));
            }
        }

        var files = Directory.GetFiles(_folder, "vask*.log");
        Assert.Equal(3, files.Length);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 2_000));
        Assert.Contains(files, f => File.ReadAllText(f).Contains("line 399 ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_a_message_not_a_crash()
    {
        // A plain file stands where a parent folder is needed, so creating the log folder fails
        // whatever rights the user has.
        var blocker = Path.Combine(_folder, "file");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(blocker, "");

        var log = LogFile.TryOpen(Path.Combine(blocker, "logs"), out var problem);

        Assert.Null(log);
        Assert.Contains("cannot be written", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// TryOpen reports failure with null and a text; here that text becomes the exception message,
    /// so a failed setup explains itself.
    /// </summary>
    private LogFile OpenLog(long limit = 1_000_000, int keep = 3)
        => LogFile.TryOpen(_folder, out var problem, fileSizeLimitBytes: limit, retainedFileCount: keep) ?? throw new InvalidOperationException(problem);

    // Thrown and caught so the exception has the stack and throwing method of a real failure.
    private static void Fail(string context)
    {
        try
        {
            ThrowBadKey();
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e, context);
        }
    }

    private static void ThrowBadKey() => throw new InvalidOperationException("bad key");
}
