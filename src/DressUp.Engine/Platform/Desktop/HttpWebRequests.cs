using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// Web GET over one shared <see cref="HttpClient"/>. Each request runs on the thread pool; the main thread
/// polls <see cref="IWebRequest.IsDone"/>. The body is read with a cap, so a hostile or broken server cannot
/// make the game buffer more than the caller allowed.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    // Typed as object, and the shared client kept in a class of its own: a field, a Lazy or a delegate that names
    // HttpClient loads System.Net.Http the moment this class is made (at start, even offline), not at the first
    // request.
    private readonly object? _ownClient;

    /// <summary>Uses the process's shared client, made at the first request (a run that sends none never loads the HTTP stack).</summary>
    public HttpWebRequests()
    {
    }

    /// <summary>Uses the given client (its own time-out is ignored; each request has its own).</summary>
    public HttpWebRequests(HttpClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        _ownClient = client;
    }

    public IWebRequest Get(string url, TimeSpan timeout, long maxBodyBytes = 1024 * 1024) => Get(url, timeout, maxBodyBytes, null);

    public IWebRequest Get(string url, TimeSpan timeout, long maxBodyBytes, ConditionalHeaders? conditions)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        var request = new HttpWebRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(WebRequestResult.ConnectionError, 0, [], "", $"Unsupported URL '{LogText.Quote(url)}'");
            return request;
        }

        if (Refusal(uri, from: null) is { } refusal)
        {
            request.Finish(WebRequestResult.ConnectionError, 0, [], "", refusal);
            return request;
        }
        request.Start((HttpClient?)_ownClient ?? SharedClient.Instance, uri, timeout, Math.Min(maxBodyBytes, Array.MaxLength), conditions);
        return request;
    }

    private static class SharedClient
    {
        public static readonly HttpClient Instance = CreateClient();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // A long-lived client must still notice DNS changes of the content server.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Redirects are followed by the request itself, so that each hop meets the same address rules.
            AllowAutoRedirect = false,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>How many redirects one request follows; one more is a failure.</summary>
    public const int MaxRedirects = 5;

    /// <summary>
    /// Why a request to <paramref name="uri"/> (reached by a redirect from <paramref name="from"/>, if any) may not be
    /// sent, or null when it may: the game's downloads travel over HTTPS, plain HTTP is only for loopback addresses
    /// (tests, a local server), and a redirect never leaves HTTPS for HTTP.
    /// </summary>
    public static string? Refusal(Uri uri, Uri? from)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            return $"Unsupported URL '{LogText.Quote(uri.OriginalString)}'";
        }

        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            return null;
        }

        if (from is not null && from.Scheme == Uri.UriSchemeHttps)
        {
            return $"Refused a redirect from https to http ('{LogText.Quote(uri.OriginalString)}')";
        }

        return uri.IsLoopback ? null : $"Refused plain http to '{LogText.Quote(uri.Host)}': only https is used, except for loopback addresses";
    }
}

