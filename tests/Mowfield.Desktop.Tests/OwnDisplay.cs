using System.Diagnostics;

namespace Mowfield.Desktop.Tests;

/// <summary>A test that starts its own X server: skipped, saying so, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")));

    public XvfbFactAttribute()
    {
        if (!Installed)
        {
            Skip = "needs Xvfb (apt-get install xvfb) to start an X display of its own";
        }
    }
}

/// <summary>
/// An Xvfb of the test's own, as a stock X server runs (it resets when its last client leaves),
/// or with the GLX extension left out: an X display that answers but has no OpenGL. The server
/// picks a free display number itself (-displayfd), so tests and CI runs started side by side
/// never race for one.
/// </summary>
public sealed class OwnDisplay : IDisposable
{
    private readonly Process _server;

    public OwnDisplay(bool openGl)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24" })
        {
            start.ArgumentList.Add(a);
        }
        if (!openGl)
        {
            start.ArgumentList.Add("-extension");
            start.ArgumentList.Add("GLX");
        }
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || number.Result is not { Length: > 0 } n)
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }
        Display = ":" + n.Trim();
    }

    public string Display { get; }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
