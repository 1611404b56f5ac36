using System.Globalization;

namespace Mowfield.Desktop.Diagnostics;

/// <summary>
/// The budgets the --benchmark tables judge, gathered across all three: a run that misses one
/// ends with exit 1 and one line naming every figure that missed.
/// </summary>
public sealed class BenchmarkVerdict
{
    private readonly List<string> _misses = [];

    public IReadOnlyList<string> Misses => _misses;

    /// <summary>Records a judged figure; returns the word its table prints in the budget column.</summary>
    public string Judge(string figure, double value, string unit, string budget, bool ok)
    {
        if (!ok)
        {
            _misses.Add(string.Create(CultureInfo.InvariantCulture, $"{figure} {value:0.##}{(unit.Length > 0 ? " " + unit : "")} (budget {budget})"));
        }
        return ok ? "yes" : "NO";
    }

    /// <summary>Null when every budget was met; else the one line to print.</summary>
    public string? Failure => _misses.Count == 0
        ? null
        : $"the benchmark missed {(_misses.Count == 1 ? "a budget" : $"{_misses.Count} budgets")}: {string.Join("; ", _misses)}";
}
