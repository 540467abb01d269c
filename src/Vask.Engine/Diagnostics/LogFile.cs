using Serilog;
using Serilog.Core;
using Serilog.Debugging;
using Serilog.Events;

namespace Vask.Engine.Diagnostics;

/// <summary>
/// The log on disk, written through Serilog's file sink: every run appends to the newest file,
/// so the last run's log is still there after a crash; a file that reaches the size limit rolls
/// over to the next, and only the newest few are kept. Each file has one writer: a second
/// instance of the program takes the next free slot ("vask-2.log") rather than writing into the
/// first one's file.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    /// <summary>Instances running at once that each get a file of their own.</summary>
    public const int MaxSlots = 8;

    private readonly Logger _logger;
    private readonly FileStream _slotLock;

    private LogFile(Logger logger, FileStream slotLock, string path)
    {
        _logger = logger;
        _slotLock = slotLock;
        Path = path;
    }

    /// <summary>The file this instance writes (its first one, before any roll-over).</summary>
    public string Path { get; }

    /// <summary>
    /// Opens the log in <paramref name="folder"/>; when it cannot be opened, gives null and says
    /// why in <paramref name="problem"/> (the game then logs to the console only).
    /// </summary>
    public static LogFile? TryOpen(string folder, out string? problem, string baseName = "vask", long fileSizeLimitBytes = 4 * 1024 * 1024, int retainedFileCount = 3)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            for (var slot = 1; slot <= MaxSlots; slot++)
            {
                var name = slot == 1 ? baseName : $"{baseName}-{slot}";
                var slotLock = TryLock(System.IO.Path.Combine(folder, name + ".lock"));
                if (slotLock is null)
                {
                    continue;
                }

                var path = System.IO.Path.Combine(folder, name + ".log");
                var logger = new LoggerConfiguration()
                    .MinimumLevel.Verbose()
                    .WriteTo.File(
                        path,
                        outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:l}{NewLine}",
                        fileSizeLimitBytes: fileSizeLimitBytes,
                        rollOnFileSizeLimit: true,
                        retainedFileCountLimit: retainedFileCount)
                    .CreateLogger();
                return new LogFile(logger, slotLock, path);
            }

            problem = $"every log file in {folder} is in use by another instance";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"the log folder {folder} cannot be written ({e.Message})";
        }

        return null;
    }

    /// <summary>Sends Serilog's own trouble (a full disk, a file gone) to standard error instead of nowhere.</summary>
    public static void ReportOwnProblemsToConsole() => SelfLog.Enable(Console.Error);

    public void Write(in LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Error => LogEventLevel.Error,
            LogLevel.Warning => LogEventLevel.Warning,
            _ => LogEventLevel.Information,
        };

        // The message goes in as a value, so braces in it are never read as a template.
        _logger.Write(level, "{Message:l}", entry.Message);
    }

    public void Dispose()
    {
        _logger.Dispose();
        _slotLock.Dispose();
    }

    private static FileStream? TryLock(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Held by another instance.
            return null;
        }
    }
}
