namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// Store links as the desktop can open them: a desktop has no store app, so "market://" and "appmarket://"
/// links become the store's web page.
/// </summary>
/// <remarks>
/// market://details?id=X → https://&lt;store web host&gt;/store/apps/details?id=X; market://search?q=Q →
/// https://&lt;host&gt;/store/search?q=Q; market://dev?id=D → https://&lt;host&gt;/store/apps/dev?id=D; any other
/// market link → https://&lt;host&gt;/store/apps. AppGallery's web page needs its own app id (C followed by digits),
/// so appmarket://details?id=C123 → https://appgallery.huawei.com/app/C123, and a package name, which AppGallery's
/// site cannot look up, goes to the same Google page as a market link.
/// </remarks>
public static class StoreLinks
{
    /// <summary>The store web host when the setting is missing or not a host name.</summary>
    public const string DefaultStoreWebHost = "play.google.com";

    /// <summary>The web form of the URL; web URLs come back unchanged.</summary>
    public static string ToDesktopUrl(string url, string storeWebHost)
    {
        string? scheme = UrlPolicy.GetScheme(url);
        if (scheme is not ("market" or "appmarket"))
        {
            return url;
        }

        string host = IsHostName(storeWebHost) ? storeWebHost : DefaultStoreWebHost;
        string rest = url[(scheme.Length + 3)..];
        int question = rest.IndexOf('?', StringComparison.Ordinal);
        string action = (question >= 0 ? rest[..question] : rest).TrimEnd('/').ToLowerInvariant();
        string query = question >= 0 ? rest[(question + 1)..] : "";
        string id = QueryValue(query, "id");

        if (scheme == "appmarket" && action == "details" && IsAppGalleryId(id))
        {
            return "https://appgallery.huawei.com/app/" + Uri.EscapeDataString(id);
        }

        return action switch
        {
            "details" when id.Length > 0 => $"https://{host}/store/apps/details?id={Uri.EscapeDataString(id)}",
            "dev" when id.Length > 0 => $"https://{host}/store/apps/dev?id={Uri.EscapeDataString(id)}",
            "search" when QueryValue(query, "q").Length > 0 => $"https://{host}/store/search?q={Uri.EscapeDataString(QueryValue(query, "q"))}",
            _ => $"https://{host}/store/apps",
        };
    }

    /// <summary>True for a plain DNS host name, optionally with a port ("play.google.com", "localhost:8080").</summary>
    public static bool IsHostName(string? host)
    {
        if (string.IsNullOrEmpty(host) || host.Length > 253)
        {
            return false;
        }

        return Uri.CheckHostName(host.Split(':')[0]) is UriHostNameType.Dns or UriHostNameType.IPv4
            && (!host.Contains(':') || (host.Split(':').Length == 2 && ushort.TryParse(host.Split(':')[1], out _)));
    }

    private static bool IsAppGalleryId(string id) =>
        id.Length > 1 && (id[0] == 'C' || id[0] == 'c') && id.AsSpan(1).IndexOfAnyExceptInRange('0', '9') < 0;

    private static string QueryValue(string query, string name)
    {
        foreach (string pair in query.Split('&'))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && pair[..eq] == name)
            {
                try
                {
                    return Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
                }
                catch (UriFormatException)
                {
                    return "";
                }
            }
        }
        return "";
    }
}
