/*
 * Puts a portal server, a command bridge and a page client together in one process, so tests can
 * exchange messages with the game over a loopback WebSocket. A test awaits StartAsync, gets a
 * PageClient from ConnectAsync, sends calls through it and steps frames until Events holds what it
 * expects. The rig keeps no reference to the clients it hands out, so the test disposes them
 * itself.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using PastelPaw.Monetization.HostBridge;

namespace DressUp.Sdk.Portal.Tests;

/// <summary>
/// The real portal server in front of the real command bridge, on a headless engine. Frames are stepped by the
/// test; an event counts as "on the main thread" when the frame loop raised it inside a step.
/// </summary>
internal sealed class PortalRig : IAsyncDisposable
{
    /// <summary>
    /// Both fields are needed to judge an event: the flag alone would accept one raised by another
    /// thread during a step, the thread id alone one raised between steps.
    /// </summary>
    private bool _inStep;
    private int _stepThread;

    private PortalRig(int queueCapacity, int port)
    {
        // Built in order of need: the portal takes the host's main thread and log, and the bridge
        // takes the portal.
        Host = new HeadlessHost();
        Portal = PortalPage.Start(Host.Engine.MainThread, Host.Log, port, queueCapacity);
        Bridge = new SceneObject(nameof(ExternalCmdsService)).AddComponent<ExternalCmdsService>();
        Bridge.Construct(Host.Log, Portal);
        // The thread check runs inside the handler, because afterwards neither the raising thread
        // nor the step is known.
        Bridge.OnExternalCmdRecieved += (id, data) =>
            Events.Add((id, data, _inStep && Environment.CurrentManagedThreadId == _stepThread));
    }

    public static async Task<PortalRig> StartAsync(int queueCapacity = 256, int port = 0)
    {
        var rig = new PortalRig(queueCapacity, port);
        // Waits at most 20 seconds, then throws a TimeoutException; a null address also counts as
        // a failed start. Port, Origin and SocketUri can be used only after this assignment.
        rig.Address = await rig.Portal.Ready.WaitAsync(TimeSpan.FromSeconds(20)) ?? throw new InvalidOperationException("The portal did not start.");
        return rig;
    }

    public HeadlessHost Host { get; }

    public PortalPage Portal { get; }

    public ExternalCmdsService Bridge { get; }

    public Uri Address { get; private set; } = null!;

    public List<(ExternalRecieveCmdId Id, string Data, bool OnMainThread)> Events { get; } = new();

    public int Port => Address.Port;

    public string Origin => "http://127.0.0.1:" + Port;

    /// <summary>
    /// Only a null token is replaced by the portal's own; any other string, even an empty one, goes
    /// out as given.
    /// </summary>
    public Uri SocketUri(string? token = null) => new($"ws://127.0.0.1:{Port}/ws?token={token ?? Portal.Token}");

    public void Step()
    {
        // Recorded on every step, since a test may resume on a different pool thread after an
        // await.
        _stepThread = Environment.CurrentManagedThreadId;
        _inStep = true;
        try
        {
            Host.Step();
        }
        finally
        {
            // Reset even when a step throws, or later events would wrongly count as raised inside
            // it.
            _inStep = false;
        }
    }

    /// <summary>Steps frames until the condition holds; the page's messages come over a real socket, so the limit is wall time.</summary>
    public async Task<bool> StepUntilAsync(Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            // Checked before stepping, so a condition that already holds costs no frame.
            if (condition())
            {
                return true;
            }

            Step();
            await Task.Delay(2);
        }
        // The last step may have met the condition just as the time ran out.
        return condition();
    }

    public async Task<PageClient> ConnectAsync(string? origin = "", string? token = null)
    {
        var client = new PageClient();
        client.Socket.Options.CollectHttpResponseDetails = true;
        // An empty origin stands for the portal's own, null sends no Origin header, and other text
        // is sent unchanged.
        string? sentOrigin = origin == "" ? Origin : origin;
        if (sentOrigin is not null)
        {
            client.Socket.Options.SetRequestHeader("Origin", sentOrigin);
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await client.Socket.ConnectAsync(SocketUri(token), timeout.Token);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        // The portal goes first because it was started on the host's main thread and log.
        await Portal.DisposeAsync();
        Host.Dispose();
    }
}

/// <summary>A page played by a plain WebSocket client.</summary>
internal sealed class PageClient : IDisposable
{
    public ClientWebSocket Socket { get; } = new();

    public Task SendTextAsync(string text) => SendBytesAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public async Task SendBytesAsync(byte[] bytes, WebSocketMessageType type, int frameSize = 0)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        if (frameSize <= 0)
        {
            await Socket.SendAsync(bytes, type, true, timeout.Token);
            return;
        }
        // Splits one message into frames: 10 bytes with a frameSize of 4 go as 4, 4 and 2, and
        // only the last carries the end flag. An empty array sends nothing here, while the unsplit
        // path above sends an empty message.
        for (int at = 0; at < bytes.Length; at += frameSize)
        {
            int n = Math.Min(frameSize, bytes.Length - at);
            await Socket.SendAsync(bytes.AsMemory(at, n), type, at + n == bytes.Length, timeout.Token);
        }
    }

    public Task CallAsync(string entryPoint, string? argument = null) =>
        SendTextAsync(argument is null
            ? JsonSerializer.Serialize(new { call = entryPoint })
            : JsonSerializer.Serialize(new { call = entryPoint, arg = argument }));

    /// <summary>The next message from the game, as JSON; null when the game closed the socket.</summary>
    public async Task<JsonElement?> ReceiveAsync(double seconds = 10)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        byte[] buffer = new byte[64 * 1024];
        int filled = 0;
        while (true)
        {
            // Each read lands behind the bytes already held, so a fragmented message is joined
            // before it is parsed.
            var result = await Socket.ReceiveAsync(buffer.AsMemory(filled), timeout.Token);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                // As a browser does: the close is answered, so the game's side ends at once.
                if (Socket.State == WebSocketState.CloseReceived)
                {
                    await Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
                }

                return null;
            }
            filled += result.Count;
            if (result.EndOfMessage)
            {
                return JsonDocument.Parse(buffer.AsMemory(0, filled)).RootElement.Clone();
            }
        }
    }

    /// <summary>Messages until one of <paramref name="type"/> comes.</summary>
    public async Task<JsonElement> ReceiveTypeAsync(string type)
    {
        while (true)
        {
            // Messages of other types are dropped, so wait for types in the order they arrive. The
            // 10-second limit applies to each message, not to the whole wait.
            var message = await ReceiveAsync() ?? throw new InvalidOperationException("The game closed the socket before a '" + type + "' message.");
            if (message.GetProperty("type").GetString() == type)
            {
                return message;
            }
        }
    }

    public async Task CloseAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
    }

    public void Dispose() => Socket.Dispose();
}
