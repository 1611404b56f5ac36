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