/// <summary>One GET in flight. Fields are written by the worker before the volatile done flag, read after it.</summary>
#pragma warning disable CA1001 // the abort source has no timer, so nothing to free; Abort stays callable for as long as the caller holds the request
internal sealed class HttpWebRequest : IWebRequest
#pragma warning restore CA1001
{
    private readonly CancellationTokenSource _abort = new();
    private volatile bool _done;
    private int _finished;
    private WebRequestResult _result = WebRequestResult.InProgress;
    private long _code;
    private byte[] _data = [];
    private string _text = "";
    private string _error = "";
    private Dictionary<string, string> _headers = [];

    /// <summary>The response headers a caller may ask for; the rest are not kept.</summary>
    private static readonly string[] KeptHeaders = ["ETag", "Last-Modified", "Cache-Control", "Age", "Date"];

    public HttpWebRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }
    public bool IsDone => _done;
    public WebRequestResult Result => _done ? _result : WebRequestResult.InProgress;
    public long ResponseCode => _done ? _code : 0;
    public string Text => _done ? _text : "";
    public byte[] Data => _done ? _data : [];
    public string Error => _done ? _error : "";

    public string? Header(string name) => _done && _headers.TryGetValue(name, out string? value) ? value : null;

    public void Abort()
    {
        if (Finish(WebRequestResult.ConnectionError, 0, [], "", "Request aborted"))
        {
            _abort.Cancel();
        }
    }

    internal void Start(HttpClient client, Uri uri, TimeSpan timeout, long maxBodyBytes, ConditionalHeaders? conditions)
    {
        _ = Task.Run(() => RunAsync(client, uri, timeout, maxBodyBytes, conditions));
    }

    /// <summary>Publishes the outcome once; later outcomes (a late worker after an abort) are dropped.</summary>
    internal bool Finish(WebRequestResult result, long code, byte[] data, string text, string error)
    {
        if (Interlocked.Exchange(ref _finished, 1) != 0)
        {
            return false;
        }

        _result = result;
        _code = code;
        _data = data;
        _text = text;
        _error = error;
        _done = true;
        return true;
    }

    private async Task RunAsync(HttpClient client, Uri uri, TimeSpan timeout, long maxBodyBytes, ConditionalHeaders? conditions)
    {
        using var timeoutSource = new CancellationTokenSource();
        if (timeout > TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan)
        {
            timeoutSource.CancelAfter(timeout);
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeoutSource.Token, _abort.Token);
        var token = linked.Token;
        long code = 0;
        try
        {
            var current = uri;
            HttpResponseMessage response;
            for (int redirects = 0; ; redirects++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, current);
                AddConditions(message, conditions);
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                code = (long)response.StatusCode;
                if (!IsRedirect(code) || response.Headers.Location is not { } location)
                {
                    break;
                }

                response.Dispose();
                var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (redirects == HttpWebRequests.MaxRedirects)
                {
                    Finish(WebRequestResult.ProtocolError, code, [], "", $"HTTP {code}: more than {HttpWebRequests.MaxRedirects} redirects");
                    return;
                }

                if (HttpWebRequests.Refusal(next, current) is { } refusal)
                {
                    Finish(WebRequestResult.ProtocolError, code, [], "", $"HTTP {code}: {refusal}");
                    return;
                }

                current = next;
            }

            using var final = response;
            _headers = Kept(response);
            // Only a request that named a copy can be told to keep it.
            if (code == 304 && conditions is { IsEmpty: false })
            {
                Finish(WebRequestResult.Success, code, [], "", "");
                return;
            }

            // Only a 2xx answer carries the file: a redirect without a target, 1xx, 3xx and errors are failures.
            if (code is < 200 or > 299)
            {
                Finish(WebRequestResult.ProtocolError, code, [], "", LogText.Quote($"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd()));
                return;
            }
            long? declared = response.Content.Headers.ContentLength;
            if (declared is long length && length > maxBodyBytes)
            {
                Finish(WebRequestResult.DataProcessingError, code, [], "", $"Body of {length} bytes is larger than the limit of {maxBodyBytes} bytes");
                return;
            }
            byte[]? body = await ReadCappedAsync(response.Content, maxBodyBytes, token).ConfigureAwait(false);
            if (body is null)
            {
                Finish(WebRequestResult.DataProcessingError, code, [], "", $"Body is larger than the limit of {maxBodyBytes} bytes");
                return;
            }
            Finish(WebRequestResult.Success, code, body, Decode(body, response.Content.Headers.ContentType), "");
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            Finish(WebRequestResult.ConnectionError, code, [], "", "Request aborted");
        }
        catch (OperationCanceledException) when (timeoutSource.IsCancellationRequested)
        {
            Finish(WebRequestResult.ConnectionError, code, [], "", $"Request timeout after {timeout.TotalSeconds:0.###} s");
        }
        catch (InvalidDataException e)
        {
            // A compressed body that does not decompress.
            Finish(WebRequestResult.DataProcessingError, code, [], "", "Body could not be decoded: " + e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, code, [], "", Reason(e));
        }
        catch (Exception e)
        {
            // Nothing from the network may escape onto the thread pool: it would end the process.
            Finish(WebRequestResult.ConnectionError, code, [], "", e.GetType().Name + ": " + Reason(e));
        }
    }

    private static void AddConditions(HttpRequestMessage message, ConditionalHeaders? conditions)
    {
        if (conditions is null)
        {
            return;
        }

        // Sent as the server wrote them: a validator is opaque, and a re-formatted one would never match.
        if (!string.IsNullOrEmpty(conditions.ETag))
        {
            message.Headers.TryAddWithoutValidation("If-None-Match", conditions.ETag);
        }

        if (!string.IsNullOrEmpty(conditions.LastModified))
        {
            message.Headers.TryAddWithoutValidation("If-Modified-Since", conditions.LastModified);
        }
    }

    private static Dictionary<string, string> Kept(HttpResponseMessage response)
    {
        var kept = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string name in KeptHeaders)
        {
            if (response.Headers.TryGetValues(name, out var values) || response.Content.Headers.TryGetValues(name, out values))
            {
                kept[name] = string.Join(", ", values);
            }
        }
        return kept;
    }

    // The socket's own words ("Connection refused (127.0.0.1:9)") sit below the client's general message.
    private static string Reason(Exception e) =>
        e.InnerException is { Message.Length: > 0 } inner && inner.Message != e.Message ? e.Message + " " + inner.Message : e.Message;

    private static bool IsRedirect(long code) => code is 301 or 302 or 303 or 307 or 308;

    /// <summary>The body, or null when it grows past the cap. Never holds more than cap + one chunk.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBodyBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > maxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private static string Decode(byte[] body, MediaTypeHeaderValue? contentType)
    {
        var encoding = Encoding.UTF8;
        string? charset = contentType?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
                // An unknown charset name: UTF-8 is the web's default and the content server's.
            }
        }
        ReadOnlySpan<byte> span = body;
        var preamble = encoding.Preamble;
        if (!preamble.IsEmpty && span.StartsWith(preamble))
        {
            span = span[preamble.Length..];
        }
        else if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return encoding.GetString(span);
    }
}
