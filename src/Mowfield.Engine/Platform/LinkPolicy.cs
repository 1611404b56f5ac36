namespace Mowfield.Engine.Platform;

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
