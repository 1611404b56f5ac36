using System.CommandLine;
using System.Globalization;
using Mowfield.Desktop.Input;
using Mowfield.Engine;

namespace Mowfield.Desktop;

/// <summary>What the command line asked for, checked: a scene in the catalogue, a sane window, readable files.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public IReadOnlyList<(string File, int Frame)> Screenshots { get; init; } = [];
    public IReadOnlyList<ScriptEvent> Script { get; init; } = [];
    public bool ResetProgress { get; init; }
    public bool Benchmark { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>The last frame the run needs (screenshots, --frames); null runs until the window closes.</summary>
    public int? LastFrame
    {
        get
        {
            int? last = Frames;
            foreach (var (_, frame) in Screenshots)
            {
                last = Math.Max(last ?? 0, frame);
            }
            return last;
        }
    }

    private static readonly Option<string> SceneOption = new("--scene") { Description = "scene to start in (default: the first scene of the catalogue)" };
    private static readonly Option<string> DataDirOption = new("--data-dir") { Description = "folder for the stored progress (default: $XDG_DATA_HOME/mowfield)" };
    private static readonly Option<string> SeedOption = new("--seed") { Description = "seed of the game's random numbers" };
    private static readonly Option<string> WindowOption = new("--window") { Description = "window size as WxH (default 540x960)" };
    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "run without a window at a fixed 60 frames a second (needs --frames)" };
    private static readonly Option<string> FramesOption = new("--frames") { Description = "number of frames to run, then exit" };
    private static readonly Option<string[]> ScreenshotOption = new("--screenshot") { Description = "save a PNG of the window at the matching --at-frame (may repeat)" };
    private static readonly Option<string[]> AtFrameOption = new("--at-frame") { Description = "frame of the matching --screenshot" };
    private static readonly Option<string> ScriptOption = new("--script") { Description = "file of timed input events" };
    private static readonly Option<bool> ResetOption = new("--reset-progress") { Description = "delete the stored progress before starting" };
    private static readonly Option<bool> BenchmarkOption = new("--benchmark") { Description = "draw grass fields of several sizes and print frames per second" };

    public static RootCommand CreateCommand()
    {
        var root = new RootCommand("Mowfield: cut the grass, collect gems.");
        foreach (var o in new Option[] { SceneOption, DataDirOption, SeedOption, WindowOption, HeadlessOption, FramesOption, ScreenshotOption, AtFrameOption, ScriptOption, ResetOption, BenchmarkOption })
        {
            root.Options.Add(o);
        }
        return root;
    }

    /// <summary>Parses and checks the arguments; on failure <paramref name="error"/> is one line saying what is wrong.</summary>
    public static LaunchOptions? Parse(string[] args, SceneCatalogue catalogue, out string? error)
    {
        error = null;
        var root = CreateCommand();
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        foreach (var a in args)
        {
            if (a is "--help" or "-h" or "-?")
            {
                return new LaunchOptions { ShowHelp = true };
            }
        }

        var options = new LaunchOptions
        {
            Headless = result.GetValue(HeadlessOption),
            ResetProgress = result.GetValue(ResetOption),
            Benchmark = result.GetValue(BenchmarkOption),
            DataDir = result.GetValue(DataDirOption),
        };

        if (result.GetValue(SceneOption) is { } scene)
        {
            if (!catalogue.Contains(scene))
            {
                error = $"unknown scene \"{scene}\"; known scenes: {string.Join(", ", catalogue.Scenes.Select(s => s.Name))}";
                return null;
            }
            options = options with { Scene = scene };
        }
        if (result.GetValue(SeedOption) is { } seedText)
        {
            if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            {
                error = $"--seed wants a whole number, not \"{seedText}\"";
                return null;
            }
            options = options with { Seed = seed };
        }
        if (result.GetValue(WindowOption) is { } windowText)
        {
            if (!TryParseSize(windowText, out var w, out var h))
            {
                error = $"--window wants WxH between 160x160 and 7680x4320, not \"{windowText}\"";
                return null;
            }
            options = options with { Width = w, Height = h };
        }
        if (result.GetValue(FramesOption) is { } framesText)
        {
            if (!int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
            {
                error = $"--frames wants a number of frames (1 or more), not \"{framesText}\"";
                return null;
            }
            options = options with { Frames = frames };
        }
        var shots = result.GetValue(ScreenshotOption) ?? [];
        var ats = result.GetValue(AtFrameOption) ?? [];
        if (shots.Length != ats.Length)
        {
            error = "each --screenshot FILE needs its own --at-frame N";
            return null;
        }
        var pairs = new List<(string, int)>();
        for (var i = 0; i < shots.Length; i++)
        {
            if (!int.TryParse(ats[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var at) || at < 1)
            {
                error = $"--at-frame wants a frame number (1 or more), not \"{ats[i]}\"";
                return null;
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(shots[i]));
            if (folder != null && !Directory.Exists(folder))
            {
                error = $"cannot write the screenshot \"{shots[i]}\": its folder does not exist";
                return null;
            }
            pairs.Add((shots[i], at));
        }
        options = options with { Screenshots = pairs };
        if (options.Headless && options.Screenshots.Count > 0)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }
        if (options.Headless && options.Frames == null)
        {
            error = "--headless needs --frames N";
            return null;
        }
        if (result.GetValue(ScriptOption) is { } scriptPath)
        {
            string text;
            try
            {
                text = File.ReadAllText(scriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"cannot read the script \"{scriptPath}\": {e.Message}";
                return null;
            }
            try
            {
                options = options with { Script = InputScript.Parse(text) };
            }
            catch (FormatException e)
            {
                error = $"script \"{scriptPath}\" {e.Message}";
                return null;
            }
        }
        return options;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 7680 && height is >= 160 and <= 4320;
    }
}
