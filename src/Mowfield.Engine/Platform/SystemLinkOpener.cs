using System.Diagnostics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Platform;

/// <summary>
/// Opens links with xdg-open. The address is passed as a single argument, never through a shell,
/// so nothing in it is interpreted.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Logger? _log;
    private readonly Func<ProcessStartInfo, bool> _launch;

    /// <param name="launch">Starts the process; tests pass their own to see what would run.</param>
    public SystemLinkOpener(string packageIdentifier, Logger? log = null, Func<ProcessStartInfo, bool>? launch = null)
    {
        PackageIdentifier = packageIdentifier;
        _log = log;
        _launch = launch ?? Launch;
    }

    public string PackageIdentifier { get; }

    public bool Open(string url)
    {
        var log = _log ?? Log.Current;
        if (!LinkPolicy.TryValidate(url, out var uri))
        {
            log.Warning(LinkPolicy.RefusedMessage + LinkPolicy.ForLog(url));
            return false;
        }
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri!.AbsoluteUri);
        if (!_launch(start))
        {
            log.Warning("Link could not be opened: " + LinkPolicy.ForLog(uri.AbsoluteUri));
            return false;
        }
        return true;
    }

    private static bool Launch(ProcessStartInfo start)
    {
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
