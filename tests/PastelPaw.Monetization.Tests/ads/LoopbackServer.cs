using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>
/// A real HTTP server on 127.0.0.1 that a test steers: each request is answered by the current
/// <see cref="Handler"/>. It stops with <see cref="Dispose"/>; every wait inside it is bounded.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private static readonly TimeSpan MaxHold = TimeSpan.FromSeconds(30);

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ManualResetEventSlim _release = new(false);
    private readonly Task _loop;
    private int _requests;

    public LoopbackServer()
    {
        Port = FreePort();
        BaseUrl = "http://127.0.0.1:" + Port;
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", the content server setting of the test.</summary>
    public string BaseUrl { get; }

    /// <summary>Answers one request; the default answers 404.</summary>
    public Func<HttpListenerContext, Task> Handler { get; set; } = ctx => Reply(ctx, 404, "");

    public int RequestCount => Volatile.Read(ref _requests);

    public string? LastPathAndQuery { get; private set; }

    /// <summary>Lets held answers (<see cref="Hold"/>) go on.</summary>
    public void Release() => _release.Set();

    /// <summary>Waits (bounded) until the test calls <see cref="Release"/>, then runs <paramref name="then"/>.</summary>
    public Func<HttpListenerContext, Task> Hold(Func<HttpListenerContext, Task> then) => async ctx =>
    {
        await Task.Run(() => _release.Wait(MaxHold, _stop.Token)).ConfigureAwait(false);
        await then(ctx).ConfigureAwait(false);
    };

    public static async Task Reply(HttpListenerContext ctx, int status, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        ctx.Response.Close();
    }

    /// <summary>Answers a 200 whose body stops half-way: the connection drops before the promised length arrived.</summary>
    public static async Task CutOff(HttpListenerContext ctx)
    {
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentLength64 = 1000;
        await ctx.Response.OutputStream.WriteAsync("{\"ads_priority\": [\"ad"u8.ToArray()).ConfigureAwait(false);
        await ctx.Response.OutputStream.FlushAsync().ConfigureAwait(false);
        ctx.Response.Abort();
    }

    /// <summary>
    /// A server that accepts one connection and resets it at once (no answer at all). Returns its base
    /// address; it stops by itself after the first connection or after the time limit.
    /// </summary>
    public static string StartResetting(out Task done)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        done = Task.Run(async () =>
        {
            using var limit = new CancellationTokenSource(MaxHold);
            try
            {
                using var client = await listener.AcceptTcpClientAsync(limit.Token).ConfigureAwait(false);
                client.LingerState = new LingerOption(true, 0);
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                listener.Stop();
            }
        });
        return "http://127.0.0.1:" + port;
    }

    /// <summary>A port that nothing listens on (for refused connections).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            Interlocked.Increment(ref _requests);
            LastPathAndQuery = ctx.Request.Url?.PathAndQuery;
            _ = Task.Run(async () =>
            {
                try
                {
                    await Handler(ctx).ConfigureAwait(false);
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
                {
                    // The client went away or the server is stopping.
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _release.Set();
        _listener.Close();
        try
        {
#pragma warning disable RS0030 // stopping the server: its accept loop is joined with a time-out
            _loop.Wait(TimeSpan.FromSeconds(5));
#pragma warning restore RS0030
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
        _release.Dispose();
    }
}
