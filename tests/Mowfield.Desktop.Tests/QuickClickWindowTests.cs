using System.Diagnostics;
using System.Numerics;
using Mowfield.Content.Shared.Diagnostics;
using Raylib_cs;

namespace Mowfield.Desktop.Tests;

/// <summary>
/// A click as a touchpad tap or xdotool gives it: press and release delivered together, between
/// two frames, to the real window.
/// </summary>
[Trait("Category", "Window")]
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
    public void A_click_with_no_hold_presses_the_button()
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
