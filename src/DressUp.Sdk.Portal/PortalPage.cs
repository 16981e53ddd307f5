using System.Buffers.Text;
using System.Text.Unicode;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using DressUp.Engine.Core;
using DressUp.Engine.Platform;
using DressUp.Sdk.HostPage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace DressUp.Sdk.Portal;

/// <summary>
/// A stand-in web portal for testers: a loopback web server inside the game process that serves one page and a
/// WebSocket. The page lists every function the game calls, as it arrives, has a button for each entry point of
/// the game, and can answer the game's requests by itself. Its address carries a token made for this run; a
/// request without it, and a socket from another origin, are refused.
/// </summary>
/// <remarks>
/// The page is outside input: one message is at most <see cref="MaxMessageBytes"/> bytes, names are checked
/// against the entry points the game listed, and calls reach the game through a bounded <see cref="PageCallQueue"/>
/// on the main thread. Nothing the page does blocks a frame; the game never waits for the page. One page at a time:
/// a page that connects takes over from the one before, which is told so and closed.
/// </remarks>
public sealed class PortalPage : IHostPage, IAsyncDisposable, IDisposable
{
    /// <summary>The largest message the page may send; a larger one is dropped.</summary>
    public const int MaxMessageBytes = 4096;

    /// <summary>Calls of the game kept for a page that connects later (it sees them as its history).</summary>
    public const int HistoryLength = 100;

    /// <summary>Messages waiting to go to a page that reads slowly; past that, calls to it are dropped.</summary>
    public const int OutboxCapacity = 256;

    /// <summary>Warning lines one page connection may cause before the rest of its bad messages go unlogged.</summary>
    public const int WarningsPerConnection = 20;

    /// <summary>The close code a page gets when another page took over.</summary>
    public const int CloseCodeReplaced = 4001;

    /// <summary>How long a connection may stay open without a whole request, or idle between requests.</summary>
    public static readonly TimeSpan IdleConnectionLimit = TimeSpan.FromSeconds(5);

    /// <summary>How long a page that was taken over has to answer the close before its socket is dropped.</summary>
    public static readonly TimeSpan ReplacedCloseGrace = TimeSpan.FromSeconds(2);

    private const string LOG_PREFIX = "HostPage: ";
    private const string PAGE_RESOURCE = "DressUp.Sdk.Portal.portal.html";

    private readonly ILog _log;
    private readonly PageCallQueue _queue;
    private readonly int _port;
    private readonly string _token;
    private readonly byte[] _tokenBytes;
    private readonly byte[] _pageBytes;
    private readonly string _contentSecurityPolicy;
    private readonly object _gate = new();
    private readonly List<SentCall> _history = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly TaskCompletionSource<Uri?> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Dictionary<string, bool> _entryPoints = new(StringComparer.Ordinal);
    private PageEntryPoint[] _entryPointList = [];
    private Connection? _current;
    private readonly List<Connection> _replaced = new();
    private long _sequence;
    private WebApplication? _app;
    private Task _started = Task.CompletedTask;
    private Uri? _address;
    private int _refusals;
    private int _disposed;

