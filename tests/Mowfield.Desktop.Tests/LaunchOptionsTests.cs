using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Desktop.Input;
using Mowfield.Engine;

namespace Mowfield.Desktop.Tests;

public class LaunchOptionsTests : IDisposable
{
    private readonly SceneCatalogue _catalogue = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-options").FullName;

    public LaunchOptionsTests()
    {
        _catalogue.Add("MainMenu", 0, _ => { });
        _catalogue.Add("Gameplay", 1, _ => { }, "GamePlay");
        DiagnosticsRoom.Register(_catalogue);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_option_is_read_and_screenshots_pair_with_their_frames_in_order()
    {
        var script = Path.Combine(_folder, "input.txt");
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
    public void With_no_arguments_the_window_is_a_portrait_phone()
    {
        var o = LaunchOptions.Parse([], _catalogue, out var error);
        Assert.Null(error);
        Assert.Equal((540, 960), (o!.Width, o.Height));
        Assert.Null(o.Scene);
        Assert.Null(o.LastFrame);
    }

    [Theory]
    [InlineData("Unrecognized", "--bogus")]
    [InlineData("unknown scene", "--scene", "Nowhere")]
    [InlineData("--window", "--window", "540")]
    [InlineData("--window", "--window", "0x960")]
    [InlineData("--window", "--window", "-540x960")]
    [InlineData("--window", "--window", "99999x960")]
    [InlineData("--seed", "--seed", "abc")]
    [InlineData("--frames", "--headless", "--frames", "0")]
    [InlineData("needs --frames", "--headless")]
    [InlineData("--at-frame", "--screenshot", "x.png")]
    [InlineData("--at-frame", "--screenshot", "x.png", "--at-frame", "soon")]
    [InlineData("folder does not exist", "--screenshot", "/no/such/folder/x.png", "--at-frame", "3")]
    [InlineData("cannot read the script", "--script", "/no/such/script.txt")]
    public void Bad_arguments_give_one_line_saying_what_is_wrong(string fragment, params string[] args)
    {
        var o = LaunchOptions.Parse(args, _catalogue, out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(fragment, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_script_with_a_bad_line_names_the_line()
    {
        var script = Path.Combine(_folder, "bad.txt");
        File.WriteAllText(script, "# warm up\n2 key down W\n4 pointer down ten 20\n");
        LaunchOptions.Parse(["--script", script], _catalogue, out var error);
        Assert.Contains("line 3", error);
    }
}

public class InputScriptTests
{
    [Fact]
    public void Events_are_read_in_frame_order_keeping_the_written_order_within_a_frame()
    {
        var events = InputScript.Parse("""
            # a click on the button, then drive forward
            10 pointer down 135.5 300
            10 pointer move 140 300
            12 pointer up 140 300
            2 key down W
            30 key up w
            40 joystick 0.5 -2
            """);
        Assert.Equal(
            [
                new ScriptEvent(2, ScriptEventKind.KeyDown, "W", default),
                new ScriptEvent(10, ScriptEventKind.PointerDown, "", new(135.5f, 300)),
                new ScriptEvent(10, ScriptEventKind.PointerMove, "", new(140, 300)),
                new ScriptEvent(12, ScriptEventKind.PointerUp, "", new(140, 300)),
                new ScriptEvent(30, ScriptEventKind.KeyUp, "w", default),
                new ScriptEvent(40, ScriptEventKind.Joystick, "", new(0.5f, -1f)),
            ],
            events);
    }

    [Theory]
    [InlineData("key down W")]
    [InlineData("0 key down W")]
    [InlineData("5 key press W")]
    [InlineData("5 key down NoSuchKey")]
    [InlineData("5 pointer down 10")]
    [InlineData("5 pointer down 10 NaN")]
    [InlineData("5 mouse down 10 10")]
    public void Malformed_lines_are_refused(string line) =>
        Assert.Throws<FormatException>(() => InputScript.Parse(line));

    [Fact]
    public void A_scripted_press_and_release_in_one_frame_still_clicks_once()
    {
        var input = new DesktopInput();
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
    public void Scripted_keys_steer_like_the_keyboard()
    {
        var input = new DesktopInput();
        input.Apply(new ScriptEvent(1, ScriptEventKind.KeyDown, "W", default));
        input.Apply(new ScriptEvent(1, ScriptEventKind.KeyDown, "Left", default));
        input.Update(window: false);
        Assert.Equal(new System.Numerics.Vector2(-1, 1), input.Steering);
        Assert.True(input.IsKeyPressed(Raylib_cs.KeyboardKey.W));
        input.Apply(new ScriptEvent(2, ScriptEventKind.KeyUp, "W", default));
        input.Update(window: false);
        Assert.True(input.IsKeyReleased(Raylib_cs.KeyboardKey.W));
        Assert.Equal(new System.Numerics.Vector2(-1, 0), input.Steering);
    }
}
