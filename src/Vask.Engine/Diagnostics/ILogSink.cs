/*
 * Takes entries from Log.Write, which calls sinks while holding its lock.
 */
namespace Vask.Engine.Diagnostics;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
