/*
 * Feeds invented frame rates to GrassBenchmark.WriteTable and checks the printed rows and the
 * failure text that BenchmarkVerdict gathers from them. Nothing is measured, so the outcome does
 * not depend on the machine.
 */
using Mowfield.Desktop.Diagnostics;

namespace Mowfield.Desktop.Tests;

/// <summary>The --benchmark grass table and its verdict, with made-up figures in place of a window's.</summary>
public class BenchmarkVerdictTests
{
    /// <summary>
    /// The function gets tuft count, follow view and merged flag, and its answer stands in for a
    /// measured row. Empty lines are dropped, so indexes and counts cover printed rows only.
    /// </summary>
    private static (string[] Lines, BenchmarkVerdict Verdict) Table(Func<int, bool, bool, double> fps)
    {
        var verdict = new BenchmarkVerdict();
        using var output = new StringWriter();
        GrassBenchmark.WriteTable(output, verdict, (boxes, follow, merged) => ((fps(boxes, follow, merged), 10), "note"));
        return (output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), verdict);
    }

    [Fact]
    public void TheHeaderComesFirstAndTheEmptyFieldIsARowUnderIt()
    {
        var (lines, verdict) = Table((_, _, _) => 200);
        Assert.StartsWith("   tufts  view", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("       0  follow    chunk batches", lines[1], StringComparison.Ordinal);
        // One header, one row for the empty field and twelve more make 14.
        Assert.Equal(1 + 1 + 3 * 4, lines.Length);
        Assert.Null(verdict.Failure);
    }

    [Fact]
    public void FiguresUnderTheirBudgetSayNOAndTheVerdictNamesEachOnce()
    {
        // Only the judged rows can miss: the overview of 40,000 (>= 25) and the follow views (>= 60).
        var (lines, verdict) = Table((boxes, follow, merged) => boxes == 40_000 && !follow ? 20 : boxes == 160_000 && follow && merged ? 59.5 : 200);
        // The 40,000 overview gets 20 fps merged or not, yet only its chunk batches row is judged,
        // so two rows say NO rather than three.
        Assert.Equal(2, lines.Count(l => l.Contains(" NO ", StringComparison.Ordinal)));
        Assert.Equal("the benchmark missed 2 budgets: grass 40,000 overview chunk batches 20 fps (budget >= 25); grass 160,000 follow chunk batches 59.5 fps (budget >= 60)", verdict.Failure);

        var story = new BenchmarkVerdict();
        Assert.Equal("yes", story.Judge("story level frames per second", 61, "fps", ">= 60", true));
        Assert.Equal("NO", story.Judge("story level bullets in flight", 250, "", ">= 300", false));
        // The passed judgement leaves no trace here, and a single miss is worded "a budget"
        // instead of a count.
        Assert.Equal("the benchmark missed a budget: story level bullets in flight 250 (budget >= 300)", story.Failure);
    }
}
