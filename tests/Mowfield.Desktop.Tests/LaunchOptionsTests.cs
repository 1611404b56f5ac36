/*
 * Checks how command-line arguments become launch options, how an input script's text becomes
 * events, and how those events act once applied to the desktop input. Parsing either returns the
 * options with a null error or returns null with one line of explanation, so the tests look at
 * both results. The option tests share a scene catalogue and a temporary folder, which xUnit
 * builds afresh for each test case and disposes of afterwards. The script tests work in memory:
 * text goes through InputScript, and hand-made events go through DesktopInput, where Apply queues
 * up changes that become visible at the next Update.
 */
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Desktop.Input;
using Mowfield.Engine.Scenes;

namespace Mowfield.Desktop.Tests;

public class LaunchOptionsTests : IDisposable
{
    private readonly SceneCatalogue _catalogue = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-options").FullName;

    /// <summary>
    /// Scene names given to --scene are checked against this catalogue, so "Nowhere" is refused in
    /// a later test. The extra name GamePlay is the spelling the first test passes, and it expects
    /// that same spelling back in the options.
    /// </summary>
    public LaunchOptionsTests()
    {
        _catalogue.Add("MainMenu", 0, _ => { });
        _catalogue.Add("Gameplay", 1, _ => { }, "GamePlay");
        DiagnosticsRoom.Register(_catalogue);
    }

