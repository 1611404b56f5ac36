using System.Diagnostics;
using System.Numerics;
using Mowfield.Content.Shared.Diagnostics;
using Raylib_cs;

namespace Mowfield.Desktop.Tests;

/// <summary>Window tests whose input goes through the display itself (xdotool): no other window may be on top, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeDisplayCollection
{
    public const string Name = "whole display";
}

/// <summary>
/// A click as a touchpad tap or xdotool gives it: press and release delivered together, between
/// two frames, to the real window.
/// </summary>
[Trait("Category", "Window")]
[Collection(WholeDisplayCollection.Name)]
public class QuickClickWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-quick-click").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    [WindowFact]
    public void AClickWithNoHoldPressesTheButton()
    {
        // The room's Paint button, bottom centre at this window size.
        var button = new Vector2(270, 830);
        var shot = Path.Combine(_folder, "clicked.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "mowfield.dll"), "--scene", DiagnosticsRoom.SceneName,
            "--window", $"{Width}x{Height}", "--data-dir", _folder, "--screenshot", shot, "--at-frame", "420" })
        {
            start.ArgumentList.Add(a);
        }
        using var game = Process.Start(start)!;
        var drawn = new TaskCompletionSource();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("First frame drawn", StringComparison.Ordinal) == true)
            {
                drawn.TrySetResult();
            }
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        Assert.True(drawn.Task.Wait(60_000), "the window never drew");
        // This program's own window: the other window tests run theirs on the same display at the same time.
        var window = Run("xdotool", "search", "--sync", "--all", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Mowfield$").Split('\n')[0];
        Assert.NotEqual("", window);
        Thread.Sleep(300);
        Run("xdotool", "mousemove", "--window", window, $"{button.X:0}", $"{button.Y:0}", "click", "1");
        Assert.True(game.WaitForExit(120_000), "the run did not end");
        Assert.Equal(0, game.ExitCode);

        var image = Raylib.LoadImage(shot);
        try
        {
            // The panel above turns magenta once the button has been clicked.
            var panel = Raylib.GetImageColor(image, 270, 110);
            Assert.True(panel.R > 200 && panel.G < 60 && panel.B > 200, $"panel after a quick click: ({panel.R}, {panel.G}, {panel.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>The ring keys and pads act on, drawn in the window once a key is used and never before.</summary>
[Trait("Category", "Window")]
public class FocusRingWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-focus-ring").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Mowfield.Engine.UI.RectF PaintButton()
    {
        using var world = new Mowfield.Engine.Core.World(1);
        world.Scenes.Catalogue = new Mowfield.Engine.Scenes.SceneCatalogue().Add(DiagnosticsRoom.SceneName, DiagnosticsRoom.BuildIndex, DiagnosticsRoom.Build);
        world.GetSystem<Mowfield.Engine.Input.InputSystem>().SetScreenSize(Width, Height);
        world.Scenes.LoadScene(DiagnosticsRoom.SceneName);
        new Mowfield.Engine.Hosting.HeadlessHost(world).Step();
        return Mowfield.Engine.UI.UIRect.Of(world.Find("Paint Button")!).ScreenRect;
    }

    [WindowFact]
    public void AKeyBringsUpALightRingOnADarkEdgeRoundTheFocusedButton()
    {
        var button = PaintButton();
        var script = Path.Combine(_folder, "keys.txt");
        File.WriteAllText(script, "20 key down Down\n22 key up Down\n");
        var before = Path.Combine(_folder, "before.png");
        var after = Path.Combine(_folder, "after.png");
        var (code, stdout, stderr) = ProgramTests.Run("--scene", DiagnosticsRoom.SceneName, "--window", $"{Width}x{Height}", "--data-dir", _folder,
            "--script", script, "--screenshot", before, "--at-frame", "15", "--screenshot", after, "--at-frame", "30");
        Assert.True(code == 0, stdout + stderr);

        // Along the middle of the button's top edge, from the button face up into the room.
        int Lightest(string file)
        {
            var image = Raylib.LoadImage(file);
            try
            {
                var best = 0;
                for (var y = (int)button.Y - 2; y >= (int)button.Y - 16; y--)
                {
                    var c = Raylib.GetImageColor(image, (int)button.Center.X, y);
                    best = Math.Max(best, Math.Min(c.R, Math.Min(c.G, c.B)));
                }
                return best;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        Assert.True(Lightest(before) < 180, "a ring was drawn before any key");
        Assert.True(Lightest(after) > 230, "no light ring above the focused button");
    }
}
