/*
 * Serves canned HTTP replies over raw sockets, so that tests can produce broken, stalled or
 * oversized answers that an ordinary server would not send. The constructor starts listening and
 * leaves an accept loop running; that loop hands each connection to its own task, which reads the
 * request head, picks a route by path and closes the connection. Tests steer and observe it
 * through the gate, the half-sent signal and the byte counter. One cancellation source runs
 * through the waits, reads and writes, so Dispose also ends routes that are parked.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DressUp.Engine.Tests.Platform.Desktop;

/// <summary>
/// A minimal HTTP/1.1 server on a free loopback port with fixed routes for the web request tests:
/// /ok, /status/{code}, /slow (never answers), /close (drops the connection), /big-declared, /big-chunked,
/// /gated (half the body, then the rest when <see cref="OpenGate"/> is called), /bad-gzip.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// The ö takes two bytes in UTF-8, so the body is 11 characters but 12 bytes; a client that
    /// mixes up the two counts or the charset shows it here.
    /// </summary>
    public const string OkBody = "hello wörld";
    public const string GatedFirst = "first half|";
    public const string GatedSecond = "second half";

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Continuations run asynchronously so that the thread calling OpenGate does not go on to run
    /// the serving code inside that call.
    /// </summary>
    private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _gatedHalfSent = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Added to by serving tasks while a test may be reading it, so access goes through
    /// Interlocked.
    /// </summary>
    private long _chunkedBytesSent;

    public LoopbackHttpServer()
    {
        // Port 0 asks the system for a free port. The real number is known only after Start, so
        // Port is set after it and before connections are accepted.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Completes once the first half of /gated has been written.</summary>
    public Task GatedHalfSent => _gatedHalfSent.Task;

    /// <summary>How many body bytes /big-chunked managed to send before the client stopped reading.</summary>
    public long ChunkedBytesSent => Interlocked.Read(ref _chunkedBytesSent);

    /// <summary>
    /// The gate stays open once set: a second call does nothing, and later /gated requests get both
    /// halves without waiting.
    /// </summary>
    public void OpenGate() => _gate.TrySetResult();

    /// <summary>A loopback port nothing listens on (taken and released at once).</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancels first, so that the accept loop and any parked route are released before the
        // listener goes away.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a connection parked in /slow or /gated does not hold up the next
            // one.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPathAsync(stream);
                await RouteAsync(path, stream, client);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away (cap reached, time-out, abort): the behaviour under test.
            }
        }
    }

    private async Task RouteAsync(string path, NetworkStream stream, TcpClient client)
    {
        var stop = _stop.Token;
        switch (path)
        {
            case "/ok":
                await WriteAsync(stream, Response(200, "OK", Encoding.UTF8.GetBytes(OkBody), "text/plain; charset=utf-8"));
                break;
            case "/slow":
                // The request has been read but not a byte goes back, so the client's own time-out
                // has to end it.
                await Task.Delay(Timeout.Infinite, stop);
                break;
            case "/close":
                // Lingering switched on with zero seconds makes Close reset the connection instead
                // of ending it in an orderly way, so the client sees a failure and not an empty
                // reply.
                client.Client.LingerState = new LingerOption(true, 0);
                client.Close();
                break;
            case "/big-declared":
                // Promises 2,000,000 bytes, sends 4,096 and then stalls. A client that checks the
                // declared length can refuse at once; one that waits for the body gets stuck.
                await WriteAsync(stream, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2000000\r\nConnection: close\r\n\r\n"));
                await WriteAsync(stream, new byte[4096]);
                await Task.Delay(Timeout.Infinite, stop);
                break;
            case "/big-chunked":
                // No length is declared, so the client can find out that the body is too big only
                // by counting what it reads.
                await WriteAsync(stream, Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"));
                byte[] chunk = new byte[64 * 1024];
                // Chunk sizes are written in hexadecimal: 65,536 bytes gives the line "10000".
                byte[] head = Encoding.ASCII.GetBytes($"{chunk.Length:X}\r\n");
                // Up to 64 MiB: far past any cap, so only the client stopping ends it early.
                for (int i = 0; i < 1024 && !stop.IsCancellationRequested; i++)
                {
                    await WriteAsync(stream, head);
                    await WriteAsync(stream, chunk);
                    await WriteAsync(stream, "\r\n"u8.ToArray());
                    // Counted after the whole chunk is written, so the total is a multiple of
                    // 65,536 and leaves out the size lines.
                    Interlocked.Add(ref _chunkedBytesSent, chunk.Length);
                }
                break;
            case "/gated":
                byte[] first = Encoding.UTF8.GetBytes(GatedFirst);
                byte[] second = Encoding.UTF8.GetBytes(GatedSecond);
                // The declared length covers both halves, 11 + 11 = 22 bytes, so the client knows
                // that more is coming while the gate is shut.
                await WriteAsync(stream, Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {first.Length + second.Length}\r\nConnection: close\r\n\r\n"));
                await WriteAsync(stream, first);
                // Set after the write has finished, so a test waiting on GatedHalfSent does not
                // look for progress too early.
                _gatedHalfSent.TrySetResult();
                await _gate.Task.WaitAsync(stop);
                await WriteAsync(stream, second);
                break;
            case "/bad-gzip":
                // The length is correct and only the encoding is false, so the failure comes from
                // unpacking the body and not from reading it.
                byte[] garbage = Encoding.ASCII.GetBytes("this is not gzip at all, not even close");
                await WriteAsync(stream, Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: {garbage.Length}\r\nConnection: close\r\n\r\n"));
                await WriteAsync(stream, garbage);
                break;
            case "/redirect-loop":
                await WriteAsync(stream, Redirect("/redirect-loop"));
                break;
            case "/redirect-away":
                await WriteAsync(stream, Redirect("http://content.example.org/ads"));
                break;
            default:
                // Counts down to a normal reply: /redirects/2 leads to 1, then 0, then the OK
                // body, so the number is how many redirects the client must follow.
                if (path.StartsWith("/redirects/", StringComparison.Ordinal) && int.TryParse(path["/redirects/".Length..], out int left))
                {
                    await WriteAsync(stream, left <= 0 ? Response(200, "OK", Encoding.UTF8.GetBytes(OkBody), "text/plain; charset=utf-8") : Redirect($"/redirects/{left - 1}"));
                }
                else if (path.StartsWith("/status/", StringComparison.Ordinal) && int.TryParse(path["/status/".Length..], out int code))
                {
                    await WriteAsync(stream, Response(code, code == 404 ? "Not Found" : "Error", Encoding.UTF8.GetBytes("nope"), "text/plain"));
                }
                else
                {
                    await WriteAsync(stream, Response(404, "Not Found", [], "text/plain"));
                }

                break;
        }
    }

    /// <summary>
    /// The length of 5 is that of the word "moved"; the two have to change together.
    /// </summary>
    private static byte[] Redirect(string location) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 5\r\nConnection: close\r\n\r\nmoved");

    private static byte[] Response(int code, string reason, byte[] body, string contentType)
    {
        byte[] head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {code} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        return [.. head, .. body];
    }

    private async Task WriteAsync(NetworkStream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes, _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    /// <summary>
    /// Reads one byte at a time up to the blank line that ends the head. A client that closes
    /// early, or a head over 16,384 characters, raises an IOException, which ServeAsync swallows
    /// while closing the connection.
    /// </summary>
    private async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
            {
                throw new IOException("closed before the request ended");
            }

            head.Append((char)one[0]);
            if (head.Length > 16 * 1024)
            {
                throw new IOException("request head too long");
            }
        }
        string requestLine = head.ToString().Split("\r\n")[0];
        // The request line "GET /ok HTTP/1.1" splits at spaces into three parts, and the middle
        // one is the path.
        return requestLine.Split(' ')[1];
    }
}
