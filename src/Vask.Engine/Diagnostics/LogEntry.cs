/*
 * Carries one message to the sinks, stamped in UTC by Log.Write.
 */
namespace Vask.Engine.Diagnostics;

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Utc);
