namespace Mowfield.Engine.Core;

public enum LogLevel
{
    /// <summary>Lines for a bug report only: the log file keeps them, the console does not.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>Where log lines end up: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