    private PortalPage(MainThreadQueue mainThread, ILog log, int port, int queueCapacity)
    {
        _log = log;
        _port = port;
        _queue = new PageCallQueue(mainThread, log, queueCapacity);
        _token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(24));
        _tokenBytes = Encoding.ASCII.GetBytes(_token);
        (_pageBytes, _contentSecurityPolicy) = LoadPage();
    }

    /// <summary>
    /// Starts the server on 127.0.0.1:<paramref name="port"/> (0: any free port) in the background and returns at
    /// once; the page's address is logged once when the server listens. A server that cannot start is an error
    /// line, and the game runs as if it had no page.
    /// </summary>
    public static PortalPage Start(MainThreadQueue mainThread, ILog log, int port = 0, int queueCapacity = PageCallQueue.DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        var page = new PortalPage(mainThread, log, port, queueCapacity);
        page._started = Task.Run(page.StartServerAsync);
        return page;
    }

    /// <summary>The page's address with its token once the server listens; null when it could not start.</summary>
    public Task<Uri?> Ready => _ready.Task;

    /// <summary>The page's address, or null while the server starts or when it could not.</summary>
    public Uri? Address => Volatile.Read(ref _address);

    /// <summary>The run's token: the page's address carries it.</summary>
    internal string Token => _token;

    /// <summary>The queue that carries the page's calls to the main thread.</summary>
    public PageCallQueue Queue => _queue;

    /// <summary>True while a page is connected.</summary>
    public bool HasPage
    {
        get
        {
            lock (_gate)
            {
                return _current is not null;
            }
        }
    }

    /// <summary>Breaks the page's socket without a word, as a dropped network would (tests of reconnecting).</summary>
    internal void DropPage()
    {
        lock (_gate)
        {
            _current?.Socket.Abort();
        }
    }

    public void Call(string function)
    {
        ArgumentNullException.ThrowIfNull(function);
        lock (_gate)
        {
            var sent = new SentCall(++_sequence, function);
            _history.Add(sent);
            if (_history.Count > HistoryLength)
            {
                _history.RemoveAt(0);
            }

            if (_current is { } page && page.Send(CallMessage(sent, fresh: true)))
            {
                sent.Delivered = true;
            }
        }
    }

    public IDisposable Listen(IReadOnlyList<PageEntryPoint> entryPoints, Action<PageCall> receiver)
    {
        ArgumentNullException.ThrowIfNull(entryPoints);
        var byName = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var entry in entryPoints)
        {
            byName[entry.Name] = entry.TakesText;
        }

        lock (_gate)
        {
            _entryPoints = byName;
            _entryPointList = [.. entryPoints];
            _current?.Send(EntryPointsMessage());
        }
        return _queue.Listen(receiver);
    }

    private async Task StartServerAsync()
    {
        try
        {
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(PortalPage).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.Services.AddLogging();

            // The game, not the page's server, answers SIGTERM and SIGINT: the host's own console lifetime would take
            // them and stop only the server, leaving the game to run on without its page.
            builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, GameOwnedLifetime>();
            builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
            {
                // Loopback only: the page is a tester's tool on this machine, never a service on the network.
                options.Listen(IPAddress.Loopback, _port);
                options.AddServerHeader = false;
                options.Limits.MaxConcurrentConnections = 16;
                options.Limits.MaxConcurrentUpgradedConnections = 4;
                options.Limits.MaxRequestBodySize = 0;
                options.Limits.MaxRequestHeadersTotalSize = 16 * 1024;

                // A socket that sends nothing (or stops after a request) would hold one of the few connections for
                // Kestrel's default half-minute or more: a few such sockets from any local process lock the page out.
                options.Limits.RequestHeadersTimeout = IdleConnectionLimit;
                options.Limits.KeepAliveTimeout = IdleConnectionLimit;
            });
            var app = builder.Build();
            app.Use(KeepTextFrames);
            app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
            app.Run(HandleAsync);
            await app.StartAsync(_stopping.Token).ConfigureAwait(false);
            _app = app;

            int port = _port;
            foreach (string endpoint in app.Urls)
            {
                if (Uri.TryCreate(endpoint, UriKind.Absolute, out var bound))
                {
                    port = bound.Port;
                }
            }
            var address = new Uri($"http://127.0.0.1:{port}/?token={_token}");
            _log.Info(LOG_PREFIX + "the portal page is at " + address + " (open it in a browser while the game runs)");
            Volatile.Write(ref _address, address);
            _ready.TrySetResult(address);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!_stopping.IsCancellationRequested)
            {
                _log.Error(LOG_PREFIX + "the portal page cannot start on 127.0.0.1:" + _port + " (" + e.Message + "); the game runs without it");
            }

            _ready.TrySetResult(null);
        }
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        response.Headers.CacheControl = "no-store";
        response.Headers.XContentTypeOptions = "nosniff";

        // A page of another site whose name was pointed at 127.0.0.1 (DNS rebinding) is same-origin to itself, not
        // to this server: the name it asked for gives it away.
        if (!IsOwnHost(request, context.Connection.LocalPort))
        {
            if (Interlocked.Increment(ref _refusals) <= WarningsPerConnection)
            {
                _log.Warning(LOG_PREFIX + "a request for the host name '" + PageText.ForLog(request.Host.Value ?? "") + "' was refused; the page answers only to 127.0.0.1 and localhost");
            }

            await Refuse(response, "Refused.").ConfigureAwait(false);
            return;
        }

        if (!HttpMethods.IsGet(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        switch (request.Path.Value)
        {
            case "/":
                if (!HasToken(request))
                {
                    await Refuse(response, "This page opens only with the address the game printed, token included.").ConfigureAwait(false);
                    return;
                }
                response.ContentType = "text/html; charset=utf-8";
                response.Headers.ContentSecurityPolicy = _contentSecurityPolicy;
                response.Headers.XFrameOptions = "DENY";
                response.Headers["Referrer-Policy"] = "no-referrer";
                await response.Body.WriteAsync(_pageBytes, context.RequestAborted).ConfigureAwait(false);
                return;

            case "/ws":
                if (!context.WebSockets.IsWebSocketRequest)
                {
                    response.StatusCode = StatusCodes.Status400BadRequest;
                    return;
                }
                if (!HasToken(request) || !IsOwnOrigin(request, context.Connection.LocalPort))
                {
                    // Counted, so that another site hammering the port cannot fill the log.
                    if (Interlocked.Increment(ref _refusals) <= WarningsPerConnection)
                    {
                        _log.Warning(LOG_PREFIX + "a page connection without the run's token or from another origin was refused");
                    }

                    await Refuse(response, "Refused.").ConfigureAwait(false);
                    return;
                }
                WebSocket accepted;
                try
                {
                    accepted = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
                }
                catch (InvalidOperationException e)
                {
                    // Kestrel's cap on open sockets: said in the log, not a bare 500.
                    _log.Warning(LOG_PREFIX + "a page connection could not be taken (" + PageText.ForLog(e.Message) + ")");
                    response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                    return;
                }

                using (var socket = accepted)
                {
                    await RunConnectionAsync(socket, context.Items[FramesKey] as PageFrames).ConfigureAwait(false);
                }

                return;

            default:
                response.StatusCode = StatusCodes.Status404NotFound;
                return;
        }
    }

    private static Task Refuse(HttpResponse response, string text)
    {
        response.StatusCode = StatusCodes.Status403Forbidden;
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(text);
    }

    private bool HasToken(HttpRequest request)
    {
        var values = request.Query["token"];
        if (values.Count != 1 || values[0] is not { } given)
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), _tokenBytes);
    }

    private static bool IsOwnHost(HttpRequest request, int localPort)
    {
        string? host = request.Host.Value;
        return string.Equals(host, "127.0.0.1:" + localPort, StringComparison.Ordinal)
            || string.Equals(host, "localhost:" + localPort, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// A browser always names the page a socket comes from; only this server's own page may connect, so that no
    /// other site open in the tester's browser can drive the game. A client that names no origin is refused too.
    /// </summary>
    private static bool IsOwnOrigin(HttpRequest request, int localPort)
    {
        var origins = request.Headers.Origin;
        if (origins.Count != 1 || origins[0] is not { } origin)
        {
            return false;
        }

        return string.Equals(origin, "http://127.0.0.1:" + localPort, StringComparison.Ordinal)
            || string.Equals(origin, "http://localhost:" + localPort, StringComparison.Ordinal);
    }

    private async Task RunConnectionAsync(WebSocket socket, PageFrames? frames)
    {
        var connection = new Connection(socket, _log, frames);
        Connection? previous;
        Connection[] silent;
        lock (_gate)
        {
            connection.Send(HelloMessage());
            foreach (var sent in _history)
            {
                sent.Delivered = true;
            }

            previous = _current;
            _current = connection;

            // Pages taken over before the one just replaced had their time to answer the close: each still open
            // holds one of the few sockets Kestrel allows, so they go now.
            silent = [.. _replaced];
            _replaced.Clear();
            if (previous is not null)
            {
                _replaced.Add(previous);
            }
        }
        foreach (var old in silent)
        {
            Drop(old);
        }
        if (previous is not null)
        {
            previous.Replaced = true;
            previous.Finish((WebSocketCloseStatus)CloseCodeReplaced, "Another page took over");
            _log.Info(LOG_PREFIX + "a page connected and took over from the one before");
            _ = DropUnlessClosedAsync(previous);
        }
        else
        {
            _log.Info(LOG_PREFIX + "a page connected");
        }

        using var aborted = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token);
        var sending = SendLoopAsync(connection, aborted.Token);
        try
        {
            await ReceiveLoopAsync(connection, aborted.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A page that went away mid-message is an ordinary disconnect.
        }
        finally
        {
            lock (_gate)
            {
                if (ReferenceEquals(_current, connection))
                {
                    _current = null;
                }

                _replaced.Remove(connection);
            }
            connection.Finish();
            try
            {
                await sending.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or TimeoutException)
            {
                socket.Abort();
            }
            if (!connection.Replaced && Volatile.Read(ref _disposed) == 0)
            {
                _log.Info(LOG_PREFIX + "the page disconnected; it can connect again with the same address");
            }

            connection.Ended.TrySetResult();
        }
    }

    /// <summary>A page that was taken over and does not answer the close in time is cut off.</summary>
    private async Task DropUnlessClosedAsync(Connection replaced)
    {
        try
        {
            await replaced.Ended.Task.WaitAsync(ReplacedCloseGrace, _stopping.Token).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Drop(replaced);
        }
        catch (OperationCanceledException)
        {
            // The server stops: every socket goes with it.
        }
    }

    private void Drop(Connection replaced)
    {
        if (replaced.Ended.Task.IsCompleted || Interlocked.Exchange(ref replaced.Dropped, 1) != 0)
        {
            return;
        }

        _log.Info(LOG_PREFIX + "the page that was taken over did not answer the close; its socket is dropped");
        replaced.Socket.Abort();
    }

    private static async Task SendLoopAsync(Connection connection, CancellationToken cancel)
    {
        var socket = connection.Socket;
        await foreach (string message in connection.Outbox.Reader.ReadAllAsync(cancel).ConfigureAwait(false))
        {
            if (socket.State != WebSocketState.Open)
            {
                return;
            }

            await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, cancel).ConfigureAwait(false);
        }
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            await socket.CloseOutputAsync(connection.CloseStatus, connection.CloseDescription, cancel).ConfigureAwait(false);
        }
    }

    private async Task ReceiveLoopAsync(Connection connection, CancellationToken cancel)
    {
        var socket = connection.Socket;
        // One byte more than allowed: a message that fills it is too long, whatever the frames looked like.
        byte[] buffer = new byte[MaxMessageBytes + 1];
        int filled = 0;
        bool discarding = false;
        while (true)
        {
            var result = await socket.ReceiveAsync(
                discarding ? buffer.AsMemory() : buffer.AsMemory(filled), cancel).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                connection.Finish();
                return;
            }

            // The kind the page sent, read before any check: every whole message takes its own.
            bool text = result.EndOfMessage && connection.TakeKind(result.MessageType);
            if (discarding)
            {
                discarding = !result.EndOfMessage;
                continue;
            }

            filled += result.Count;
            if (filled > MaxMessageBytes)
            {
                Warn(connection, "a message from the page is longer than " + MaxMessageBytes + " bytes; it is dropped");
                filled = 0;
                discarding = !result.EndOfMessage;
                continue;
            }
            if (!result.EndOfMessage)
            {
                continue;
            }

            int length = filled;
            filled = 0;
            if (!text)
            {
                Warn(connection, "a binary message from the page is dropped; calls are JSON text");
                continue;
            }
            if (!Utf8.IsValid(buffer.AsSpan(0, length)))
            {
                Warn(connection, "a message from the page is not a call (not valid UTF-8); it is dropped");
                continue;
            }
            Accept(connection, buffer.AsSpan(0, length));
        }
    }

    /// <summary>Reads one message of the page and queues the call it holds, or says in one line why not.</summary>
    private void Accept(Connection connection, ReadOnlySpan<byte> message)
    {
        if (!TryReadCall(message, out var call, out string? problem))
        {
            Warn(connection, "a message from the page is not a call (" + problem + "); it is dropped");
            return;
        }

        bool listening;
        bool known;
        bool takesText;
        lock (_gate)
        {
            listening = _entryPoints.Count > 0;
            known = _entryPoints.TryGetValue(call.EntryPoint, out takesText);
        }
        if (listening && !known)
        {
            Warn(connection, "the page called '" + PageText.ForLog(call.EntryPoint) + "', which the game does not have; it is dropped");
            return;
        }
        if (known && takesText != call.Argument is not null)
        {
            Warn(connection, "the page called " + call.EntryPoint + (takesText ? " without the text it takes" : " with a text it does not take") + "; it is dropped");
            return;
        }
        _queue.Post(call);
    }

    /// <summary>A call is {"call": name, "arg": text}; "arg" may be left out or null for an entry point without one.</summary>
    internal static bool TryReadCall(ReadOnlySpan<byte> message, out PageCall call, out string? problem)
    {
        call = default;
        problem = null;
        try
        {
            var reader = new Utf8JsonReader(message, new JsonReaderOptions { MaxDepth = 4 });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            if (!root.TryGetProperty("call", out var name) || name.ValueKind != JsonValueKind.String)
            {
                problem = "no \"call\" name";
                return false;
            }
            string entryPoint = name.GetString()!;
            if (entryPoint.Length is 0 or > 64)
            {
                problem = "the name is empty or too long";
                return false;
            }
            string? argument = null;
            if (root.TryGetProperty("arg", out var arg))
            {
                if (arg.ValueKind == JsonValueKind.String)
                {
                    argument = arg.GetString();
                }
                else if (arg.ValueKind != JsonValueKind.Null)
                {
                    problem = "\"arg\" is not a text";
                    return false;
                }
            }
            call = new PageCall(entryPoint, argument);
            return true;
        }
        catch (JsonException)
        {
            problem = "not valid JSON";
            return false;
        }
    }

    private void Warn(Connection connection, string message)
    {
        int count = Interlocked.Increment(ref connection.Warnings);
        if (count <= WarningsPerConnection)
        {
            _log.Warning(LOG_PREFIX + message);
        }
        else if (count == WarningsPerConnection + 1)
        {
            _log.Warning(LOG_PREFIX + "the page keeps sending bad messages; they are dropped without a line until it connects again");
        }
    }

    // Messages to the page: built under the gate, so the page sees calls in the order the game made them.

    private string HelloMessage() => JsonSerializer.Serialize(
        new HelloToPage("hello", EntryPointsList(), [.. _history.Select(s => new EarlierCall(s.Sequence, s.Function, !s.Delivered))]),
        PortalJsonContext.Default.HelloToPage);

    private string EntryPointsMessage() => JsonSerializer.Serialize(new EntryPointsToPage("entryPoints", EntryPointsList()), PortalJsonContext.Default.EntryPointsToPage);

    private EntryPointToPage[] EntryPointsList() => [.. _entryPointList.Select(static e => new EntryPointToPage(e.Name, e.TakesText))];

    private static string CallMessage(SentCall sent, bool fresh) =>
        JsonSerializer.Serialize(new CallToPage("call", sent.Sequence, sent.Function, fresh), PortalJsonContext.Default.CallToPage);

    private static (byte[] Page, string Policy) LoadPage()
    {
        using var stream = typeof(PortalPage).Assembly.GetManifestResourceStream(PAGE_RESOURCE)
            ?? throw new InvalidOperationException("The portal page is missing from " + typeof(PortalPage).Assembly.GetName().Name + ".");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string html = reader.ReadToEnd();
        // The page's one inline script and style are allowed by their hashes, and nothing else runs or loads.
        string policy = "default-src 'none'; script-src '" + HashOf(html, "script") + "'; style-src '" + HashOf(html, "style")
            + "'; connect-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
        return (Encoding.UTF8.GetBytes(html), policy);
    }

    private static string HashOf(string html, string element)
    {
        string open = "<" + element + ">";
        int start = html.IndexOf(open, StringComparison.Ordinal);
        int end = html.IndexOf("</" + element + ">", StringComparison.Ordinal);
        if (start < 0 || end < start)
        {
            throw new InvalidOperationException("The portal page has no <" + element + "> block.");
        }

        string body = html.Substring(start + open.Length, end - start - open.Length);
        return "sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        Connection? page;
        lock (_gate)
        {
            page = _current;
        }
        // The page is told the game went away, so it shows that and tries again, instead of seeing a broken socket.
        page?.Finish(WebSocketCloseStatus.EndpointUnavailable, "The game stopped");
        try
        {
            await _started.ConfigureAwait(false);
            if (_app is { } app)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                await app.StopAsync(timeout.Token).ConfigureAwait(false);
                _stopping.Cancel();
                await app.DisposeAsync().ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or IOException)
        {
            // Stopping at exit: nothing left to save.
        }
        _stopping.Cancel();
        _ready.TrySetResult(null);
    }

    /// <summary>Stops the server, waiting a few seconds at most.</summary>
    public void Dispose()
    {
        // A bounded wait at exit; the server's threads are the thread pool's, never the main thread's callers.
#pragma warning disable RS0030 // a bounded wait at exit for the server's pool threads
        if (!DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)))
