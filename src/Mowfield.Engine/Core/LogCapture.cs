/*
 * Appends entries to one list in the order written, and answers queries by scanning it.
 */
namespace Mowfield.Engine.Core;

/// <summary>Keeps every line in memory; tests read it back.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>
    /// A live view, not a snapshot: later writes and Clear show through it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public bool Contains(string message) => _entries.Exists(e => e.Message == message);

    public bool ContainsFragment(string fragment, LogLevel? level = null) =>
        _entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level == null || e.Level == level));

    public int Count(string message) => _entries.FindAll(e => e.Message == message).Count;

    /// <summary>
    /// Evaluated lazily, so writing an entry while looping over the result throws.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear() => _entries.Clear();
}
