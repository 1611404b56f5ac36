using System.Text;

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

/// <summary>Static entry for game code: writes to the current world's log.</summary>
public static class Log
{
    private static readonly Logger Fallback = CreateFallback();

    private static Logger CreateFallback()
    {
        var logger = new Logger();
        logger.AddSink(new ConsoleLogSink());
        return logger;
    }

    public static Logger Current => World.Current?.Log ?? Fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
}

/// <summary>
/// The program's console: what a run says goes to stdout, every warning and error to stderr (so a
/// script reading the output never mistakes one for a result); debug lines stay off it.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    public ConsoleLogSink()
    {
    }

    /// <summary>A console of the caller's writers (tests read them back).</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        _out = output;
        _error = error;
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Debug)
        {
            return;
        }
        var writer = entry.Level >= LogLevel.Warning ? _error ?? Console.Error : _out ?? Console.Out;
        writer.WriteLine(Format(entry));
    }

    internal static string Format(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Debug => "debug: " + entry.Message,
        LogLevel.Info => entry.Message,
        LogLevel.Warning => "warning: " + entry.Message,
        _ => "error: " + entry.Message,
    };
}

/// <summary>
/// Appends log lines to a file (the game's data folder keeps "mowfield.log"). Each line goes out
/// as it is written, with nothing held back: a full disk loses the lines it cannot take, and
/// closing never has a buffer left to fail on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        _path = Path.GetFullPath(path);
        try
        {
            _writer = Open(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    private static StreamWriter Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        if (_writer == null)
        {
            return;
        }
        try
        {
            // A data folder removed while playing: start a new log there rather than write into the lost file.
            if (!File.Exists(_path))
            {
                var old = _writer;
                _writer = null;
                old.Dispose();
                _writer = Open(_path);
            }
#pragma warning disable RS0030 // the log file's lines carry the wall-clock time beside the frame number
            _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{entry.Frame}] {ConsoleLogSink.Format(entry)}");
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The line is lost; the game goes on.
        }
    }

    public void Dispose()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // Quitting on a full disk: what could not be written is gone either way.
        }
        _writer = null;
    }
}

/// <summary>Keeps every line in memory; tests read it back.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public bool Contains(string message) => _entries.Exists(e => e.Message == message);

    public bool ContainsFragment(string fragment, LogLevel? level = null) =>
        _entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level == null || e.Level == level));

    public int Count(string message) => _entries.FindAll(e => e.Message == message).Count;

    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear() => _entries.Clear();
}
