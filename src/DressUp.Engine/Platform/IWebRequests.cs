namespace DressUp.Engine.Platform;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
}

/// <summary>
/// A GET request running off the main thread. The main thread polls <see cref="IsDone"/> once per
/// frame; the other members are meaningful once it is true.
/// </summary>
public interface IWebRequest
{
    string Url { get; }
    bool IsDone { get; }
    WebRequestResult Result { get; }

    /// <summary>HTTP status code, 0 when no response arrived.</summary>
    long ResponseCode { get; }

    /// <summary>The body as UTF-8 text (empty unless the request succeeded).</summary>
    string Text { get; }

    /// <summary>The raw body (empty unless the request succeeded).</summary>
    byte[] Data { get; }

    /// <summary>Human-readable reason of a failure, empty on success.</summary>
    string Error { get; }

    /// <summary>Abandons the request; it ends as a connection error.</summary>
    void Abort();

    /// <summary>
    /// The value of a response header (ETag, Last-Modified, Cache-Control, Age, Date), or null when the answer had
    /// none or no answer arrived.
    /// </summary>
    string? Header(string name) => null;
}

/// <summary>
/// The validators of a copy the caller already holds, sent as If-None-Match and If-Modified-Since. A server whose
/// file still matches answers 304, and the request succeeds with <see cref="IWebRequest.ResponseCode"/> 304 and an
/// empty body.
/// </summary>
public sealed record ConditionalHeaders(string? ETag, string? LastModified)
{
    public bool IsEmpty => string.IsNullOrEmpty(ETag) && string.IsNullOrEmpty(LastModified);
}

/// <summary>Starts web GET requests.</summary>
public interface IWebRequests
{
    /// <summary>
    /// Starts a GET. A body larger than <paramref name="maxBodyBytes"/> ends the request as a data-processing error;
    /// a request still running after <paramref name="timeout"/> (zero or negative = none) ends as a connection error.
    /// Never throws for a bad URL or a network failure: those end the request as a connection error.
    /// </summary>
    IWebRequest Get(string url, TimeSpan timeout, long maxBodyBytes = 1024 * 1024);

    /// <summary>
    /// As <see cref="Get(string, TimeSpan, long)"/>, made conditional on <paramref name="conditions"/>. A service
    /// that cannot send them makes a plain GET, whose 200 is as good an answer.
    /// </summary>
    IWebRequest Get(string url, TimeSpan timeout, long maxBodyBytes, ConditionalHeaders? conditions) => Get(url, timeout, maxBodyBytes);
}
