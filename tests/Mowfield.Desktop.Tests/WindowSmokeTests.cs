/*
 * Checks the drawn result from outside: the window tests run the program with a scripted pointer,
 * then judge its exit code, its output and single pixels of the screenshots it saved. Sample
 * points come from building the same scene headless, so that world, the program's window and the
 * loaded picture must share one size. The scripts and pictures live in a temporary folder held by
 * the test object, and a run must finish before its pictures are opened. A display that is not fit
 * skips the window tests outside CI; the refused-screenshot test needs no display and runs
 * regardless.
 */
using System.Numerics;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Raylib_cs;
using UIRect = Mowfield.Engine.UI.UIRect;

namespace Mowfield.Desktop.Tests;

/// <summary>
/// A test that needs a window (CI runs the tests under xvfb-run): skipped, with the program's own
/// reason, when the display is missing, does not answer or offers no OpenGL.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>How a window test's skip reason starts; .ci/run looks for it in the results.</summary>
    public const string SkipPrefix = "window test: ";

    /// <summary>Asked once per test run: every window test sees the same display.</summary>
    private static readonly Lazy<string?> WhyNoWindow = new(() =>
        Mowfield.Desktop.Platform.DisplayProbe.WhyNoWindow(Environment.GetEnvironmentVariable("DISPLAY"), Mowfield.Desktop.Platform.DisplayProbe.Patience));

    /// <summary>
    /// Letter case is ignored, so "True" counts too. An unset variable reads as null, which equals
    /// nothing here and gives false, as does a value such as "1".
    /// </summary>
    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Leaving Skip unset lets xunit run the test. Under CI the &amp;&amp; stops at its first
    /// operand, so the display is not even probed from here.
    /// </summary>
    public WindowFactAttribute()
    {
        // CI must open the window: there, a display that is not fit fails the test instead of skipping it.
        if (!UnderCi && WhyNoWindow.Value is { } why)
        {
            Skip = SkipPrefix + why;
        }
    }
}

