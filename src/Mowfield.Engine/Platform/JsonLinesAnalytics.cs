using System.Text.Json;
using System.Text.Json.Serialization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;

namespace Mowfield.Engine.Platform;

/// <summary>One line of the analytics file.</summary>
public sealed record AnalyticsRecord(
    [property: JsonPropertyName("timestamp")] DateTimeOffset Timestamp,
    [property: JsonPropertyName("event")] string Event,
    [property: JsonPropertyName("status")] string? Status,
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("initialised")] bool Initialised);

/// <summary>
/// The desktop's analytics: every event becomes one JSON line appended to "analytics.jsonl" in the
/// data folder. Events sent before <see cref="Initialise"/> are written too, marked as such.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTimeOffset> _clock;
    private readonly Logger? _log;
    private bool _warned;

    public JsonLinesAnalytics(string? dataFolder = null, Func<DateTimeOffset>? clock = null, Logger? log = null)
    {
        FilePath = Path.Combine(dataFolder ?? DataFolder.Default, FileName);
#pragma warning disable RS0030 // an event's stamp in the analytics file is the moment it happened, not game time
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
#pragma warning restore RS0030
        _log = log;
    }

    public string FilePath { get; }

    public bool IsInitialised { get; private set; }

    public void Initialise()
    {
        IsInitialised = true;
        Append(new AnalyticsRecord(_clock(), "initialise", null, null, true));
    }

    public void Progression(ProgressionStatus status, string progressionName)
    {
        var statusName = status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            ProgressionStatus.Fail => "fail",
            _ => throw new ArgumentOutOfRangeException(nameof(status), status, null),
        };
        Append(new AnalyticsRecord(_clock(), "progression", statusName, progressionName, IsInitialised));
    }

    /// <summary>Reads an analytics file back; lines that are not records are skipped.</summary>
    public static List<AnalyticsRecord> ReadAll(string path)
    {
        var records = new List<AnalyticsRecord>();
        if (!File.Exists(path))
        {
            return records;
        }
        foreach (var line in File.ReadLines(path))
        {
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }
            try
            {
                if (JsonSerializer.Deserialize<AnalyticsRecord>(line) is { } record)
                {
                    records.Add(record);
                }
            }
            catch (JsonException)
            {
                // A line cut short by a crash: keep the rest of the file readable.
            }
        }
        return records;
    }

    private void Append(AnalyticsRecord record)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A line cut short by a crash must not swallow the next record.
            var needsBreak = false;
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                needsBreak = stream.ReadByte() != '\n';
            }
            stream.Seek(0, SeekOrigin.End);
            var text = (needsBreak ? "\n" : "") + JsonSerializer.Serialize(record) + "\n";
            stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; say so once.
            if (!_warned)
            {
                _warned = true;
                (_log ?? Log.Current).Warning("Analytics file cannot be written: " + FilePath);
            }
        }
    }
}
