namespace DressUp.Engine.Platform;

/// <summary>
/// Decides which URLs the game may hand to the outside world. Web pages and the two store schemes are
/// allowed; everything else (file:, javascript:, data:, relative or malformed text) is refused, because a
/// URL can come from downloaded configuration and must never reach a local file or a script runner.
/// Shared by the desktop opener and its test double so both refuse the same things.
/// </summary>
public static class UrlPolicy
{
    /// <summary>The schemes that may be opened, lowercase.</summary>
    public static IReadOnlyList<string> AllowedSchemes { get; } = ["http", "https", "market", "appmarket"];

    private const int MaxLoggedLength = 200;

    /// <summary>
    /// The scheme of an absolute URL in lowercase ("HTTPS://x" → "https"), or null when the text has no
    /// well-formed scheme (relative paths, "C:\x" is treated as scheme "c").
    /// </summary>
    public static string? GetScheme(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }

        int colon = url.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0)
        {
            return null;
        }

        if (!char.IsAsciiLetter(url[0]))
        {
            return null;
        }

        for (int i = 1; i < colon; i++)
        {
            char c = url[i];
            if (!(char.IsAsciiLetterOrDigit(c) || c == '+' || c == '-' || c == '.'))
            {
                return null;
            }
        }
        return url[..colon].ToLowerInvariant();
    }

    /// <summary>True when the URL may be opened.</summary>
    public static bool IsAllowed(string? url) => Check(url, out _);

    /// <summary>
    /// Checks the URL. On refusal <paramref name="refusal"/> holds the warning line to log
    /// ("Refused to open URL with scheme ..."); on success it is empty.
    /// </summary>
    public static bool Check(string? url, out string refusal)
    {
        string? scheme = GetScheme(url);
        if (url is null || scheme is null)
        {
            refusal = $"Refused to open URL with scheme '' (not an absolute URL): '{Shorten(url)}'";
            return false;
        }
        if (!AllowedSchemes.Contains(scheme))
        {
            refusal = $"Refused to open URL with scheme '{scheme}': '{Shorten(url)}'";
            return false;
        }
        if (!IsWellFormed(url, scheme))
        {
            refusal = $"Refused to open URL with scheme '{scheme}' (malformed): '{Shorten(url)}'";
            return false;
        }
        refusal = "";
        return true;
    }

    private static bool IsWellFormed(string url, string scheme)
    {
        // Whitespace and control characters have no place in a URL we launch; a launcher could split on them.
        foreach (char c in url)
        {
            if (c <= ' ' || c == '\u007f')
            {
                return false;
            }
        }
        if (!url.AsSpan(scheme.Length).StartsWith("://", StringComparison.Ordinal))
        {
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }

        if (scheme is "http" or "https")
        {
            return uri.Host.Length > 0;
        }
        // Store links: "market://details?id=..." – something must follow the scheme.
        return url.Length > scheme.Length + 3;
    }

    private static string Shorten(string? url)
    {
        if (url is null)
        {
            return "";
        }

        return url.Length <= MaxLoggedLength ? url : url[..MaxLoggedLength] + "...";
    }
}
