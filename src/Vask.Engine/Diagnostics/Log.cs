namespace Vask.Engine.Diagnostics;

/// <summary>
/// The engine log. Sinks are process-wide; a host adds the ones it wants. A failure that repeats
/// (the same context, exception type and throwing method) is written in full the first time and
/// then as one summary line with a count per <see cref="RepeatSummarySeconds"/>, so a component
/// that fails every frame cannot flood the log.
/// </summary>
public static class Log
{
    // Distinct failures remembered at once; past that the memory starts afresh.
    private const int MaxRepeatKeys = 1024;

    private static readonly List<ILogSink> Sinks = [];
    private static readonly Dictionary<string, Repeat> Repeats = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();
    private static int _pendingRepeats;

    /// <summary>The file the log is written to, when there is one; error screens point to it.</summary>
    public static string? FilePath { get; set; }

    /// <summary>Seconds between two summary lines of one repeating failure.</summary>
    public static double RepeatSummarySeconds { get; set; } = 5.0;

    /// <summary>Milliseconds of a steady clock; tests replace it to step time by hand.</summary>
    internal static Func<long> Clock { get; set; } = static () => Environment.TickCount64;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a failure with its stack trace; repeats of the same failure are counted instead.</summary>
    public static void Exception(Exception exception, string context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var site = exception.TargetSite;
        var key = $"{context}|{exception.GetType().FullName}|{site?.DeclaringType?.FullName}.{site?.Name}";
        string? summary = null;
        var now = Clock();
        lock (Gate)
        {
            if (!Repeats.TryGetValue(key, out var repeat))
            {
                if (Repeats.Count >= MaxRepeatKeys)
                {
                    Repeats.Clear();
                    _pendingRepeats = 0;
                }

                Repeats[key] = new Repeat(context, now);
            }
            else
            {
                if (repeat.Count == 0)
                {
                    _pendingRepeats++;
                }

                repeat.Count++;
                repeat.Last = $"{exception.GetType().Name}: {exception.Message}";
                summary = TakeSummary(repeat, now);
                if (summary is null)
                {
                    return;
                }
            }
        }

        Write(LogLevel.Error, summary ?? $"{context}: {exception}");
    }

    /// <summary>Forgets the failures seen so far; a new host starts counting afresh.</summary>
    public static void ForgetRepeats()
    {
        lock (Gate)
        {
            Repeats.Clear();
            _pendingRepeats = 0;
        }
    }

    /// <summary>Writes the summary of every repeating failure whose interval is over; the main loop calls it once a frame.</summary>
    public static void FlushRepeats()
    {
        if (Volatile.Read(ref _pendingRepeats) == 0)
        {
            return;
        }

        List<string>? lines = null;
        var now = Clock();
        lock (Gate)
        {
            foreach (var repeat in Repeats.Values)
            {
                if (repeat.Count > 0 && TakeSummary(repeat, now) is { } line)
                {
                    (lines ??= []).Add(line);
                }
            }
        }

        foreach (var line in lines ?? [])
        {
            Write(LogLevel.Error, line);
        }
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (Gate)
        {
            foreach (var sink in Sinks)
            {
                sink.Write(entry);
            }
        }
    }

    private static string? TakeSummary(Repeat repeat, long now)
    {
        var elapsed = (now - repeat.WindowStart) / 1000.0;
        if (elapsed < RepeatSummarySeconds)
        {
            return null;
        }

        var line = $"{repeat.Context}: again {repeat.Count} times in the last {elapsed:0} s (last: {repeat.Last})";
        repeat.Count = 0;
        repeat.WindowStart = now;
        _pendingRepeats--;
        return line;
    }

    private sealed class Repeat(string context, long windowStart)
    {
        public string Context { get; } = context;

        public long WindowStart { get; set; } = windowStart;

        public int Count { get; set; }

        public string Last { get; set; } = "";
    }
}
