using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace DressUp.Engine.Platform;

/// <summary>
/// Decides which URLs the game may hand to the outside world. Web pages and the two store schemes are
/// allowed; everything else (file:, javascript:, data:, relative or malformed text) is refused, because a
/// URL can come from downloaded configuration and must never reach a local file or a script runner. Nor may it
/// hide what it is (invisible, separator or direction-changing characters) or point at this machine or its local
/// network (loopback, link-local and private addresses), where a browser would reach services a web page cannot.
/// Shared by the desktop opener and its test double so both refuse the same things.
/// </summary>
public static class UrlPolicy
{
    /// <summary>The schemes that may be opened, lowercase.</summary>
    public static IReadOnlyList<string> AllowedSchemes { get; } = ["http", "https", "market", "appmarket"];

    /// <summary>How much of a URL a log line shows.</summary>
    public const int MaxLoggedLength = 200;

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

    /// <summary>
    /// Checks a folder to show in the file manager: it must exist. On refusal <paramref name="refusal"/> holds
    /// the warning line to log; on success it is empty.
    /// </summary>
    public static bool CheckFolder(string? path, out string refusal)
    {
        if (string.IsNullOrEmpty(path) || !Directory.Exists(path))
        {
            refusal = "Refused to open folder '" + path + "': it does not exist";
            return false;
        }
        refusal = "";
        return true;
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
        if (FirstHidden(url) is { } hidden)
        {
            refusal = $"Refused to open URL with scheme '{scheme}' (invisible or direction-changing character U+{(int)hidden:X4}): '{Shorten(url)}'";
            return false;
        }
        if (!IsWellFormed(url, scheme))
        {
            refusal = $"Refused to open URL with scheme '{scheme}' (malformed): '{Shorten(url)}'";
            return false;
        }
        if (scheme is "http" or "https" && Uri.TryCreate(url, UriKind.Absolute, out var uri) && !IsPublicHost(uri))
        {
            refusal = $"Refused to open URL with scheme '{scheme}' (not a public address): '{Shorten(url)}'";
            return false;
        }
        refusal = "";
        return true;
    }

    /// <summary>
    /// False for a host on this machine or its local network: "localhost" (and names below it), loopback,
    /// link-local, private, shared (carrier) and unspecified addresses, multicast and broadcast. Names are not
    /// looked up: a name is public unless it is one of the local ones.
    /// </summary>
    public static bool IsPublicHost(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        string host = uri.DnsSafeHost.TrimEnd('.');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        if (uri.HostNameType is not (UriHostNameType.IPv4 or UriHostNameType.IPv6) || !IPAddress.TryParse(host, out var address))
        {
            return true;
        }

        return IsPublicAddress(address);
    }

    private static bool IsPublicAddress(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        byte[] b = address.GetAddressBytes();
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            return !(b[0] is 0 or 10 or 127 or >= 224
                || (b[0] == 100 && (b[1] & 0xC0) == 64)
                || (b[0] == 169 && b[1] == 254)
                || (b[0] == 172 && (b[1] & 0xF0) == 16)
                || (b[0] == 192 && b[1] == 168)
                || (b[0] == 192 && b[1] == 0 && b[2] == 0)
                || (b[0] == 198 && (b[1] & 0xFE) == 18));
        }
        if (address.Equals(IPAddress.IPv6Loopback) || address.Equals(IPAddress.IPv6Any))
        {
            return false;
        }

        if (address.IsIPv6LinkLocal || address.IsIPv6SiteLocal || address.IsIPv6Multicast || address.IsIPv6UniqueLocal)
        {
            return false;
        }
        // ::a.b.c.d, the old IPv4-compatible form, carries an IPv4 address too.
        if (b.AsSpan(0, 12).IndexOfAnyExcept((byte)0) < 0)
        {
            return IsPublicAddress(new IPAddress(b.AsSpan(12)));
        }

        return true;
    }

    // Characters that show nothing or turn the text around them ("evil\u202Etxt.exe"): a person reading the URL
    // would not see where it goes.
    private static char? FirstHidden(string url)
    {
        foreach (char c in url)
        {
            if (c > ' ' && c != '\u007f' && LogText.IsHidden(c))
            {
                return c;
            }
        }
        return null;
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

    /// <summary>A URL as a log line quotes it: escaped, and cut after <see cref="MaxLoggedLength"/> characters.</summary>
    public static string Shorten(string? url) => LogText.Quote(url, MaxLoggedLength);
}
