namespace Mowfield.Engine.Core;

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
