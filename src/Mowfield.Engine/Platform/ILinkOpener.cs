namespace Mowfield.Engine.Platform;

/// <summary>Opens web links in the system browser or store app; knows the app's package identifier.</summary>
public interface ILinkOpener
{
    /// <summary>The application's package identifier (store pages are keyed by it).</summary>
    string PackageIdentifier { get; }

    /// <summary>Opens an http or https address. Anything else is refused, logged and false.</summary>
    bool Open(string url);

    /// <summary>
    /// Takes the oldest link that could not be opened: refused, no launcher, or a launcher that
    /// gave up later (no browser). The game tells the player; false when there is none.
    /// </summary>
    bool TryTakeFailure(out string url);
}
