using System.Text;

namespace Mowfield.Engine.Core;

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
