using DressUp.Engine.Platform;
using System.Text;

namespace DressUp.Engine.Hosting;

/// <summary>What a scripted request answers. Build one with the static factories.</summary>
public sealed class ScriptedResponse
{
    private ScriptedResponse(WebRequestResult result, long code, byte[] body, string error, bool pending, double delay)
    {
        Result = result;
        ResponseCode = code;
        Body = body;
        Error = error;
        IsPending = pending;
        DelaySeconds = delay;
    }

    public WebRequestResult Result { get; }
    public long ResponseCode { get; }
    public byte[] Body { get; }
    public string Error { get; }

    /// <summary>The request never completes until the test releases or completes it.</summary>
    public bool IsPending { get; }

    /// <summary>Seconds on the <see cref="ScriptedWebRequests.Clock"/> before the answer arrives (0 = at once).</summary>
    public double DelaySeconds { get; }

    /// <summary>A 200 answer with the text as UTF-8 body.</summary>
    public static ScriptedResponse Text(string text, long code = 200) =>
        new(WebRequestResult.Success, code, Encoding.UTF8.GetBytes(text), "", false, 0);

    /// <summary>A 200 answer with a raw body.</summary>
    public static ScriptedResponse Bytes(byte[] body, long code = 200) =>
        new(WebRequestResult.Success, code, (byte[])body.Clone(), "", false, 0);

    /// <summary>
    /// An answer with the status code: at 400 and above a protocol error ("HTTP/1.1 404 Not Found"), below a success.
    /// </summary>
    public static ScriptedResponse Status(long code, string body = "") =>
        code >= 400
            ? new(WebRequestResult.ProtocolError, code, [], $"HTTP/1.1 {code}", false, 0)
            : new(WebRequestResult.Success, code, Encoding.UTF8.GetBytes(body), "", false, 0);

    /// <summary>No answer arrived: DNS failure, refused connection and the like.</summary>
    public static ScriptedResponse ConnectionError(string error = "Cannot connect to destination host") =>
        new(WebRequestResult.ConnectionError, 0, [], error, false, 0);

    /// <summary>The answer arrived but could not be used.</summary>
    public static ScriptedResponse DataProcessingError(string error = "Data processing error", long code = 200) =>
        new(WebRequestResult.DataProcessingError, code, [], error, false, 0);

    /// <summary>The request stays in progress until released (then it ends as the released response).</summary>
    public static ScriptedResponse Pending() =>
        new(WebRequestResult.InProgress, 0, [], "", true, 0);

    /// <summary>This answer, arriving after the given seconds of the scripted clock.</summary>
    public ScriptedResponse After(double seconds) =>
        new(Result, ResponseCode, Body, Error, IsPending, Math.Max(0, seconds)) { Headers = Headers };

    /// <summary>The response headers the answer carries (ETag, Cache-Control and the like).</summary>
    public IReadOnlyDictionary<string, string> Headers { get; private init; } = new Dictionary<string, string>();

    /// <summary>This answer with one more response header.</summary>
    public ScriptedResponse WithHeader(string name, string value)
    {
        var headers = new Dictionary<string, string>(Headers, StringComparer.OrdinalIgnoreCase) { [name] = value };
        return new(Result, ResponseCode, Body, Error, IsPending, DelaySeconds) { Headers = headers };
    }

    /// <summary>The answer of a server whose file still matches the copy a conditional request named.</summary>
    public static ScriptedResponse NotModified() => new(WebRequestResult.Success, 304, [], "", false, 0);
}

/// <summary>
/// Web GET with answers scripted by the test, per URL or for the next request, and a record of every
/// requested URL. With a <see cref="Clock"/> (for example the headless host's real time) delayed answers
/// and the request time-out follow that clock; without one, delayed answers wait until released.
/// </summary>
public sealed class ScriptedWebRequests : IWebRequests
{
    private readonly object _gate = new();
    private readonly Dictionary<string, ScriptedResponse> _perUrl = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<ScriptedResponse>> _perUrlOnce = new(StringComparer.Ordinal);
    private readonly Queue<ScriptedResponse> _next = new();
    private readonly List<ScriptedWebRequest> _requests = [];

    /// <summary>Seconds now, read to resolve delays and time-outs; null = no clock.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>The answer when nothing else is scripted for a request.</summary>
    public ScriptedResponse DefaultResponse { get; set; } = ScriptedResponse.ConnectionError("No scripted response");

    /// <summary>Every request URL so far, in order.</summary>
    public IReadOnlyList<string> RequestedUrls
    {
        get { lock (_gate)
            {
                return _requests.Select(r => r.Url).ToArray();
            }
        }
    }

    /// <summary>Every request so far, in order (to release or complete pending ones).</summary>
    public IReadOnlyList<ScriptedWebRequest> Requests
    {
        get { lock (_gate)
            {
                return _requests.ToArray();
            }
        }
    }

    /// <summary>Every request to this exact URL answers with the response (after one-shot answers are used up).</summary>
    public void SetResponse(string url, ScriptedResponse response)
    {
        lock (_gate)
        {
            _perUrl[url] = response;
        }
    }

    /// <summary>The next request to this exact URL answers with the response, once.</summary>
    public void EnqueueResponse(string url, ScriptedResponse response)
    {
        lock (_gate)
        {
            if (!_perUrlOnce.TryGetValue(url, out var queue))
            {
                _perUrlOnce[url] = queue = new Queue<ScriptedResponse>();
            }

            queue.Enqueue(response);
        }
    }

