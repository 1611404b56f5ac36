/*
 * Turns the command-line arguments into an immutable settings record, or into null and an error
 * text about the first problem found. Parse lets System.CommandLine split the arguments, answers
 * help and version early, then checks one option after another, copying the record with each
 * accepted value. The order matters: the frame limit has to be known before screenshots are
 * compared with it, and the script file is read last, once the rest has passed. The helpers below
 * it resolve the data folder, vet screenshot paths, read the script and parse the window size.
 */
using System.CommandLine;
using System.Globalization;
using System.Reflection;
using System.Text;
using Mowfield.Content.Story;
using Mowfield.Desktop.Input;
using Mowfield.Desktop.Platform;
using Mowfield.Engine.Scenes;

namespace Mowfield.Desktop;

/// <summary>What the command line asked for, checked: a scene in the catalogue, a sane window, readable files.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// The --window help text repeats 540x960 by hand, so a change here has to be made there too.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Scripts longer than this are not scripts; the run refuses them instead of reading on.</summary>
    public const long MaxScriptBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Null when --scene was not given; otherwise a name Parse has found in the catalogue.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>A story level to select before the first scene (stored, as the level list would).</summary>
    public int? Level { get; init; }
    /// <summary>The data folder: the one given, else the default one; only a benchmark run has none.</summary>
    public string? DataDir { get; init; }

    /// <summary>The seed asked for; without one the program seeds from the clock (and logs it).</summary>
    public int? Seed { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Frames per second the window aims at.</summary>
    public int Fps { get; init; } = 60;
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit was asked for; otherwise 1 or more.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Kept in command-line order, not sorted by frame. After Parse each frame is at least 1 and
    /// not beyond Frames when that is set.
    /// </summary>
    public IReadOnlyList<(string File, int Frame)> Screenshots { get; init; } = [];
    /// <summary>
    /// Already sorted by frame, as InputScript.Parse returns it; empty without --script.
    /// </summary>
    public IReadOnlyList<ScriptEvent> Script { get; init; } = [];
    public bool ResetProgress { get; init; }
    public bool Benchmark { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }

    /// <summary>The program's version, as --version prints it.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(LaunchOptions).Assembly;
            // Falls back from the informational version to the assembly version and then to "0",
            // so the result is never null.
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "0";
            // The build appends "+" and the source revision; players want the number.
            var plus = version.IndexOf('+');
            // For example "1.4.0+3fa9" gives "1.4.0"; a version without a plus is returned whole.
            return plus >= 0 ? version[..plus] : version;
        }
    }

    /// <summary>The last frame the run needs (screenshots, --frames); null runs until the window closes.</summary>
    public int? LastFrame
    {
        get
        {
            int? last = Frames;
            foreach (var (_, frame) in Screenshots)
            {
                // With no --frames and screenshots at 120 and 30, last goes from null to Max(0,
                // 120) = 120 and stays there. With --frames 200 it stays 200, since Parse refuses
                // screenshots after the last frame.
                last = Math.Max(last ?? 0, frame);
            }
            return last;
        }
    }

    /// <summary>
    /// The same option objects are used to build the command and to look up its results, so an
    /// option has to be added to CreateCommand's list as well as declared here. Numbers and sizes
    /// are declared as strings so that Parse can do the checking and word the error itself; a null
    /// string then means the option was not given.
    /// </summary>
    private static readonly Option<string> SceneOption = new("--scene") { Description = "scene to start in (default: the first scene of the catalogue)" };
    private static readonly Option<string> LevelOption = new("--level") { Description = "story level to select before starting (stored as the selected level; MorvixGameplay plays it)" };
    private static readonly Option<string> DataDirOption = new("--data-dir") { Description = "folder for the stored progress (default: $XDG_DATA_HOME/mowfield, else $HOME/.local/share/mowfield)" };
    private static readonly Option<string> SeedOption = new("--seed") { Description = "seed of the game's random numbers (default: from the clock; the log says which)" };
    private static readonly Option<string> WindowOption = new("--window") { Description = "window size as WxH (default 540x960)" };
    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "run without a window at a fixed 60 frames a second (needs --frames)" };
    private static readonly Option<string> FpsOption = new("--fps") { Description = "frames per second the window aims at (default 60)" };
    private static readonly Option<string> FramesOption = new("--frames") { Description = "number of frames to run, then exit" };
    private static readonly Option<string[]> ScreenshotOption = new("--screenshot") { Description = "save a PNG (FILE.png) of the window at the matching --at-frame (may repeat)" };
    private static readonly Option<string[]> AtFrameOption = new("--at-frame") { Description = "frame of the matching --screenshot" };
    private static readonly Option<string> ScriptOption = new("--script") { Description = "file of timed input events" };
    private static readonly Option<bool> ResetOption = new("--reset-progress") { Description = "delete the stored progress before starting" };
    private static readonly Option<bool> BenchmarkOption = new("--benchmark") { Description = "time the drawing of grass fields, the story menu and a story level against their budgets" };

    /// <summary>
    /// Builds a fresh root command on each call around the shared option objects.
    /// </summary>
    public static RootCommand CreateCommand()
    {
        var root = new RootCommand("Mowfield: cut the grass, collect gems.");
        foreach (var o in new Option[] { SceneOption, LevelOption, DataDirOption, SeedOption, WindowOption, HeadlessOption, FpsOption, FramesOption, ScreenshotOption, AtFrameOption, ScriptOption, ResetOption, BenchmarkOption })
        {
            root.Options.Add(o);
        }
        return root;
    }

    /// <summary>Parses and checks the arguments; on failure <paramref name="error"/> is one line saying what is wrong.</summary>
    /// <param name="environment">reads an environment variable (tests give their own; null: the process's)</param>
    public static LaunchOptions? Parse(string[] args, SceneCatalogue catalogue, out string? error, Func<string, string?>? environment = null)
    {
        error = null;
        environment ??= Environment.GetEnvironmentVariable;
        var root = CreateCommand();
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Only the first parse error is passed on, to keep the report to one line.
            error = result.Errors[0].Message;
            return null;
        }
        // Looks at the raw arguments, and the first help or version switch found decides.
        // Returning here, before the data folder is resolved, lets both work where neither HOME
        // nor XDG_DATA_HOME is set.
        foreach (var a in args)
        {
            if (a is "--help" or "-h" or "-?")
            {
                return new LaunchOptions { ShowHelp = true };
            }
            if (a is "--version")
            {
                return new LaunchOptions { ShowVersion = true };
            }
        }

        var options = new LaunchOptions
        {
            Headless = result.GetValue(HeadlessOption),
            ResetProgress = result.GetValue(ResetOption),
            Benchmark = result.GetValue(BenchmarkOption),
        };
        // A benchmark run skips this step altogether, so DataDir stays null and a missing HOME
        // does not stop it.
        if (!options.Benchmark)
        {
            // Whether the option was present is passed apart from its value, so that an empty
            // --data-dir is refused instead of quietly falling back to the default folder.
            var dataDir = ResolveDataDir(result.GetResult(DataDirOption) != null, result.GetValue(DataDirOption), environment, out error);
            if (dataDir == null)
            {
                return null;
            }
            options = options with { DataDir = dataDir };
        }

        if (result.GetValue(SceneOption) is { } scene)
        {
            if (!catalogue.Contains(scene))
            {
                // Lists the catalogue's scene names, so the user can correct the name from the
                // message alone.
                error = $"unknown scene {InputScript.Quote(scene)}; known scenes: {string.Join(", ", catalogue.Scenes.Select(s => s.Name))}";
                return null;
            }
            options = options with { Scene = scene };
        }
        if (result.GetValue(LevelOption) is { } levelText)
        {
            // Being a number is not enough: the id must also be one StoryLevels knows. The
            // invariant culture makes parsing independent of the machine's language settings.
            if (!int.TryParse(levelText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || StoryLevels.Find(level) == null)
            {
                error = $"--level wants a story level id ({StoryLevels.All[0].Id}-{StoryLevels.FinalLevelId}), not {InputScript.Quote(levelText)}";
                return null;
            }
            options = options with { Level = level };
        }
        if (result.GetValue(SeedOption) is { } seedText)
        {
            // Any int is accepted, zero and negative numbers included.
            if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            {
                error = $"--seed wants a whole number, not {InputScript.Quote(seedText)}";
                return null;
            }
            options = options with { Seed = seed };
        }
        if (result.GetValue(WindowOption) is { } windowText)
        {
            if (!TryParseSize(windowText, out var w, out var h))
            {
                // These limits are written out by hand and have to match the ones tested in
                // TryParseSize.
                error = $"--window wants WxH between 160x160 and 7680x4320, not {InputScript.Quote(windowText)}";
                return null;
            }
            options = options with { Width = w, Height = h };
        }
        if (result.GetValue(FpsOption) is { } fpsText)
        {
            // The range test runs only if parsing succeeded, so text that is no number and a
            // number such as 0 or 1001 end in the same message.
            if (!int.TryParse(fpsText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) || fps is < 1 or > 1000)
            {
                error = $"--fps wants frames per second between 1 and 1000, not {InputScript.Quote(fpsText)}";
                return null;
            }
            options = options with { Fps = fps };
        }
        if (result.GetValue(FramesOption) is { } framesText)
        {
            if (!int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1)
            {
                error = $"--frames wants a number of frames (1 or more), not {InputScript.Quote(framesText)}";
                return null;
            }
            options = options with { Frames = frames };
        }
        var shots = result.GetValue(ScreenshotOption) ?? [];
        var ats = result.GetValue(AtFrameOption) ?? [];
        // Screenshots and frames are matched by position: the first --screenshot goes with the
        // first --at-frame, wherever they stand on the command line. Unequal counts would leave
        // one without a partner, and the loop below indexes both arrays with the same i.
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
                error = $"--at-frame wants a frame number (1 or more), not {InputScript.Quote(ats[i])}";
                return null;
            }
            if (WhyNotScreenshot(shots[i]) is { } why)
            {
                error = $"cannot write the screenshot {InputScript.Quote(shots[i], InputScript.PathLength)}: {why}";
                return null;
            }
            // The last frame itself is allowed: with --frames 100, a screenshot at 100 passes and
            // one at 101 is refused. Without --frames there is nothing to compare with.
            if (options.Frames is { } lastFrame && at > lastFrame)
            {
                error = $"--at-frame {at} comes after the last frame (--frames {lastFrame}); the screenshot would never be taken";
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
        // A headless run has no window to close, and screenshots were refused just above, so
        // --frames is the one thing left that can give LastFrame a value.
        if (options.Headless && options.Frames == null)
        {
            error = "--headless needs --frames N";
            return null;
        }
        if (result.GetValue(ScriptOption) is { } scriptPath)
        {
            var text = ReadScript(scriptPath, out error);
            if (text == null)
            {
                return null;
            }
            try
            {
                options = options with { Script = InputScript.Parse(text) };
            }
            catch (FormatException e)
            {
                error = $"script {InputScript.Quote(scriptPath, InputScript.PathLength)} {e.Message}";
                return null;
            }
        }
        return options;
    }

    /// <summary>
    /// The data folder: the one given (never empty: an empty one would be the working folder), else
    /// $XDG_DATA_HOME/mowfield, else $HOME/.local/share/mowfield. Null, with the reason, when
    /// neither gives an absolute folder.
    /// </summary>
    public static string? ResolveDataDir(bool given, string? dataDir, Func<string, string?> environment, out string? error)
    {
        error = null;
        if (given)
        {
            if (string.IsNullOrWhiteSpace(dataDir))
            {
                error = "--data-dir wants a folder, not an empty name";
                return null;
            }
            // Returned as given, so a relative folder is accepted here, unlike one from the
            // environment variables.
            return dataDir;
        }
        // A relative XDG_DATA_HOME is to be ignored; a relative or missing HOME has no folder to offer.
        var xdg = environment("XDG_DATA_HOME");
        // With XDG_DATA_HOME=/data the result is /data/mowfield; with the relative value "data"
        // the search moves on to HOME.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "mowfield");
        }
        var home = environment("HOME");
        if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home))
        {
            return Path.Combine(home, ".local", "share", "mowfield");
        }
        error = "no folder for the stored progress: neither XDG_DATA_HOME nor HOME names one; give --data-dir DIR";
        return null;
    }

    /// <summary>
    /// Shared by both size errors in ReadScript and worked out from the constant, so the text
    /// follows it: "4 MiB (4,194,304 bytes)".
    /// </summary>
    private static string ScriptLimit => $"a script may be at most {MaxScriptBytes / (1024 * 1024)} MiB ({MaxScriptBytes.ToString("N0", CultureInfo.InvariantCulture)} bytes)";

    /// <summary>
    /// Why a screenshot could not be written to <paramref name="file"/>, found before the window
    /// opens: the picture is a PNG, so the name says so, and it names a file in a folder that exists.
    /// </summary>
    private static string? WhyNotScreenshot(string file)
    {
        // The trailing separator tests also catch a folder name that does not exist yet, such as
        // "shots/", which Directory.Exists alone would miss.
        if (Directory.Exists(file) || file.EndsWith('/') || file.EndsWith(Path.DirectorySeparatorChar))
        {
            return "it names a folder; give a file name ending in .png";
        }
        // Only the last extension counts and its case does not: "a.PNG" passes, while "a.png.txt"
        // and a bare "a" are refused.
        if (!string.Equals(Path.GetExtension(file), ".png", StringComparison.OrdinalIgnoreCase))
        {
            return "a screenshot is a PNG; give a file name ending in .png";
        }
        // The path is made absolute first: for a bare "shot.png", GetDirectoryName would give an
        // empty string, which Directory.Exists reports as missing, instead of the working folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null && !Directory.Exists(folder))
        {
            return "its folder does not exist";
        }
        return null;
    }

    /// <summary>Reads a script whole, if it is a regular file of a script's size; else null and why.</summary>
    private static string? ReadScript(string path, out string? error)
    {
        error = null;
        var name = InputScript.Quote(path, InputScript.PathLength);
        // Checked before opening, so that something other than a regular file is turned away
        // without being read; the same call supplies the size for the next test.
        if (!FileKind.IsRegularFile(path, out var size, out var why))
        {
            error = $"cannot read the script {name}: {why}";
            return null;
        }
        if (size > MaxScriptBytes)
        {
            error = $"cannot read the script {name}: it is {size.ToString("N0", CultureInfo.InvariantCulture)} bytes; {ScriptLimit}";
            return null;
        }
        try
        {
            // Read no more than the limit allows, should the file grow meanwhile.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // One byte more than the limit is the whole trick: if that last byte gets filled, the
            // file is too long, and a script of exactly the limit still passes.
            var buffer = new byte[MaxScriptBytes + 1];
            var read = 0;
            int n;
            // A single Read may return fewer bytes than asked for, so it repeats until it returns
            // 0 at the end of the file or the buffer is full.
            while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0)
            {
                read += n;
            }
            if (read > MaxScriptBytes)
            {
                error = $"cannot read the script {name}: it grew past {MaxScriptBytes.ToString("N0", CultureInfo.InvariantCulture)} bytes while being read; {ScriptLimit}";
                return null;
            }
            // Editors that save "UTF-8 with BOM" put the mark first; it is not part of the first line.
            var bom = Encoding.UTF8.Preamble;
            // Only the bytes actually read are compared, so an empty or very short file simply has
            // no mark and skip is 0. With a mark, skip is 3.
            var skip = buffer.AsSpan(0, read).StartsWith(bom) ? bom.Length : 0;
            // Bytes that are not valid UTF-8 become replacement characters instead of raising an
            // exception, so such a script fails, if at all, in InputScript.Parse with a line
            // number.
            return new UTF8Encoding(false).GetString(buffer, skip, read - skip);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Failures expected from opening or reading become an error text; other exceptions
            // pass through to the caller.
            error = $"cannot read the script {name}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Reads a size such as "800x600" or " 800X600 ", ignoring case and outer spaces. "800x" and
    /// "800x600x2" fail, and NumberStyles.None also rules out signs and inner spaces, as in "800 x
    /// 600". The outputs mean something only when the result is true: "100x600" returns false but
    /// leaves width at 100.
    /// </summary>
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
