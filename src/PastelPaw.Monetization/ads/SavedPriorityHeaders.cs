using System.Globalization;
using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.Ads;

/// <summary>
/// What the content server said about the saved priority file: its validators, sent back so that an unchanged file
/// costs the server a 304 without a body, and until when the copy may be used without asking at all
/// (Cache-Control max-age). At every start of every player this is what keeps the server's load flat.
/// </summary>
/// <remarks>
/// Kept beside the saved copy as header lines ("ETag: ..."), one per line, so reading it needs no JSON reader and a
/// person can read it. A file that cannot be read is as good as none: the next request is a plain GET.
/// </remarks>
public sealed record SavedPriorityHeaders(string? ETag, string? LastModified, DateTimeOffset? FreshUntil)
{
    public const string FILE_NAME = "RemotePriority.headers";

    /// <summary>
    /// The longest a saved copy is used without asking, whatever the server says: a mistyped max-age must not keep
    /// a changed priority file from the players for weeks.
    /// </summary>
    public const int MAX_FRESH_SECONDS = 24 * 60 * 60;

    private const string FRESH_UNTIL = "Fresh-Until";

    public static string PathIn(IAppFolders folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        return folders.PersistentDataPath + "/" + FILE_NAME;
    }

    /// <summary>The validators to send, or null when there are none.</summary>
    public ConditionalHeaders? Conditions
    {
        get
        {
            var conditions = new ConditionalHeaders(ETag, LastModified);
            return conditions.IsEmpty ? null : conditions;
        }
    }

    public bool IsFreshAt(DateTimeOffset now) => FreshUntil is { } until && now < until;

    /// <summary>
    /// The headers of an answer received at <paramref name="now"/>; a 304 may leave out a validator, which then stays
    /// the one of <paramref name="previous"/>.
    /// </summary>
    public static SavedPriorityHeaders FromResponse(IWebRequest request, DateTimeOffset now, SavedPriorityHeaders? previous)
    {
        ArgumentNullException.ThrowIfNull(request);
        string? etag = NonEmpty(request.Header("ETag")) ?? previous?.ETag;
        string? lastModified = NonEmpty(request.Header("Last-Modified")) ?? previous?.LastModified;
        var lifetime = FreshFor(request.Header("Cache-Control"), request.Header("Age"));
        return new SavedPriorityHeaders(etag, lastModified, lifetime > TimeSpan.Zero ? now + lifetime : null);
    }

    /// <summary>
    /// How long an answer stays fresh: its max-age less its Age, at most <see cref="MAX_FRESH_SECONDS"/>; zero for
    /// no-cache, no-store, or no max-age.
    /// </summary>
    public static TimeSpan FreshFor(string? cacheControl, string? age)
    {
        long maxAge = -1;
        foreach (string part in (cacheControl ?? "").Split(','))
        {
            string directive = part.Trim();
            if (directive.Equals("no-cache", StringComparison.OrdinalIgnoreCase) || directive.Equals("no-store", StringComparison.OrdinalIgnoreCase))
            {
                return TimeSpan.Zero;
            }

            if (directive.StartsWith("max-age=", StringComparison.OrdinalIgnoreCase)
                && long.TryParse(directive.AsSpan("max-age=".Length).Trim('"'), NumberStyles.None, CultureInfo.InvariantCulture, out long seconds))
            {
                maxAge = seconds;
            }
        }
        if (maxAge <= 0)
        {
            return TimeSpan.Zero;
        }

        long spent = long.TryParse(age?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long a) ? a : 0;
        return TimeSpan.FromSeconds(Math.Clamp(maxAge - spent, 0, MAX_FRESH_SECONDS));
    }

    /// <summary>The saved headers, or null when there are none or they cannot be read.</summary>
    public static SavedPriorityHeaders? Read(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = BoundedFile.ReadAllText(path, FileCap.SavedData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        string? etag = null;
        string? lastModified = null;
        DateTimeOffset? freshUntil = null;
        foreach (string line in text.Split('\n'))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                continue;
            }

            string name = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            if (name.Equals("ETag", StringComparison.OrdinalIgnoreCase))
            {
                etag = NonEmpty(value);
            }
            else if (name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase))
            {
                lastModified = NonEmpty(value);
            }
            else if (name.Equals(FRESH_UNTIL, StringComparison.OrdinalIgnoreCase)
                && DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var until))
            {
                freshUntil = until;
            }
        }
        return new SavedPriorityHeaders(etag, lastModified, freshUntil);
    }

    /// <summary>The file's text: one "Name: value" line per known value.</summary>
    public string ToText()
    {
        var lines = new List<string>(3);
        if (ETag is not null)
        {
            lines.Add("ETag: " + ETag);
        }

        if (LastModified is not null)
        {
            lines.Add("Last-Modified: " + LastModified);
        }

        if (FreshUntil is { } until)
        {
            lines.Add(FRESH_UNTIL + ": " + until.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
        }

        return string.Join("\n", lines) + "\n";
    }

    // A header value is one line; anything else is not one a server sent, and must not become a request header.
    private static string? NonEmpty(string? value) =>
        string.IsNullOrWhiteSpace(value) || value.AsSpan().ContainsAny('\r', '\n') ? null : value.Trim();
}