    /// <summary>The next request whose URL has no script of its own answers with the response, once.</summary>
    public void EnqueueNext(ScriptedResponse response)
    {
        lock (_gate)
        {
            _next.Enqueue(response);
        }
    }

    /// <summary>Completes every request still in progress with its scripted answer (pending ones with <paramref name="response"/>).</summary>
    public void ReleaseAll(ScriptedResponse? response = null)
    {
        foreach (var request in Requests)
        {
            request.Release(response);
        }
    }

    public IWebRequest Get(string url, TimeSpan timeout, long maxBodyBytes = 1024 * 1024) => Get(url, timeout, maxBodyBytes, null);

    public IWebRequest Get(string url, TimeSpan timeout, long maxBodyBytes, ConditionalHeaders? conditions)
    {
        ArgumentNullException.ThrowIfNull(url);
        lock (_gate)
        {
            ScriptedResponse response;
            if (_perUrlOnce.TryGetValue(url, out var queue) && queue.Count > 0)
            {
                response = queue.Dequeue();
            }
            else if (_perUrl.TryGetValue(url, out var fixedResponse))
            {
                response = fixedResponse;
            }
            else if (_next.Count > 0)
            {
                response = _next.Dequeue();
            }
            else
            {
                response = DefaultResponse;
            }

            var request = new ScriptedWebRequest(url, timeout, maxBodyBytes, response, Clock) { Conditions = conditions };
            _requests.Add(request);
            return request;
        }
    }
}

/// <summary>One scripted GET. Resolves when <see cref="IsDone"/> is read, from the scripted clock.</summary>
public sealed class ScriptedWebRequest : IWebRequest
{
    private readonly object _gate = new();
    private readonly ScriptedResponse _scripted;
    private readonly Func<double>? _clock;
    private readonly double _startedAt;
    private bool _done;
    private WebRequestResult _result = WebRequestResult.InProgress;
    private long _code;
    private byte[] _data = [];
    private string _error = "";
    private IReadOnlyDictionary<string, string> _headers = new Dictionary<string, string>();

    internal ScriptedWebRequest(string url, TimeSpan timeout, long maxBodyBytes, ScriptedResponse scripted, Func<double>? clock)
    {
        Url = url;
        Timeout = timeout;
        MaxBodyBytes = maxBodyBytes;
        _scripted = scripted;
        _clock = clock;
        _startedAt = clock?.Invoke() ?? 0;
        if (!scripted.IsPending && (scripted.DelaySeconds <= 0))
        {
            Finish(scripted);
        }
    }

    public string Url { get; }
    public TimeSpan Timeout { get; }
    public long MaxBodyBytes { get; }

    /// <summary>The validators the request was sent with, or null for a plain GET.</summary>
    public ConditionalHeaders? Conditions { get; internal init; }

    /// <summary>True when <see cref="Abort"/> was called.</summary>
    public bool WasAborted { get; private set; }

    public bool IsDone
    {
        get
        {
            lock (_gate)
            {
                if (_done || _clock is null)
                {
                    return _done;
                }

                double elapsed = _clock() - _startedAt;
                if (!_scripted.IsPending && elapsed >= _scripted.DelaySeconds)
                {
                    Finish(_scripted);
                }
                else if (Timeout > TimeSpan.Zero && elapsed >= Timeout.TotalSeconds)
                {
                    Finish(ScriptedResponse.ConnectionError("Request timeout"));
                }

                return _done;
            }
        }
    }

    public WebRequestResult Result { get { lock (_gate) { return _result; } } }
    public long ResponseCode { get { lock (_gate) { return _code; } } }
    public string Text { get { lock (_gate) { return _result == WebRequestResult.Success ? Encoding.UTF8.GetString(_data) : ""; } } }
    public byte[] Data { get { lock (_gate) { return _result == WebRequestResult.Success ? (byte[])_data.Clone() : []; } } }
    public string Error { get { lock (_gate) { return _error; } } }

    public string? Header(string name)
    {
        lock (_gate)
        {
            return _done && _headers.TryGetValue(name, out string? value) ? value : null;
        }
    }

    /// <summary>Ends a request that is still in progress: with <paramref name="response"/>, or else its scripted answer (a pending one succeeds empty).</summary>
    public void Release(ScriptedResponse? response = null)
    {
        lock (_gate)
        {
            if (_done)
            {
                return;
            }

            var answer = response ?? (_scripted.IsPending ? ScriptedResponse.Text("") : _scripted);
            Finish(answer);
        }
    }

    /// <summary>Ends a request that is still in progress with the response.</summary>
    public void Complete(ScriptedResponse response) => Release(response);

    public void Abort()
    {
        lock (_gate)
        {
            if (_done)
            {
                return;
            }

            WasAborted = true;
            Finish(ScriptedResponse.ConnectionError("Request aborted"));
        }
    }

    private void Finish(ScriptedResponse answer)
    {
        lock (_gate)
        {
            if (answer.Result == WebRequestResult.Success && MaxBodyBytes >= 0 && answer.Body.LongLength > MaxBodyBytes)
            {
                _result = WebRequestResult.DataProcessingError;
                _code = answer.ResponseCode;
                _data = [];
                _error = $"Body larger than {MaxBodyBytes} bytes";
            }
            else
            {
                _result = answer.Result == WebRequestResult.InProgress ? WebRequestResult.Success : answer.Result;
                _code = answer.ResponseCode;
                _data = answer.Body;
                _error = answer.Error;
                _headers = answer.Headers;
            }
            _done = true;
        }
    }
}
