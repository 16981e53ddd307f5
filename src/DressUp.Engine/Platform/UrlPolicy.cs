using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DressUp.Engine.Platform;

/// <summary>
/// Decides which URLs the game may hand to the outside world. Web pages and the two store schemes are
/// allowed; everything else (file:, javascript:, data:, relative or malformed text) is refused, because a
/// URL can come from downloaded configuration and must never reach a local file or a script runner. Nor may it
/// hide what it is (invisible, separator or direction-changing characters) or point at this machine or its local
/// network (loopback, link-local and private addresses), where a browser would reach services a web page cannot,
/// carry a user name before the host, have a host name that mixes scripts (a lookalike), or run past
/// <see cref="MaxLength"/> characters.
/// Shared by the desktop opener and its test double so both refuse the same things.
/// </summary>
public static class UrlPolicy
{
    /// <summary>The schemes that may be opened, lowercase.</summary>
    public static IReadOnlyList<string> AllowedSchemes { get; } = ["http", "https", "market", "appmarket"];

    /// <summary>How much of a URL a log line shows.</summary>
    public const int MaxLoggedLength = 200;

    /// <summary>The longest URL that may be opened; a longer one is refused whole.</summary>
    public const int MaxLength = 2000;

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

    /// <summary><see cref="Check"/> for an opener: a refusal is written to <paramref name="log"/> as its warning line.</summary>
    public static bool Admit(string? url, ILog log) => Warned(Check(url, out string refusal), refusal, log);

    /// <summary><see cref="CheckFolder"/> for an opener: a refusal is written to <paramref name="log"/> as its warning line.</summary>
    public static bool AdmitFolder(string? path, ILog log) => Warned(CheckFolder(path, out string refusal), refusal, log);

    private static bool Warned(bool allowed, string refusal, ILog log)
    {
        if (!allowed)
        {
            log.Warning(refusal);
        }
        return allowed;
    }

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
        // Browsers and launchers cut long URLs at different lengths: what opens would not be what was checked.
        if (url.Length > MaxLength)
        {
            refusal = $"Refused to open URL with scheme '{scheme}' (longer than {MaxLength} characters): '{Shorten(url)}'";
            return false;
        }
        if (!IsWellFormed(url, scheme))
        {
            refusal = $"Refused to open URL with scheme '{scheme}' (malformed): '{Shorten(url)}'";
            return false;
        }
        // "https://play.google.com@evil.example/" reads as the store and goes to evil.example.
        if (HasUserInfo(url, scheme))
        {
            refusal = $"Refused to open URL with scheme '{scheme}' (a user name before the host): '{Shorten(url)}'";
            return false;
        }
        if (scheme is "http" or "https" && Uri.TryCreate(url, UriKind.Absolute, out var named) && MixesScripts(named))
        {
            refusal = $"Refused to open URL with scheme '{scheme}' (a host name that mixes scripts): '{Shorten(url)}'";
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

    private static bool HasUserInfo(string url, string scheme)
    {
        var rest = url.AsSpan(scheme.Length + 3);
        int end = rest.IndexOfAny('/', '?', '#');
        var authority = end < 0 ? rest : rest[..end];
        // A backslash ends the authority for a browser too ("https://a\\@b" is refused as malformed before this).
        return authority.Contains('@');
    }

    /// <summary>
    /// True when one label of the host mixes letters of different scripts ("pаypal" with a Cyrillic а): a lookalike
    /// of a name a person knows. Latin with the Chinese, Japanese or Korean scripts is how those names are written,
    /// and is allowed; a label in one script (a Cyrillic name under ".com") is too.
    /// </summary>
    public static bool MixesScripts(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (uri.HostNameType != UriHostNameType.Dns)
        {
            return false;
        }

        string host;
        try
        {
            host = new IdnMapping().GetUnicode(uri.IdnHost);
        }
        catch (ArgumentException)
        {
            // Punycode that does not decode is no name a person could read, let alone trust.
            return true;
        }

        foreach (string label in host.Split('.'))
        {
            var scripts = new HashSet<Script>();
            foreach (var rune in label.EnumerateRunes())
            {
                if (ScriptOf(rune) is { } script)
                {
                    scripts.Add(script);
                }
            }

            if (scripts.Count > 1 && !AllowedMix(scripts))
            {
                return true;
            }
        }
        return false;
    }

    private enum Script
    {
        Latin,
        Greek,
        Cyrillic,
        Armenian,
        Hebrew,
        Arabic,
        Indic,
        Thai,
        Georgian,
        Hangul,
        Han,
        Kana,
        Bopomofo,
        Other,
    }

    private static readonly Script[][] AllowedMixes =
    [
        [Script.Latin, Script.Han, Script.Kana],
        [Script.Latin, Script.Han, Script.Bopomofo],
        [Script.Latin, Script.Han, Script.Hangul],
    ];

    private static bool AllowedMix(HashSet<Script> scripts)
    {
        foreach (var mix in AllowedMixes)
        {
            if (scripts.IsSubsetOf(mix))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The script of a letter; null for digits, the hyphen and marks, which every script shares.</summary>
    private static Script? ScriptOf(Rune rune)
    {
        if (!Rune.IsLetter(rune))
        {
            return null;
        }

        int c = rune.Value;
        return c switch
        {
            < 0x0250 or (>= 0x1E00 and < 0x1F00) or (>= 0x2C60 and < 0x2C80) or (>= 0xA720 and < 0xA800) or (>= 0xFF21 and < 0xFF5B) => Script.Latin,
            (>= 0x0370 and < 0x0400) or (>= 0x1F00 and < 0x2000) => Script.Greek,
            (>= 0x0400 and < 0x0530) or (>= 0x1C80 and < 0x1C90) or (>= 0x2DE0 and < 0x2E00) or (>= 0xA640 and < 0xA6A0) => Script.Cyrillic,
            >= 0x0530 and < 0x0590 => Script.Armenian,
            >= 0x0590 and < 0x0600 => Script.Hebrew,
            (>= 0x0600 and < 0x0800) or (>= 0x08A0 and < 0x0900) => Script.Arabic,
            >= 0x0900 and < 0x0E00 => Script.Indic,
            >= 0x0E00 and < 0x0E80 => Script.Thai,
            >= 0x10A0 and < 0x1100 => Script.Georgian,
            (>= 0x1100 and < 0x1200) or (>= 0x3130 and < 0x3190) or (>= 0xAC00 and < 0xD7B0) => Script.Hangul,
            (>= 0x3040 and < 0x3100) or (>= 0x31F0 and < 0x3200) or (>= 0xFF66 and < 0xFFA0) => Script.Kana,
            (>= 0x3100 and < 0x3130) or (>= 0x31A0 and < 0x31C0) => Script.Bopomofo,
            (>= 0x3400 and < 0xA000) or (>= 0xF900 and < 0xFB00) or (>= 0x20000 and < 0x32000) => Script.Han,
            _ => Script.Other,
        };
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
