/*
 * Turns the command line into help, the version, a benchmark run or the game, and hands the result
 * back as the exit code; here 2 means bad arguments or no window for the benchmark, 1 a failed
 * verdict.
 */
using Mowfield.Desktop;
using Mowfield.Desktop.Diagnostics;
using Mowfield.Desktop.Platform;

var catalogue = DesktopCatalogue.Create();

var options = LaunchOptions.Parse(args, catalogue, out var error);
if (options == null)
{
    Console.Error.WriteLine($"mowfield: {error}");
    return 2;
}
if (options.ShowHelp)
{
    return LaunchOptions.CreateCommand().Parse(["--help"]).Invoke();
}
if (options.ShowVersion)
{
    Console.WriteLine($"mowfield {LaunchOptions.Version}");
    return 0;
}
if (options.Benchmark)
{
    if (DisplayProbe.WhyNoWindow(Environment.GetEnvironmentVariable("DISPLAY"), DisplayProbe.Patience) is { } noWindow)
    {
        Console.Error.WriteLine($"mowfield: {noWindow}");
        return 2;
    }
    var verdict = new BenchmarkVerdict();
    var grass = GrassBenchmark.Run(options, verdict);
    // A non-zero code skips the benchmarks after it and becomes the exit code; the shared verdict
    // is read only once all three have returned 0.
    var menu = grass != 0 ? grass : MenuBenchmark.Run(options, verdict);
    var story = menu != 0 ? menu : StoryBenchmark.Run(options, verdict);
    if (story != 0)
    {
        return story;
    }
    if (verdict.Failure is { } missed)
    {
        Console.Error.WriteLine($"mowfield: {missed}");
        return 1;
    }
    return 0;
}
return new DesktopApp(options, catalogue).Run();
