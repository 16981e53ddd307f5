/*
 * Tests the portal page's local server over real HTTP and WebSocket connections, with no browser.
 * A test starts a PortalRig and usually connects a PageClient that plays the page: it receives a
 * hello message with the entry points and the history, then a call message for what the game
 * sends, and it sends its own calls as JSON. Those calls wait in a queue until the game runs a
 * frame, so tests step the rig before they read rig.Events. Many tests compare the whole warning
 * list, so one extra or reworded warning fails them.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using PastelPaw.Monetization.HostBridge;

namespace DressUp.Sdk.Portal.Tests;

public class PortalPageTests
{
    /// <summary>
    /// The same line covers a bad token and a bad origin, so the log alone does not tell which
    /// check refused the connection.
    /// </summary>
    private const string Refused = "HostPage: a page connection without the run's token or from another origin was refused";

    [Fact]
    public async Task ThePageIsServedOnlyWithTheRunsToken()
    {
        await using var rig = await PortalRig.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(rig.Origin) };

        // rig.Address is absolute and carries the token, so the client's base address matters only
        // for the relative paths further down.
        using var page = await http.GetAsync(rig.Address);
        string html = await page.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains("<title>Game portal (test page)</title>", html, StringComparison.Ordinal);
        string policy = string.Join(" ", page.Headers.GetValues("Content-Security-Policy"));
        // The policy forbids everything by default and lets a script run only if its SHA-256 hash
        // matches, so a changed script needs a new hash. Only the start is compared because the
        // hash depends on the script's text.
        Assert.StartsWith("default-src 'none'; script-src 'sha256-", policy, StringComparison.Ordinal);
        Assert.Equal(32, rig.Portal.Token.Length);

        // No token, an empty one, one that is a character short, and the right one given twice: a
        // repeated parameter is refused even though both values are correct.
        foreach (string? path in new[] { "/", "/?token=", "/?token=" + rig.Portal.Token[..^1], "/?token=" + rig.Portal.Token + "&token=" + rig.Portal.Token })
        {
            using var refused = await http.GetAsync(path);
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
            Assert.DoesNotContain("<script>", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        // The token is right here, so the answer concerns the path alone: 404 rather than 403. The
        // POST below likewise uses the full address and is refused for its method.
        using var elsewhere = await http.GetAsync("/other?token=" + rig.Portal.Token);
        Assert.Equal(HttpStatusCode.NotFound, elsewhere.StatusCode);
        using var post = await http.PostAsync(rig.Address, new StringContent("{}"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    [Fact]
    public async Task TheServerListensOnTheLoopbackAddressOnly()
    {
        await using var rig = await PortalRig.StartAsync();

        // Asks the operating system which sockets listen on the port instead of relying on the
        // address the server reports about itself.
        var listeners = IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpListeners().Where(e => e.Port == rig.Port).ToList();

        Assert.Equal("127.0.0.1", rig.Address.Host);
        // Without this check the next one would pass on an empty list and prove nothing.
        Assert.NotEmpty(listeners);
        Assert.All(listeners, e => Assert.True(IPAddress.IsLoopback(e.Address), e.ToString()));
    }

    /// <summary>
    /// Each row breaks one thing: the token or the origin. An origin of "" is replaced in the test
    /// by the rig's own, which is known only once its port is; null sends no Origin header, while
    /// the text "null" is what browsers send for an opaque origin.
    /// </summary>
    public static TheoryData<string, bool, string?> RefusedSockets => new()
    {
        { "wrong token", false, "" },
        { "no token", false, "" },
        { "another site", true, "http://games.example" },
        { "another port", true, "http://127.0.0.1:1" },
        { "an opaque origin", true, "null" },
        { "no origin", true, null },
    };

    [Theory]
    [MemberData(nameof(RefusedSockets))]
    public async Task ASocketWithoutTheTokenOrFromAnotherOriginIsRefused(string why, bool rightToken, string? origin)
    {
        await using var rig = await PortalRig.StartAsync();
        // One letter off, whatever the random token starts with.
        string? token = rightToken ? null : why == "no token" ? "" : (rig.Portal.Token[0] == 'x' ? "y" : "x") + rig.Portal.Token[1..];
        using var client = new PageClient();
        // Keeps the HTTP status of the failed handshake; without this option the socket would not
        // report the 403 checked below.
        client.Socket.Options.CollectHttpResponseDetails = true;
        // The pattern does not match null, so the "no origin" row leaves the header out instead of
        // sending it empty.
        if ((origin == "" ? rig.Origin : origin) is { } sent)
        {
            client.Socket.Options.SetRequestHeader("Origin", sent);
        }

        // The refusal comes during the handshake, before there is a WebSocket, so the client sees
        // a failed connect and not a close message.
        await Assert.ThrowsAsync<WebSocketException>(() => client.Socket.ConnectAsync(rig.SocketUri(token), CancellationToken.None));

        Assert.Equal(HttpStatusCode.Forbidden, client.Socket.HttpStatusCode);
        Assert.False(rig.Portal.HasPage);
        Assert.Equal([Refused], rig.Host.Log.Warnings);
    }

    public static TheoryData<string, bool> HostNames => new()
    {
        { "127.0.0.1:{port}", true },
        { "localhost:{port}", true },
        { "LOCALHOST:{port}", true },
        { "rebind.example:{port}", false },
        { "127.0.0.1.rebind.example:{port}", false },
        { "127.0.0.1", false },
        { "127.0.0.1:1", false },
        { "[::1]:{port}", false },
    };

    [Theory]
    [MemberData(nameof(HostNames))]
    public async Task ARequestForAnotherHostNameIsRefusedSoARebindingPageCannotReachTheGame(string host, bool served)
    {
        await using var rig = await PortalRig.StartAsync();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, rig.Address);
        // Only the header changes. The request still goes to the rig's own address with the right
        // token, so the host name alone decides the answer.
        request.Headers.Host = host.Replace("{port}", rig.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

        using var answer = await http.SendAsync(request);

        Assert.Equal(served ? HttpStatusCode.OK : HttpStatusCode.Forbidden, answer.StatusCode);
        // A refused request must leave exactly one such warning and a served one none.
        Assert.Equal(served ? 0 : 1, rig.Host.Log.Warnings.Count(w => w.StartsWith("HostPage: a request for the host name '", StringComparison.Ordinal)));
    }

    public static TheoryData<string> IdleSockets => new()
    {
        "nothing sent",
        "half a request",
        "idle after a request",
    };

    [Theory]
    [MemberData(nameof(IdleSockets))]
    public async Task SocketsWithoutARequestAreClosedWithinSecondsSoTheyCannotLockThePageOut(string what)
    {
        await using var rig = await PortalRig.StartAsync();
        var sockets = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // All the sockets are opened and left idle together, so the server has to get rid of
            // them as a group before the page connects at the end.
            for (int i = 0; i < 16; i++)
            {
                var tcp = new System.Net.Sockets.TcpClient();
                await tcp.ConnectAsync(IPAddress.Loopback, rig.Port);
                sockets.Add(tcp);
                // The half request lacks the blank line that ends the headers, so the server keeps
                // waiting for more. The full one gets an answer, after which HTTP/1.1 leaves the
                // connection open by default. In the remaining case nothing is written.
                string sent = what switch
                {
                    "half a request" => "GET /?token=" + rig.Portal.Token + " HTTP/1.1\r\nHost: 127.0.0.1:" + rig.Port + "\r\n",
                    "idle after a request" => "GET /nothing HTTP/1.1\r\nHost: 127.0.0.1:" + rig.Port + "\r\n\r\n",
                    _ => "",
                };
                await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes(sent));
            }

            // Each socket is closed by the server: reading it ends (after any answer) well before the time-out.
            foreach (var tcp in sockets)
            {
                // Each socket gets a fresh allowance of three times the server's idle limit. If it
                // runs out, the read is cancelled with an exception that ReadOrReset does not
                // catch, and the test fails.
                using var timeout = new CancellationTokenSource(PortalPage.IdleConnectionLimit * 3);
                byte[] buffer = new byte[4096];
                int read;
                // Reads past any answer the server sent; a read of 0 bytes means that the
                // connection has ended.
                do
                {
                    read = await ReadOrReset(tcp.GetStream(), buffer, timeout.Token);
                }
                while (read > 0);
            }

            // The point of the test: once the idle sockets are gone, a real page can connect and
            // is greeted.
            using var page = await rig.ConnectAsync();
            Assert.Equal("hello", (await page.ReceiveAsync())?.GetProperty("type").GetString());
        }
        finally
        {
            sockets.ForEach(s => s.Dispose());
        }
    }

    /// <summary>
    /// Treats a reset connection like an orderly end by returning 0, since either way the server
    /// has let go of the socket. Cancellation is passed on to the caller.
    /// </summary>
    private static async Task<int> ReadOrReset(System.Net.Sockets.NetworkStream stream, byte[] buffer, CancellationToken cancel)
    {
        try
        {
            return await stream.ReadAsync(buffer, cancel);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    [Fact]
    public async Task PagesTakenOverThatNeverAnswerTheCloseAreDroppedAndTheNextPageStillConnects()
    {
        await using var rig = await PortalRig.StartAsync();
        var pages = new List<PageClient>();
        try
        {
            // None of these reads past its hello: the close each is sent when the next takes over is never answered.
            for (int i = 0; i < 6; i++)
            {
                var page = await rig.ConnectAsync();
                pages.Add(page);
                // Waiting for the hello makes sure that this page has taken over before the next
                // one connects, so the takeovers happen one at a time.
                await page.ReceiveTypeAsync("hello");
            }

            rig.Bridge.Send(ExternalSendingCmdId.GamePlayStart);
            // Only the last page is current, so it is the one that must receive the game's call
            // while the older sockets are still waiting to be dropped.
            var call = await pages[^1].ReceiveTypeAsync("call");

            Assert.Equal("GamePlayStart", call.GetProperty("function").GetString());
            const string dropped = "HostPage: the page that was taken over did not answer the close; its socket is dropped";
            // Six pages make five takeovers, so five sockets are dropped. On failure the whole
            // info log is shown as the message.
            Assert.True(await rig.StepUntilAsync(() => rig.Host.Log.Infos.Count(l => l == dropped) == 5, 20), string.Join("\n", rig.Host.Log.Infos));
            Assert.True(rig.Portal.HasPage);
            Assert.Empty(rig.Host.Log.Warnings);
        }
        finally
        {
            pages.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public async Task APageFromLocalhostIsTheSamePage()
    {
        await using var rig = await PortalRig.StartAsync();

        using var client = await rig.ConnectAsync(origin: "http://localhost:" + rig.Port);

        Assert.Equal("hello", (await client.ReceiveAsync())?.GetProperty("type").GetString());
    }

    [Fact]
    public async Task ThePageLearnsTheEntryPointsAndSeesTheGamesCallsInOrder()
    {
        await using var rig = await PortalRig.StartAsync();
        using var client = await rig.ConnectAsync();

        var hello = await client.ReceiveTypeAsync("hello");
        // The answer is of no interest here, so the callback does nothing; only the call that
        // reaches the page counts.
        rig.Bridge.GetCurrentLang(_ => { });
        rig.Bridge.Send(ExternalSendingCmdId.GamePlayStart);
        rig.Bridge.ShowRateNativeDialog();
        var calls = new List<(string?, bool)>();
        for (int i = 0; i < 3; i++)
        {
            var call = await client.ReceiveTypeAsync("call");
            calls.Add((call.GetProperty("function").GetString(), call.GetProperty("fresh").GetBoolean()));
        }

        // The hello must list the bridge's entry points in the bridge's order, each with the flag
        // that says whether it takes a text.
        Assert.Equal(
            ExternalCmdsService.PageEntryPoints.Select(e => (e.Name, e.TakesText)),
            hello.GetProperty("entryPoints").EnumerateArray().Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("text").GetBoolean())));
        // The page sees the portal's function names, not the bridge's method names: GetCurrentLang
        // arrives as GetCurrentLanguage and ShowRateNativeDialog as ShowRateNative.
        Assert.Equal([("GetCurrentLanguage", true), ("GamePlayStart", true), ("ShowRateNative", true)], calls);
    }

    [Fact]
    public async Task ABurstOfPageCallsReachesTheBridgeInOrderOnTheMainThread()
    {
        await using var rig = await PortalRig.StartAsync();
        using var client = await rig.ConnectAsync();
        // Cycles through the command numbers 0 to 16. With 200 calls, 0 to 12 come twelve times
        // and 13 to 16 eleven times, and since neighbours differ, swapped calls show up in the
        // comparison.
        var sent = Enumerable.Range(0, 200).Select(i => (ExternalRecieveCmdId)(i % 17)).ToArray();
        var domains = new List<string>();
        rig.Bridge.GetCurrentDomain(domains.Add);

        foreach (var id in sent)
        {
            await client.CallAsync("Recieve", ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        await client.CallAsync("SetDomain", "portal.example");

        // 200 commands and the final SetDomain make 201 events. Waiting for the exact count means
        // that a lost call fails here, before the order is compared.
        Assert.True(await rig.StepUntilAsync(() => rig.Events.Count == sent.Length + 1));
        Assert.Equal(sent.Append(ExternalRecieveCmdId.SetDomain), rig.Events.Select(e => e.Id));
        Assert.All(rig.Events, e => Assert.True(e.OnMainThread));
        Assert.Equal(["portal.example"], domains);
        Assert.Empty(rig.Host.Log.Warnings);
    }

    [Fact]
    public async Task AnOversizedMessageIsDroppedWithOneWarningAndThePageGoesOn()
    {
        await using var rig = await PortalRig.StartAsync();
        using var client = await rig.ConnectAsync();

        // Exactly at the cap is still a call; one byte more, in one frame or in many, is not.
        await client.SendTextAsync(CallOfLength("SetDomain", PortalPage.MaxMessageBytes, 'a'));
        // The three messages are filled with a, b and c, so the event's data tells which of them
        // got through.
        await client.SendTextAsync(CallOfLength("SetDomain", PortalPage.MaxMessageBytes + 1, 'b'));
        // 3 × 4096 is 12288 bytes, sent as twelve frames of 1000 and one of 288. Every frame is
        // under the cap, so the size has to be counted over the whole message.
        await client.SendBytesAsync(Encoding.UTF8.GetBytes(CallOfLength("SetDomain", 3 * PortalPage.MaxMessageBytes, 'c')), WebSocketMessageType.Text, frameSize: 1000);
        // A valid call after the oversized ones shows that the connection survived and that the
        // reader found the start of the next message.
        await client.CallAsync("SdkInited");

        Assert.True(await rig.StepUntilAsync(() => rig.Events.Count == 2));
        Assert.Equal(ExternalRecieveCmdId.SetDomain, rig.Events[0].Id);
        // Checks the helper itself: if it made a shorter text, the first message would no longer
        // test the cap exactly. The text is ASCII, so its length in characters is its length in
        // bytes.
        Assert.Equal(PortalPage.MaxMessageBytes, CallOfLength("SetDomain", PortalPage.MaxMessageBytes, 'a').Length);
        Assert.All(rig.Events[0].Data, c => Assert.Equal('a', c));
        Assert.Equal((ExternalRecieveCmdId.Inited, "Inited"), (rig.Events[1].Id, rig.Events[1].Data));
        // The cap is written out in this text, so changing MaxMessageBytes means changing it here
        // too.
        const string tooLong = "HostPage: a message from the page is longer than 4096 bytes; it is dropped";
        // Two warnings for two oversized messages: the one in many frames is reported once, not
        // once for each frame.
        Assert.Equal([tooLong, tooLong], rig.Host.Log.Warnings);
        Assert.True(rig.Portal.HasPage);
    }

    public static TheoryData<byte[], WebSocketMessageType, string> BadMessages => new()
    {
        { Encoding.UTF8.GetBytes("SetDomain(x)"), WebSocketMessageType.Text, "HostPage: a message from the page is not a call (not valid JSON); it is dropped" },
        { Encoding.UTF8.GetBytes("[\"SetDomain\"]"), WebSocketMessageType.Text, "HostPage: a message from the page is not a call (not a JSON object); it is dropped" },
        { Encoding.UTF8.GetBytes("{\"call\": 3}"), WebSocketMessageType.Text, "HostPage: a message from the page is not a call (no \"call\" name); it is dropped" },
        { Encoding.UTF8.GetBytes("{\"call\": \"\"}"), WebSocketMessageType.Text, "HostPage: a message from the page is not a call (the name is empty or too long); it is dropped" },
        { Encoding.UTF8.GetBytes("{\"call\": \"SetDomain\", \"arg\": 5}"), WebSocketMessageType.Text, "HostPage: a message from the page is not a call (\"arg\" is not a text); it is dropped" },
        { Encoding.UTF8.GetBytes("{\"call\": {\"a\": {\"b\": {\"c\": {\"d\": 1}}}}}"), WebSocketMessageType.Text, "HostPage: a message from the page is not a call (not valid JSON); it is dropped" },
        { Encoding.UTF8.GetBytes("{\"call\": \"GetType\"}"), WebSocketMessageType.Text, "HostPage: the page called 'GetType', which the game does not have; it is dropped" },
        { Encoding.UTF8.GetBytes("{\"call\": \"sdkinited\"}"), WebSocketMessageType.Text, "HostPage: the page called 'sdkinited', which the game does not have; it is dropped" },
        { Encoding.UTF8.GetBytes("{\"call\": \"Bad\\nName\"}"), WebSocketMessageType.Text, "HostPage: the page called 'Bad\\u000AName', which the game does not have; it is dropped" },
        { Encoding.UTF8.GetBytes("{\"call\": \"SetDomain\"}"), WebSocketMessageType.Text, "HostPage: the page called SetDomain without the text it takes; it is dropped" },
        { Encoding.UTF8.GetBytes("{\"call\": \"SdkInited\", \"arg\": \"x\"}"), WebSocketMessageType.Text, "HostPage: the page called SdkInited with a text it does not take; it is dropped" },
        { [1, 2, 3], WebSocketMessageType.Binary, "HostPage: a binary message from the page is dropped; calls are JSON text" },
        { [0x7B, 0xFF, 0xFE, 0x7D], WebSocketMessageType.Text, "HostPage: a message from the page is not a call (not valid UTF-8); it is dropped" },
        { [.. "{\"call\": \"SetDomain\", \"arg\": \""u8, 0xC3, 0x28, .. "\"}"u8], WebSocketMessageType.Text, "HostPage: a message from the page is not a call (not valid UTF-8); it is dropped" },
        { [.. "{\"call\": \"SetDomain\", \"arg\": \""u8, 0xED, 0xA0, 0x80, .. "\"}"u8], WebSocketMessageType.Text, "HostPage: a message from the page is not a call (not valid UTF-8); it is dropped" },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public async Task ABadMessageIsOneWarningAndNothingReachesTheGame(byte[] message, WebSocketMessageType type, string warning)
    {
        await using var rig = await PortalRig.StartAsync();
        using var client = await rig.ConnectAsync();

        await client.SendBytesAsync(message, type);
        // A valid call marks the end: messages are handled in order, so once it arrives the bad
        // one has been dealt with. Being the only event, it also shows that the bad message raised
        // none.
        await client.CallAsync("OnAdsRewardOpen");

        Assert.True(await rig.StepUntilAsync(() => rig.Events.Count == 1));
        Assert.Equal(ExternalRecieveCmdId.OnAdsRewardOpen, rig.Events[0].Id);
        Assert.Equal([warning], rig.Host.Log.Warnings);
    }

    [Fact]
    public async Task AnUnknownRecieveTextIsTheBridgesOwnLine()
    {
        await using var rig = await PortalRig.StartAsync();
        using var client = await rig.ConnectAsync();

        // Recieve is an entry point the server knows, so this call passes its checks and the
        // bridge is what rejects the text. Command names are case-sensitive there, and the
        // correctly written one that follows raises the single event.
        await client.CallAsync("Recieve", "onadsrewardclose");
        await client.CallAsync("Recieve", "OnAdsRewardClose");

        Assert.True(await rig.StepUntilAsync(() => rig.Events.Count == 1));
        // The bridge adds the text directly after "cmd" without a space, and logs it as
        // information, so the warning list stays empty.
        Assert.Contains("ExternalCmdsService: Cannot parse cmdonadsrewardclose", rig.Host.Log.Infos);
        Assert.Empty(rig.Host.Log.Warnings);
    }

    [Fact]
    public async Task APageThatKeepsSendingBadMessagesStopsFillingTheLog()
    {
        await using var rig = await PortalRig.StartAsync();
        using var client = await rig.ConnectAsync();

        // Goes 15 messages past the limit. The log must then hold WarningsPerConnection ordinary
        // warnings and one closing notice; the messages after that add nothing.
        for (int i = 0; i < PortalPage.WarningsPerConnection + 15; i++)
        {
            await client.SendTextAsync("nonsense " + i);
        }

        // Only the log lines stop: a valid call from the same page still reaches the game.
        await client.CallAsync("SdkInited");

        Assert.True(await rig.StepUntilAsync(() => rig.Events.Count == 1));
        Assert.Equal(PortalPage.WarningsPerConnection + 1, rig.Host.Log.Warnings.Count);
        Assert.Equal("HostPage: the page keeps sending bad messages; they are dropped without a line until it connects again", rig.Host.Log.Warnings[^1]);
    }

    [Fact]
    public async Task CallsPastTheQueueCapAreDroppedWithOneWarning()
    {
        // A queue this small lets 21 calls overflow it. The first five wait and the rest,
        // including the final SdkInited, are dropped.
        await using var rig = await PortalRig.StartAsync(queueCapacity: 5);
        using var client = await rig.ConnectAsync();

        for (int i = 0; i < 20; i++)
        {
            await client.CallAsync("Recieve", "UserLogined");
        }

        await client.CallAsync("SdkInited");

        // No frame runs while the page floods the game: the calls wait, up to the cap.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        // Polls without stepping the rig, because a frame would empty the queue and make room for
        // calls that should be dropped. The deadline keeps a missing warning from hanging the
        // test.
        while (rig.Host.Log.Warnings.Count == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        // The first drop has been logged, but later calls may still be on their way; this gives
        // the server time to drop them too and to show that they add no second warning.
        await Task.Delay(200);
        // One frame hands over everything that was waiting, so all five calls arrive together.
        rig.Step();

        Assert.Equal(5, rig.Events.Count);
        Assert.All(rig.Events, e => Assert.Equal(ExternalRecieveCmdId.UserLogined, e.Id));
        Assert.Equal(["HostPage: more than 5 page calls are waiting for the game; later calls are dropped until it catches up"], rig.Host.Log.Warnings);
    }

    [Fact]
    public async Task APageThatReconnectsResumesAndSeesWhatTheGameSentMeanwhile()
    {
        await using var rig = await PortalRig.StartAsync();
        var domains = new List<string>();
        using (var first = await rig.ConnectAsync())
        {
            await first.ReceiveTypeAsync("hello");
            rig.Bridge.Send(ExternalSendingCmdId.GamePlayStart);
            await first.ReceiveTypeAsync("call");
            await first.CloseAsync();
        }
        // The server must notice the disconnect before the game's next call; otherwise that call
        // could still go to the old page and would not count as missed.
        Assert.True(await rig.StepUntilAsync(() => !rig.Portal.HasPage));

        // The game does not wait for a page: this returns at once, and the page hears of it when it comes back.
        rig.Bridge.GetCurrentDomain(domains.Add);
        using var second = await rig.ConnectAsync();
        var hello = await second.ReceiveTypeAsync("hello");
        await second.CallAsync("SetDomain", "back.example");

        // The history holds both calls. GamePlayStart reached the first page and is no longer
        // fresh; GetCurrentDomain was made while no page was connected, so it is fresh for the
        // second one.
        Assert.Equal(
            [("GamePlayStart", false), ("GetCurrentDomain", true)],
            hello.GetProperty("history").EnumerateArray().Select(h => (h.GetProperty("function").GetString(), h.GetProperty("fresh").GetBoolean())));
        // The answer from the second page completes a request that was made while there was no
        // page at all.
        Assert.True(await rig.StepUntilAsync(() => domains.Count == 1));
        Assert.Equal(["back.example"], domains);
        Assert.Contains("HostPage: the page disconnected; it can connect again with the same address", rig.Host.Log.Infos);
    }

    [Fact]
    public async Task ASecondPageTakesOverAndTheFirstIsToldSo()
    {
        await using var rig = await PortalRig.StartAsync();
        using var first = await rig.ConnectAsync();
        await first.ReceiveTypeAsync("hello");

        using var second = await rig.ConnectAsync();
        await second.ReceiveTypeAsync("hello");
        // The client returns null when it receives a close instead of a message; the close code is
        // then read from the socket.
        var closed = await first.ReceiveAsync();
        // Sent after the second page's hello, when the takeover is complete, so the call has to
        // arrive there.
        rig.Bridge.Send(ExternalSendingCmdId.ShowBanner);
        var call = await second.ReceiveTypeAsync("call");

        Assert.Null(closed);
        // The code is an application-defined number kept as an int, so the socket's enum value is
        // cast for the comparison.
        Assert.Equal(PortalPage.CloseCodeReplaced, (int?)first.Socket.CloseStatus);
        Assert.Equal("ShowBanner", call.GetProperty("function").GetString());
        Assert.True(rig.Portal.HasPage);
    }

    [Fact]
    public async Task APortThatIsTakenIsAnErrorLineAndTheGameRunsWithoutThePage()
    {
        await using var first = await PortalRig.StartAsync();
        // The second server gets its own host, so its log holds none of the first server's lines
        // and the single error can be counted.
        using var host = new HeadlessHost();
        await using var second = PortalPage.Start(host.Engine.MainThread, host.Log, first.Port);

        // Ready completes with null when the port cannot be opened, instead of throwing. The time
        // limit turns a start that never finishes into a failure.
        Assert.Null(await second.Ready.WaitAsync(TimeSpan.FromSeconds(20)));
        // The game goes on calling the page even if it never started, so this must neither throw
        // nor log a second error.
        second.Call("GamePlayStart");

        Assert.Null(second.Address);
        string error = Assert.Single(host.Log.Errors);
        // Only the start and the end are compared, because the reason between the brackets comes
        // from the system and varies.
        Assert.StartsWith("HostPage: the portal page cannot start on 127.0.0.1:" + first.Port + " (", error, StringComparison.Ordinal);
        Assert.EndsWith("); the game runs without it", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task StoppingTheServerClosesThePage()
    {
        // Not declared with await using, because stopping the rig is the step under test and
        // happens further down.
        var rig = await PortalRig.StartAsync();
        using var client = await rig.ConnectAsync();
        await client.ReceiveTypeAsync("hello");

        // The read is started before the stop, so the client is already listening when the
        // server's close arrives; it is awaited only afterwards.
        var closing = client.ReceiveAsync();
        await rig.DisposeAsync();

        Assert.Null(await closing);
        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, client.Socket.CloseStatus);
        // The log is still readable after the stop, and the line with the address must have been
        // written exactly once.
        Assert.Equal(1, rig.Host.Log.Infos.Count(l => l.StartsWith("HostPage: the portal page is at http://127.0.0.1:", StringComparison.Ordinal)));
    }

    /// <summary>A SetDomain call whose JSON text is exactly <paramref name="length"/> bytes.</summary>
    private static string CallOfLength(string entryPoint, int length, char fill)
    {
        // Measures the JSON around an empty argument so that the rest can be filled. For SetDomain
        // it is 29 characters, so a length of 4096 takes 4067 fill characters.
        string empty = JsonSerializer.Serialize(new { call = entryPoint, arg = "" });
        // The length must not be below that of the empty call, or the fill count turns negative
        // and the string constructor throws. The fill must be a plain ASCII character that JSON
        // does not escape, or the text grows past the requested size.
        return JsonSerializer.Serialize(new { call = entryPoint, arg = new string(fill, length - empty.Length) });
    }
}
