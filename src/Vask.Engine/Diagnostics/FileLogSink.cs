namespace Vask.Engine.Diagnostics;

/// <summary>Appends log lines to a file, flushing each so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    public void Write(in LogEntry entry) => _writer.WriteLine($"{entry.Utc:HH:mm:ss.fff} [{entry.Level}] {entry.Message}");

    public void Dispose() => _writer.Dispose();
}
