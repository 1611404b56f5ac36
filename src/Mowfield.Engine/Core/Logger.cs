namespace Mowfield.Engine.Core;

/// <summary>The engine's log. Game code writes through <see cref="Log"/>; each world owns one of these.</summary>
public sealed class Logger
{
    private ILogSink[] _sinks = [];
    private readonly Func<int> _frame;

    public Logger(Func<int>? frame = null)
    {
        _frame = frame ?? (() => 0);
    }

    /// <summary>Lines below this level are dropped (the ad wrapper can silence a build).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>When false nothing is written at all.</summary>
    public bool Enabled { get; set; } = true;

    public void AddSink(ILogSink sink)
    {
        var list = new List<ILogSink>(_sinks) { sink };
        _sinks = list.ToArray();
    }

    public void RemoveSink(ILogSink sink)
    {
        var list = new List<ILogSink>(_sinks);
        list.Remove(sink);
        _sinks = list.ToArray();
    }

    public void Write(LogLevel level, string message)
    {
        if (!Enabled || level < MinimumLevel)
        {
            return;
        }
        var entry = new LogEntry(level, message, _frame());
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A full disk or a closed console must never take the game down.
            }
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
}