#pragma warning restore RS0030
        {
            _log.Warning(LOG_PREFIX + "the portal page did not stop in time");
        }
    }

    private sealed class GameOwnedLifetime : Microsoft.Extensions.Hosting.IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private sealed class SentCall(long sequence, string function)
    {
        public long Sequence { get; } = sequence;
        public string Function { get; } = function;
        public bool Delivered { get; set; }
    }

    private const string FramesKey = "DressUp.Sdk.Portal.PageFrames";

    /// <summary>
    /// Hands the WebSocket the page's text frames marked as binary, so that text which is not UTF-8 reaches this
    /// server's own checks (one warning, the socket goes on) instead of closing the socket inside the WebSocket.
    /// </summary>
    private static Task KeepTextFrames(HttpContext context, RequestDelegate next)
    {
        if (context.Features.Get<IHttpUpgradeFeature>() is { } upgrade)
        {
            context.Features.Set<IHttpUpgradeFeature>(new FrameKeepingUpgrade(upgrade, context));
        }

        return next(context);
    }

    private sealed class FrameKeepingUpgrade(IHttpUpgradeFeature inner, HttpContext context) : IHttpUpgradeFeature
    {
        public bool IsUpgradableRequest => inner.IsUpgradableRequest;

        public async Task<Stream> UpgradeAsync()
        {
            var frames = new PageFrames(await inner.UpgradeAsync().ConfigureAwait(false));
            context.Items[FramesKey] = frames;
            return frames;
        }
    }

    private sealed class Connection(WebSocket socket, ILog log, PageFrames? frames)
    {
        public TaskCompletionSource Ended { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Dropped;

        /// <summary>Whether the whole message just received was sent as text.</summary>
        public bool TakeKind(WebSocketMessageType reported) =>
            frames is not null ? frames.TakeKind() : reported == WebSocketMessageType.Text;

        private int _outboxFullReported;
        private volatile bool _finished;

        public WebSocket Socket { get; } = socket;

        public Channel<string> Outbox { get; } = Channel.CreateBounded<string>(new BoundedChannelOptions(OutboxCapacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });

        public int Warnings;

        public volatile bool Replaced;

        public WebSocketCloseStatus CloseStatus { get; private set; } = WebSocketCloseStatus.NormalClosure;

        public string CloseDescription { get; private set; } = "Bye";

        /// <summary>Queues a message; false when the page is gone or reads too slowly (one warning a connection).</summary>
        public bool Send(string message)
        {
            if (Outbox.Writer.TryWrite(message))
            {
                return true;
            }

            if (!_finished && Interlocked.Exchange(ref _outboxFullReported, 1) == 0)
            {
                log.Warning(LOG_PREFIX + "the page reads too slowly; calls to it are dropped");
            }

            return false;
        }

        public void Finish(WebSocketCloseStatus status, string description)
        {
            CloseStatus = status;
            CloseDescription = description;
            Finish();
        }

        public void Finish()
        {
            _finished = true;
            Outbox.Writer.TryComplete();
        }
    }
}
