/*
 * Finds the workloads by reflection, turns the command line into a run list, then runs each entry
 * in turn into one shared report. The whole command line is checked before the first run, so a bad
 * argument costs no measuring time. The exit code is 0 for help or budgets met, 1 for a missed
 * budget that counts, and 2 for a bad command line.
 */
using System.Reflection;
using Mowfield.Bench;

// Runs the named workloads (no argument: all of them) and prints their figures. A workload may
// take an argument after its name ("soak 20000").
var workloads = typeof(IWorkload).Assembly.GetTypes()
    .Where(t => typeof(IWorkload).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IWorkload)Activator.CreateInstance(t)!)
    .OrderBy(w => w.Name, StringComparer.Ordinal)
    .ToList();

if (args.Any(a => a is "-h" or "--help" or "--list"))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Mowfield.Bench -- [--ci] [workload [argument] ...]");
    Console.WriteLine("  --ci, --quick  run each workload briefly; fail only on bytes allocated per frame (times are not judged)");
    foreach (var w in workloads)
    {
        Console.WriteLine($"  {w.Name,-12} {w.Description}");
    }
    return 0;
}

var quick = args.Any(a => a is "--ci" or "--quick");
var chosen = new List<IWorkload>();
foreach (var name in args.Where(a => a is not ("--ci" or "--quick")))
{
    var match = workloads.FirstOrDefault(w => w.Name == name);
    // Workload names win: only a word matching none is offered to the workload chosen last.
    if (match == null && chosen.Count > 0 && chosen[^1].Accept(name))
    {
        continue;
    }
    // For "frame 20000", frame keeps the default Accept, which refuses, so the leading digit
    // selects this message over "unknown workload".
    if (match == null && chosen.Count > 0 && name.Length > 0 && char.IsDigit(name[0]))
    {
        Console.Error.WriteLine($"'{name}' is not an argument {chosen[^1].Name} takes (see --list)");
        return 2;
    }
    if (match == null)
    {
        Console.Error.WriteLine($"unknown workload '{name}'; known: {string.Join(", ", workloads.Select(w => w.Name))}");
        return 2;
    }
    chosen.Add(match);
}
foreach (var w in chosen)
{
    if (w.MissingArgument is { } missing)
    {
        Console.Error.WriteLine($"{w.Name}: {missing} (see --list)");
        return 2;
    }
}
// Also reached when only --ci is given.
if (chosen.Count == 0)
{
    chosen = workloads;
}

var report = new Report { Quick = quick };
foreach (var w in chosen)
{
    // Rows copy this name as they are added, so it must be set before Run.
    report.CurrentWorkload = w.Name;
    Console.Error.WriteLine($"running {w.Name}...");
    w.Run(report);
}
report.Print(Console.Out);
if (quick)
{
    var failures = report.AllocationFailures.ToList();
    foreach (var f in failures)
    {
        Console.Error.WriteLine($"allocates per frame: {f}");
    }
    Console.WriteLine(failures.Count == 0
        ? "bench --ci: no bytes allocated per frame in any workload"
        : $"bench --ci: {failures.Count} figure(s) allocate per frame");
}
// In a quick run, missed times and failed yes/no checks still give 0.
return report.AllWithinBudget ? 0 : 1;