/// <summary>
/// Runs the real program in a window on the diagnostics room, clicks its interface button with a
/// scripted pointer and reads the screenshots back.
/// </summary>
[Trait("Category", "Window")]
public class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// Width and Height size the headless world, the --window argument and the expected picture.
    /// Changing one use alone would put the sampled pixels beside their objects.
    /// </summary>
    private const int Width = 270;
    private const int Height = 480;
    /// <summary>
    /// xunit makes a new instance of the class for each test, so tests do not see one another's
    /// scripts or pictures, and Dispose removes the folder after each.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-window").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Where the room's objects land on screen, from the same scene built headless.</summary>
    private static Dictionary<string, Vector2> ScreenPositions(params string[] names)
    {
        using var world = new World(1);
        world.Scenes.Catalogue = new SceneCatalogue().Add(DiagnosticsRoom.SceneName, DiagnosticsRoom.BuildIndex, DiagnosticsRoom.Build);
        // The size is set before the scene loads and steps, so the rectangles read below are laid
        // out for the window the program will open.
        world.GetSystem<InputSystem>().SetScreenSize(Width, Height);
        world.Scenes.LoadScene(DiagnosticsRoom.SceneName);
        new HeadlessHost(world).Step();
        var camera = world.GetSystem<RenderWorld>().MainCamera!;
        var result = new Dictionary<string, Vector2>();
        foreach (var n in names)
        {
            var obj = world.Find(n)!;
            // An object with a UIRect already has a rectangle on the screen, so its centre is
            // taken as it is. Anything else stands in the 3D room and has to be projected through
            // the main camera.
            if (obj.GetComponent<UIRect>() is { } rect)
            {
                result[n] = rect.ScreenRect.Center;
                continue;
            }
            var p = camera.WorldToScreenPoint(obj.Transform.Position, Width, Height);
            result[n] = new Vector2(p.X, p.Y);
        }
        return result;
    }

    /// <summary>
    /// Puts stderr after stdout in one string, so a failed exit code assertion shows both. A test
    /// that must tell the two streams apart calls ProgramTests.Run itself.
    /// </summary>
    private static (int ExitCode, string Output) RunProgram(params string[] args)
    {
        var (code, stdout, stderr) = ProgramTests.Run(args);
        return (code, stdout + stderr);
    }

    /// <summary>
    /// Owns an image loaded by Raylib, in memory the garbage collector does not manage, so each
    /// picture has to be disposed.
    /// </summary>
    private sealed class Picture : IDisposable
    {
        private readonly Image _image;

        public Picture(string path)
        {
            // Checked before loading, so a run that saved nothing fails with the path it should
            // have written.
            Assert.True(File.Exists(path), $"no screenshot at {path}");
            _image = Raylib.LoadImage(path);
            Assert.Equal((Width, Height), (_image.Width, _image.Height));
        }

        /// <summary>
        /// The casts cut the fraction off: a point at (134.7, 20.9) reads pixel (134, 20). Points
        /// are expected to lie inside the picture.
        /// </summary>
        public Raylib_cs.Color this[Vector2 p] => Raylib.GetImageColor(_image, (int)p.X, (int)p.Y);

        /// <summary>
        /// Looks at one pixel in eight each way: 34 columns by 60 rows, 2040 samples for a 270 by
        /// 480 picture. Details smaller than the grid can be missed, so the result is a lower
        /// bound.
        /// </summary>
        public int DistinctColours()
        {
            var seen = new HashSet<int>();
            for (var y = 0; y < Height; y += 8)
            {
                for (var x = 0; x < Width; x += 8)
                {
                    var c = Raylib.GetImageColor(_image, x, y);
                    // Packs the three channels into one number so that equal colours collide in
                    // the set: (255, 0, 16) becomes 0xFF0010. Alpha is left out.
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            }
            return seen.Count;
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }

    /// <summary>
    /// Scales the engine's 0 to 1 channels to 255 and allows a difference of 8 in each, leaving
    /// alpha out. An expected 0.5 is 127.5, so 120 to 135 pass and 119 or 136 fail.
    /// </summary>
    private static void Near(Mowfield.Engine.Core.Color expected, Raylib_cs.Color actual, string what)
    {
        var ok = Math.Abs(expected.R * 255 - actual.R) <= 8 && Math.Abs(expected.G * 255 - actual.G) <= 8 && Math.Abs(expected.B * 255 - actual.B) <= 8;
        Assert.True(ok, $"{what}: expected {expected.ToHex()}, saw ({actual.R}, {actual.G}, {actual.B})");
    }

    [WindowFact]
    public void TheRoomIsDrawnAndAClickOnTheButtonRecoloursThePanel()
    {
        var at = ScreenPositions("Paint Button", "Panel", "Red Box", "Blue Box");
        var script = Path.Combine(_folder, "click.txt");
        var b = at["Paint Button"];
        // A held press, as a finger or xdotool gives it.
        File.WriteAllText(script, $"6 pointer down {b.X:0} {b.Y:0}\n9 pointer up {b.X:0} {b.Y:0}\n");
        var before = Path.Combine(_folder, "before.png");
        var after = Path.Combine(_folder, "after.png");

        // Each --at-frame belongs to the --screenshot before it. Frame 4 comes before the press at
        // frame 6, and frame 14 leaves five frames after the release at 9 for the new colour to be
        // drawn.
        var (code, output) = RunProgram("--scene", DiagnosticsRoom.SceneName, "--window", $"{Width}x{Height}", "--data-dir", _folder,
            "--script", script, "--screenshot", before, "--at-frame", "4", "--screenshot", after, "--at-frame", "14");
        Assert.True(code == 0, output);
        Assert.Contains("First frame drawn", output);

        using (var shot = new Picture(before))
        {
            Assert.True(shot.DistinctColours() > 20, "the picture is nearly blank");
            Near(DiagnosticsRoom.PanelColor, shot[at["Panel"]], "panel before the click");
            // Beside the label, on the button's face.
            Near(Mowfield.Engine.Core.Color.White, shot[b - new Vector2(55, 0)], "button");
            // The boxes, the sky and the floor are judged by which channel leads, not by an exact
            // colour, so moderate changes in shading do not fail the test.
            var red = shot[at["Red Box"]];
            Assert.True(red.R > 150 && red.G < 90 && red.B < 90, $"red box: ({red.R}, {red.G}, {red.B})");
            var blue = shot[at["Blue Box"]];
            Assert.True(blue.B > 150 && blue.R < 90, $"blue box: ({blue.R}, {blue.G}, {blue.B})");
            // Two pixels below the top edge, halfway across; the floor is read ten pixels in from
            // the bottom left corner.
            var sky = shot[new Vector2(Width / 2f, 2)];
            Assert.True(sky.B > sky.R && sky.B > 200, $"sky: ({sky.R}, {sky.G}, {sky.B})");
            var floor = shot[new Vector2(10, Height - 10)];
            Assert.True(floor.G > floor.R + 40 && floor.G > floor.B + 40, $"floor: ({floor.R}, {floor.G}, {floor.B})");
        }
        using (var shot = new Picture(after))
        {
            Near(DiagnosticsRoom.PanelClickedColor, shot[at["Panel"]], "panel after the click");
        }
    }

    [WindowFact]
    public void AnAdOverTheRoomIsDrawnOnTopAndTakesTheClickMeantForTheButton()
    {
        var at = ScreenPositions("Paint Button", "Panel");
        var b = at["Paint Button"];
        var script = Path.Combine(_folder, "ad.txt");
        // The T key goes down and up before the pointer does, so the ad is already open when the
        // press arrives at the button's place. The picture is taken at frame 12, after the release
        // at 9.
        File.WriteAllText(script, $"3 key down T\n4 key up T\n6 pointer down {b.X:0} {b.Y:0}\n9 pointer up {b.X:0} {b.Y:0}\n");
        var shot = Path.Combine(_folder, "ad.png");
        var (code, output) = RunProgram("--scene", DiagnosticsRoom.SceneName, "--window", $"{Width}x{Height}", "--data-dir", _folder,
            "--script", script, "--screenshot", shot, "--at-frame", "12");
        Assert.True(code == 0, output);
        using var picture = new Picture(shot);
        // The button under the backdrop is dimmed to near black, and the click never reached it.
        var button = picture[b - new Vector2(55, 0)];
        Assert.True(button.R < 80 && button.G < 80, $"button under the ad: ({button.R}, {button.G}, {button.B})");
        var panel = picture[at["Panel"]];
        Assert.True(panel.R < 80 && panel.G < 80 && panel.B < 80, $"panel under the ad: ({panel.R}, {panel.G}, {panel.B})");
        // The dimmed panel is too dark to compare with its usual colour, so a gap of 20 or more
        // between red and blue is taken as the sign of a recolouring.
        Assert.True(Math.Abs(panel.R - panel.B) < 20, "the panel was recoloured through the ad");
    }

    [WindowFact]
    public void AClickBesideTheButtonChangesNothing()
    {
        var at = ScreenPositions("Panel");
        var script = Path.Combine(_folder, "miss.txt");
        // The point (5, 470) lies in the bottom left corner of the 270 by 480 window, away from
        // the button.
        File.WriteAllText(script, "3 pointer down 5 470\n6 pointer up 5 470\n");
        var shot = Path.Combine(_folder, "miss.png");
        var (code, output) = RunProgram("--scene", DiagnosticsRoom.SceneName, "--window", $"{Width}x{Height}", "--data-dir", _folder,
            "--script", script, "--screenshot", shot, "--at-frame", "10");
        Assert.True(code == 0, output);
        using var picture = new Picture(shot);
        Near(DiagnosticsRoom.PanelColor, picture[at["Panel"]], "panel after a missed click");
    }

    /// <summary>
    /// A plain Fact, because the run is expected to end without needing a display; it is not
    /// skipped where the window tests are.
    /// </summary>
    [Fact]
    public void AScreenshotThatCannotBeWrittenEndsTheRunNonZeroWithOneLine()
    {
        // A folder stands where the picture should go: refused before any window opens.
        var shot = Directory.CreateDirectory(Path.Combine(_folder, "taken.png")).FullName;
        // The second screenshot, due at frame 6, is the witness: its file would exist if the run
        // had carried on past the failure.
        var (code, stdout, stderr) = ProgramTests.Run("--scene", DiagnosticsRoom.SceneName, "--window", $"{Width}x{Height}", "--data-dir", _folder,
            "--screenshot", shot, "--at-frame", "3", "--screenshot", Path.Combine(_folder, "later.png"), "--at-frame", "6");
        Assert.True(code != 0, stdout);
        // Empty entries are dropped so the newline at the end does not count as a line. Single
        // then fails on no message as well as on a second one, such as a stack trace.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot write the screenshot", line);
        Assert.Contains("taken.png", line);
        Assert.False(File.Exists(Path.Combine(_folder, "later.png")), "the run went on after the failed screenshot");
    }
}
