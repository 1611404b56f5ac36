using Mowfield.Content;
using Mowfield.Desktop;
using Mowfield.Desktop.Diagnostics;

var catalogue = MowfieldContent.CreateCatalogue();
DiagnosticsRoom.Register(catalogue);
GrassField.Register(catalogue);
CharacterRoom.Register(catalogue);
DiagnosticsStory.Register(catalogue);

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
if (options.Benchmark)
{
    return GrassBenchmark.Run(options);
}
return new DesktopApp(options, catalogue).Run();
