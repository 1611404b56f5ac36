using System.Diagnostics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Platform;

/// <summary>Opens web links in the system browser or store app; knows the app's package identifier.</summary>
public interface ILinkOpener
{
    /// <summary>The application's package identifier (store pages are keyed by it).</summary>
    string PackageIdentifier { get; }

    /// <summary>Opens an http or https address. Anything else is refused, logged and false.</summary>
    bool Open(string url);
}

/// <summary>What may be handed to a browser: absolute http(s) addresses with a host, nothing else.</summary>
public static class LinkPolicy
{
    public const string RefusedMessage = "Link refused: ";

    public static bool TryValidate(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048)
        {
            return false;
        }
        foreach (var ch in url)
        {
            // Whitespace and control characters have no place in a link we hand out.
            if (char.IsWhiteSpace(ch) || char.IsControl(ch))
            {
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>A link text fit for one log line.</summary>
    internal static string ForLog(string? url)
    {
        if (url == null)
        {
            return "(none)";
        }
        var chars = url.Length > 200 ? url[..200].ToCharArray() : url.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }
        return new string(chars);
    }
}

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

/// <summary>Links for tests: the same rules, but opened links are only recorded.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = [];
    private readonly Logger? _log;

    public RecordingLinkOpener(string packageIdentifier = "com.example.test", Logger? log = null)
    {
        PackageIdentifier = packageIdentifier;
        _log = log;
    }

    public string PackageIdentifier { get; }

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!LinkPolicy.TryValidate(url, out var uri))
        {
            (_log ?? Log.Current).Warning(LinkPolicy.RefusedMessage + LinkPolicy.ForLog(url));
            return false;
        }
        _opened.Add(uri!.AbsoluteUri);
        return true;
    }
}
