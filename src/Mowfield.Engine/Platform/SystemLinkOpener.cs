using System.Collections.Concurrent;
using System.Diagnostics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Platform;

/// <summary>
/// Opens links with xdg-open. The address is passed as a single argument, never through a shell,
/// so nothing in it is interpreted. xdg-open hands the link on and exits; a non-zero exit (no
/// browser, no handler) is kept as a failure for the game to tell the player.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Logger? _log;
    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly string _program;

    // Written by the launcher's exit (a pool thread), read by the main loop; a late failure
    // carries its log line, written on the main loop when it is taken.
    private readonly ConcurrentQueue<(string Url, string? LateLog)> _failed = new();

    /// <param name="launch">Starts the process; tests pass their own to see what would run.</param>
    /// <param name="program">The launcher; tests run one that fails or succeeds.</param>
    public SystemLinkOpener(string packageIdentifier, Logger? log = null, Func<ProcessStartInfo, bool>? launch = null, string program = "xdg-open")
    {
        PackageIdentifier = packageIdentifier;
        _log = log;
        _program = program;
        _launch = launch ?? Launch;
    }

    public string PackageIdentifier { get; }

    public bool TryTakeFailure(out string url)
    {
        if (!_failed.TryDequeue(out var failure))
        {
            url = "";
            return false;
        }
        if (failure.LateLog != null)
        {
            (_log ?? Log.Current).Warning(failure.LateLog);
        }
        url = failure.Url;
        return true;
    }

    public bool Open(string url)
    {
        var log = _log ?? Log.Current;
        if (!LinkPolicy.TryValidate(url, out var uri))
        {
            log.Warning(LinkPolicy.RefusedMessage + LinkPolicy.ForLog(url));
            _failed.Enqueue((url ?? "", null));
            return false;
        }
        var start = new ProcessStartInfo(_program)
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
            _failed.Enqueue((uri.AbsoluteUri, null));
            return false;
        }
        return true;
    }

    private bool Launch(ProcessStartInfo start)
    {
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                return false;
            }
            var url = start.ArgumentList.Count > 0 ? start.ArgumentList[0] : "";
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0)
                {
                    _failed.Enqueue((url, $"The browser launcher gave up (exit {process.ExitCode}) on " + LinkPolicy.ForLog(url)));
                }
                process.Dispose();
            };
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
