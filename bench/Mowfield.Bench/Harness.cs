using System.Diagnostics;

namespace Mowfield.Bench;

/// <summary>One benchmark workload. Implementations are found by reflection; name them in lower case.</summary>
public interface IWorkload
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs the workload and adds its figures to the report.</summary>
    void Run(Report report);

    /// <summary>Takes an argument given after the workload's name (a count, say); false when it is not one.</summary>
    bool Accept(string argument) => false;

    /// <summary>What an option given last still waits for ("--bullets needs a count"), or null.</summary>
    string? MissingArgument => null;
}

/// <summary>The figures a run prints: one row per measurement, with its budget when there is one.</summary>
public sealed class Report
{
    private readonly List<(string Workload, string Figure, string Value, string Budget, bool? Ok, bool Allocation)> _rows = [];

    /// <summary>
    /// The short run CI makes (<c>--ci</c>): every workload runs briefly, and only the bytes
    /// allocated per frame are judged. Times on a shared CI machine say nothing, so they are
    /// printed but never fail the run.
    /// </summary>
    public bool Quick { get; init; }

    public string CurrentWorkload { get; set; } = "";

    /// <summary>An iteration count: the full one, or the short one in a quick run.</summary>
    public int Count(int full, int quick) => Quick ? quick : full;

    public void Add(string figure, string value, string budget = "", bool? ok = null) =>
        _rows.Add((CurrentWorkload, figure, value, budget, ok, false));

    public void AddMs(string figure, double ms, double? budgetMs = null) =>
        Add(figure, $"{ms:0.0000} ms", budgetMs is { } b ? $"<= {b} ms" : "", budgetMs is { } bb ? ms <= bb : null);

    public void AddBytes(string figure, double bytes, double? budgetBytes = null) =>
        _rows.Add((CurrentWorkload, figure, $"{bytes:0.#} B", budgetBytes is { } b ? $"<= {b} B" : "", budgetBytes is { } bb ? bytes <= bb : null, true));

    /// <summary>Every budget met; in a quick run, every allocation budget.</summary>
    public bool AllWithinBudget => _rows.TrueForAll(r => r.Ok != false || (Quick && !r.Allocation));

    /// <summary>The allocation rows over budget, for the quick run's verdict.</summary>
    public IEnumerable<string> AllocationFailures =>
        _rows.Where(r => r.Allocation && r.Ok == false).Select(r => $"{r.Workload}: {r.Figure} = {r.Value}");

    public void Print(TextWriter output)
    {
        var w1 = Math.Max(8, _rows.Count == 0 ? 0 : _rows.Max(r => r.Workload.Length));
        var w2 = Math.Max(6, _rows.Count == 0 ? 0 : _rows.Max(r => r.Figure.Length));
        var w3 = Math.Max(5, _rows.Count == 0 ? 0 : _rows.Max(r => r.Value.Length));
        var w4 = Math.Max(6, _rows.Count == 0 ? 0 : _rows.Max(r => r.Budget.Length));
        output.WriteLine($"{"workload".PadRight(w1)}  {"figure".PadRight(w2)}  {"value".PadLeft(w3)}  {"budget".PadRight(w4)}  ok");
        output.WriteLine(new string('-', w1 + w2 + w3 + w4 + 12));
        foreach (var r in _rows)
        {
            // A quick run does not judge times: their verdict is left blank.
            var judged = !Quick || r.Allocation;
            var ok = !judged ? "" : r.Ok switch { true => "yes", false => "NO", null => "" };
            output.WriteLine($"{r.Workload.PadRight(w1)}  {r.Figure.PadRight(w2)}  {r.Value.PadLeft(w3)}  {r.Budget.PadRight(w4)}  {ok}");
        }
    }
}

/// <summary>Timing helpers: warm-up, medians, and allocation counts on this thread.</summary>
public static class Measure
{
    public static double Median(List<double> samples)
    {
        if (samples.Count == 0)
        {
            return 0;
        }
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Runs <paramref name="body"/> <paramref name="count"/> times; returns the median ms of one run.</summary>
    public static double MedianMs(int count, Action body)
    {
        var samples = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            body();
            samples.Add(Ms(Stopwatch.GetTimestamp() - start));
        }
        return Median(samples);
    }

    /// <summary>Bytes allocated on this thread per run of <paramref name="body"/>, averaged over <paramref name="count"/> runs.</summary>
    public static double BytesPerRun(int count, Action body)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            body();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }

    public static double TimeMs(Action body)
    {
        var start = Stopwatch.GetTimestamp();
        body();
        return Ms(Stopwatch.GetTimestamp() - start);
    }
}