    /// <summary>
    /// The recursive delete removes the symbolic link that one test puts here without following it
    /// to its target.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EveryOptionIsReadAndScreenshotsPairWithTheirFramesInOrder()
    {
        var script = Path.Combine(_folder, "input.txt");
        // Frame 5 is written before frame 3 on purpose: the last assertion expects 3, 5, which
        // shows the events are sorted by frame and not kept in file order.
        File.WriteAllText(script, "5 pointer down 10 20\n3 key down W\n");
        var shotA = Path.Combine(_folder, "a.png");
        var shotB = Path.Combine(_folder, "b.png");
        var o = LaunchOptions.Parse(
            ["--scene", "GamePlay", "--data-dir", _folder, "--seed", "42", "--window", "960x540", "--frames", "90",
             "--screenshot", shotA, "--at-frame", "10", "--screenshot", shotB, "--at-frame", "30", "--script", script, "--reset-progress"],
            _catalogue, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("GamePlay", o.Scene);
        Assert.Equal(_folder, o.DataDir);
        Assert.Equal(42, o.Seed);
        Assert.Equal((960, 540), (o.Width, o.Height));
        Assert.True(o.ResetProgress);
        Assert.Equal([(shotA, 10), (shotB, 30)], o.Screenshots);
        Assert.Equal(90, o.LastFrame);
        Assert.Equal([3, 5], o.Script.Select(e => e.Frame));
    }

    [Fact]
    public void WithNoArgumentsTheWindowIsAPortraitPhone()
    {
        var o = LaunchOptions.Parse([], _catalogue, out var error);
        Assert.Null(error);
        Assert.Equal((540, 960), (o!.Width, o.Height));
        Assert.Null(o.Scene);
        Assert.Null(o.LastFrame);
        // No seed asked for: the program takes one from the clock.
        Assert.Null(o.Seed);
    }

    [Fact]
    public void VersionAsksForTheVersionAndNothingElse()
    {
        var o = LaunchOptions.Parse(["--version"], _catalogue, out var error);
        Assert.Null(error);
        Assert.True(o!.ShowVersion);
        // The pattern has no end anchor, so a suffix after the three numbers is accepted, as in
        // 1.2.3-beta.
        Assert.Matches(@"^\d+\.\d+\.\d+", LaunchOptions.Version);
    }

    /// <summary>
    /// An XDG folder that is missing, empty or relative is passed over in favour of HOME:
    /// "relative/xdg" with "/home/p" gives "/home/p/.local/share/mowfield". Only when HOME is
    /// unusable too is the launch refused, and the last column is then a word the error must
    /// contain.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> DataFolders => new()
    {
        // XDG_DATA_HOME, HOME, the folder chosen (null: refused)
        { "/xdg", "/home/p", "/xdg/mowfield", null },
        { null, "/home/p", "/home/p/.local/share/mowfield", null },
        { "relative/xdg", "/home/p", "/home/p/.local/share/mowfield", null },
        { "", "/home/p", "/home/p/.local/share/mowfield", null },
        { null, null, null, "HOME" },
        { null, "", null, "HOME" },
        { "relative", "also/relative", null, "HOME" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void TheDefaultDataFolderNeedsAnAbsoluteXdgOrHomeFolder(string? xdg, string? home, string? chosen, string? complaint)
    {
        // Stands in for the real environment, so the result does not depend on the machine running
        // the tests. Names other than these two read as unset.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        var o = LaunchOptions.Parse(["--headless", "--frames", "1"], _catalogue, out var error, Env);
        Assert.Equal(chosen, o?.DataDir);
        if (complaint != null)
        {
            // The message has to name both the variable that is unusable and the option that makes
            // it unnecessary.
            Assert.Contains(complaint, error);
            Assert.Contains("--data-dir", error);
        }
        // A folder given on the command line needs no environment.
        Assert.Equal(_folder, LaunchOptions.Parse(["--data-dir", _folder], _catalogue, out _, Env)!.DataDir);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void AnEmptyDataFolderIsRefusedRatherThanTheWorkingFolderUsed(string dataDir)
    {
        Assert.Null(LaunchOptions.Parse(["--data-dir", dataDir], _catalogue, out var error));
        Assert.Contains("--data-dir", error);
    }

    /// <summary>
    /// Reading a pipe with no writer blocks, and reading /dev/zero never ends, so the kind of file
    /// has to be settled before its content is read. The symbolic link shows that the check looks
    /// at the target and not at the link.
    /// </summary>
    [Fact]
    public async Task AScriptMustBeARegularFileOfAScriptSize()
    {
        var fifo = Path.Combine(_folder, "fifo");
        File.CreateSymbolicLink(Path.Combine(_folder, "zero"), "/dev/zero");
        var huge = Path.Combine(_folder, "huge.txt");
        using (var f = File.Create(huge))
        {
            // SetLength gives the file its size without writing the content. One byte over the
            // limit, 4,194,304 + 1, is the smallest size that must be refused.
            f.SetLength(LaunchOptions.MaxScriptBytes + 1);
        }
        // mkfifo returns 0 on success; without this check a missing pipe would make the first case
        // fail for another reason.
        Assert.Equal(0, Mkfifo(fifo));
        var large = Path.Combine(_folder, "large.txt");
        using (var f = File.Create(large))
        {
            f.SetLength(5_000_000);
        }
        foreach (var (path, fragment) in new[]
        {
            (fifo, "not a regular file"), ("/dev/zero", "not a regular file"), (Path.Combine(_folder, "zero"), "not a regular file"),
            (huge, "it is 4,194,305 bytes; a script may be at most 4 MiB (4,194,304 bytes)"),
            (large, "it is 5,000,000 bytes; a script may be at most 4 MiB (4,194,304 bytes)"),
            (_folder, "folder"),
        })
        {
            // Parse blocks its thread, so it runs on the pool where the wait can be given a limit.
            // If a path is wrongly accepted, the text "accepted" reaches the assertion and shows
            // up in its failure message.
            var parse = Task.Run(() => LaunchOptions.Parse(["--script", path], _catalogue, out var error) == null ? error : "accepted");
            // A hang here is the fault itself: WaitAsync turns it into a failure.
            Assert.Contains(fragment, await parse.WaitAsync(TimeSpan.FromSeconds(20)));
        }
    }

    /// <summary>
    /// C# has no octal literals: 0x180 is octal 600, read and write for the owner only.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, uint mode = 0x180);

    [Fact]
    public void ABadScriptLineIsQuotedShortAndEscaped()
    {
        var script = Path.Combine(_folder, "long.txt");
        // The bad line mixes terminal control sequences with a million characters, so printing it
        // raw would disturb the terminal and flood it.
        File.WriteAllText(script, "1 key down W\n5 \u001b[2J\u001b]0;owned\u0007" + new string('x', 1_000_000) + "\n");
        LaunchOptions.Parse(["--script", script], _catalogue, out var error);
        Assert.NotNull(error);
        Assert.Contains("line 2", error);
        // The script's path may appear in the message and its length varies by machine, so it is
        // added to the allowance.
        Assert.True(error.Length < 200 + script.Length, $"{error.Length} characters");
        Assert.DoesNotContain('\u001b', error);
        Assert.DoesNotContain('\u0007', error);
        Assert.Contains("\\u001b[2J", error);
        Assert.EndsWith("...\"", error);
    }

    /// <summary>
    /// The first value is a fragment the error must contain and the rest are the arguments. "/tmp"
    /// and "pictures.png/" must be reported as folders, the second by its trailing slash even
    /// though its name has the right ending. In the last row frame 5 fits within 10 frames and only
    /// frame 11 is at fault, so each screenshot has to be checked, not just the first.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized", "--bogus")]
    [InlineData("unknown scene", "--scene", "Nowhere")]
    [InlineData("--window", "--window", "540")]
    [InlineData("--window", "--window", "0x960")]
    [InlineData("--window", "--window", "-540x960")]
    [InlineData("--window", "--window", "99999x960")]
    [InlineData("--seed", "--seed", "abc")]
    [InlineData("--level", "--level", "abc")]
    [InlineData("--level", "--level", "99")]
    [InlineData("--frames", "--headless", "--frames", "0")]
    [InlineData("needs --frames", "--headless")]
    [InlineData("--at-frame", "--screenshot", "x.png")]
    [InlineData("--at-frame", "--screenshot", "x.png", "--at-frame", "soon")]
    [InlineData("folder does not exist", "--screenshot", "/no/such/folder/x.png", "--at-frame", "3")]
    [InlineData("a screenshot is a PNG; give a file name ending in .png", "--screenshot", "shot", "--at-frame", "3")]
    [InlineData("a screenshot is a PNG; give a file name ending in .png", "--screenshot", "shot.jpg", "--at-frame", "3")]
    [InlineData("it names a folder", "--screenshot", "/tmp", "--at-frame", "3")]
    [InlineData("it names a folder", "--screenshot", "pictures.png/", "--at-frame", "3")]
    [InlineData("cannot read the script", "--script", "/no/such/script.txt")]
    [InlineData("after the last frame", "--frames", "100", "--screenshot", "x.png", "--at-frame", "300")]
    [InlineData("after the last frame", "--headless", "--frames", "10", "--screenshot", "x.png", "--at-frame", "5", "--screenshot", "y.png", "--at-frame", "11")]
    public void BadArgumentsGiveOneLineSayingWhatIsWrong(string fragment, params string[] args)
    {
        var o = LaunchOptions.Parse(args, _catalogue, out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(fragment, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void AScriptSavedWithAByteOrderMarkReadsAsWithoutOne()
    {
        var script = Path.Combine(_folder, "bom.txt");
        File.WriteAllText(script, "10 pointer down 270 830\n13 pointer up 270 830\n", new System.Text.UTF8Encoding(true));
        // Proves the mark really was written; otherwise the test would pass without testing
        // anything. Left in place, the mark would sit in front of the first frame number.
        Assert.Equal(0xEF, File.ReadAllBytes(script)[0]);
        var o = LaunchOptions.Parse(["--script", script], _catalogue, out var error);
        Assert.Null(error);
        Assert.Equal([10, 13], o!.Script.Select(e => e.Frame));
    }

    [Fact]
    public void AScriptWithABadLineNamesTheLine()
    {
        var script = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(script, "# warm up\n2 key down W\n4 pointer down ten 20\n");
        LaunchOptions.Parse(["--script", script], _catalogue, out var error);
        Assert.Contains("line 3", error);
    }
}

public class InputScriptTests
{
    /// <summary>
    /// The two events of frame 10 must stay down, then move, so the sort has to be stable. Values
    /// outside -1 to 1 are clamped: joystick -2 becomes -1 and pad axis 1.5 becomes 1, carried in
    /// X. Key and button names keep the case they were written in.
    /// </summary>
    [Fact]
    public void EventsAreReadInFrameOrderKeepingTheWrittenOrderWithinAFrame()
    {
        var events = InputScript.Parse("""
            # a click on the button, then drive forward
            10 pointer down 135.5 300
            10 pointer move 140 300
            12 pointer up 140 300
            2 key down W
            30 key up w
            40 joystick 0.5 -2 # half right, full back
            # 50 key down S
            41 pad down A
            42 pad axis LY 1.5
            43 pad up a
            """);
        Assert.Equal(
            [
                new ScriptEvent(2, ScriptEventKind.KeyDown, "W", default),
                new ScriptEvent(10, ScriptEventKind.PointerDown, "", new(135.5f, 300)),
                new ScriptEvent(10, ScriptEventKind.PointerMove, "", new(140, 300)),
                new ScriptEvent(12, ScriptEventKind.PointerUp, "", new(140, 300)),
                new ScriptEvent(30, ScriptEventKind.KeyUp, "w", default),
                new ScriptEvent(40, ScriptEventKind.Joystick, "", new(0.5f, -1f)),
                new ScriptEvent(41, ScriptEventKind.PadDown, "A", default),
                new ScriptEvent(42, ScriptEventKind.PadAxis, "LY", new(1f, 0f)),
                new ScriptEvent(43, ScriptEventKind.PadUp, "a", default),
            ],
            events);
    }

    /// <summary>
    /// Frames start at 1, so 0 is refused. "NaN" is text that .NET can parse as a float, so it
    /// needs its own refusal, and "# W" is cut off as a comment, which leaves no key name.
    /// </summary>
    [Theory]
    [InlineData("key down W")]
    [InlineData("0 key down W")]
    [InlineData("5 key press W")]
    [InlineData("5 key down NoSuchKey")]
    [InlineData("5 pointer down 10")]
    [InlineData("5 pointer down 10 NaN")]
    [InlineData("5 mouse down 10 10")]
    [InlineData("5 key down # W")]
    [InlineData("5 pad down Z")]
    [InlineData("5 pad down 3")]
    [InlineData("5 pad axis LZ 0.5")]
    [InlineData("5 pad axis LX")]
    [InlineData("5 pad press A")]
    public void MalformedLinesAreRefused(string line) =>
        Assert.Throws<FormatException>(() => InputScript.Parse(line));

    /// <summary>
    /// The limit is 40 characters: the 40-digit text comes back whole, while the 41-digit one keeps
    /// its first 40 and gains "...". U+202E is not a control character to .NET, yet it must be
    /// escaped because it reverses how the text after it is displayed.
    /// </summary>
    [Theory]
    [InlineData("5 key down W", "\"5 key down W\"")]
    [InlineData("say \"hi\" \\ bye", "\"say \\\"hi\\\" \\\\ bye\"")]
    [InlineData("\u001b[31mred\u0007\tx\r", "\"\\u001b[31mred\\u0007\\tx\\r\"")]
    [InlineData("right\u202eto left", "\"right\\u202eto left\"")]
    [InlineData("0123456789012345678901234567890123456789", "\"0123456789012345678901234567890123456789\"")]
    [InlineData("01234567890123456789012345678901234567890", "\"0123456789012345678901234567890123456789...\"")]
    public void QuotedExcerptsAreShortEscapedAndOneLine(string text, string quoted) =>
        Assert.Equal(quoted, InputScript.Quote(text));

    [Fact]
    public void AScriptedPressAndReleaseInOneFrameStillClicksOnce()
    {
        var input = new DesktopInput();
        // Both events arrive before a single Update, so the pointer is already up again when the
        // frame is worked out. Comparing only the state at the end of each frame would lose the
        // click; the second Update shows that it is reported for one frame only.
        input.Apply(new ScriptEvent(1, ScriptEventKind.PointerDown, "", new(5, 5)));
        input.Apply(new ScriptEvent(1, ScriptEventKind.PointerUp, "", new(5, 5)));
        input.Update(window: false);
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerReleased);
        input.Update(window: false);
        Assert.False(input.PointerPressed);
        Assert.False(input.PointerReleased);
    }

    [Fact]
    public void ScriptedKeysSteerLikeTheKeyboard()
    {
        var input = new DesktopInput();
        input.Apply(new ScriptEvent(1, ScriptEventKind.KeyDown, "W", default));
        input.Apply(new ScriptEvent(1, ScriptEventKind.KeyDown, "Left", default));
        input.Update(window: false);
        // W and the left arrow belong to different key sets yet combine, each filling its own axis
        // without scaling the diagonal to length 1.
        Assert.Equal(new System.Numerics.Vector2(-1, 1), input.Steering);
        Assert.True(input.IsKeyPressed(Raylib_cs.KeyboardKey.W));
        // Only W is released, so the left key, with no new event, must stay held into this frame
        // and keep X at -1.
        input.Apply(new ScriptEvent(2, ScriptEventKind.KeyUp, "W", default));
        input.Update(window: false);
        Assert.True(input.IsKeyReleased(Raylib_cs.KeyboardKey.W));
        Assert.Equal(new System.Numerics.Vector2(-1, 0), input.Steering);
    }
}
