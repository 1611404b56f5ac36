using Mowfield.Engine.Core;

namespace Mowfield.Engine.Platform;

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

    private readonly Queue<string> _failed = new();

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>As on a machine without a browser: every valid link fails to open.</summary>
    public bool NoBrowser { get; set; }

    public bool Open(string url)
    {
        if (!LinkPolicy.TryValidate(url, out var uri))
        {
            (_log ?? Log.Current).Warning(LinkPolicy.RefusedMessage + LinkPolicy.ForLog(url));
            _failed.Enqueue(url ?? "");
            return false;
        }
        if (NoBrowser)
        {
            _failed.Enqueue(uri!.AbsoluteUri);
            return false;
        }
        _opened.Add(uri!.AbsoluteUri);
        return true;
    }

    public bool TryTakeFailure(out string url) => _failed.TryDequeue(out url!);
}
