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
    Console.WriteLine("usage: dotnet run -c Release --project bench/Mowfield.Bench -- [workload [argument] ...]");
    foreach (var w in workloads)
    {
        Console.WriteLine($"  {w.Name,-12} {w.Description}");
    }
    return 0;
}

var chosen = new List<IWorkload>();
foreach (var name in args)
{
    var match = workloads.FirstOrDefault(w => w.Name == name);
    if (match == null && chosen.Count > 0 && chosen[^1].Accept(name))
    {
        continue;
    }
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
if (chosen.Count == 0)
{
    chosen = workloads;
}

var report = new Report();
foreach (var w in chosen)
{
    report.CurrentWorkload = w.Name;
    Console.Error.WriteLine($"running {w.Name}...");
    w.Run(report);
}
report.Print(Console.Out);
return report.AllWithinBudget ? 0 : 1;
