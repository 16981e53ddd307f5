/*
 * Drives HttpWebRequests against a real HTTP server on the loopback address and checks how the
 * ways a request can end map to a result, a status code and an error text. A test calls Get, which
 * returns a request that completes in the background, polls it with WaitDone and then reads its
 * fields. Requests that are refused or aborted are the exception: they must be done at once, so
 * those tests skip the wait. The paths asked of the server choose its behaviour, such as a slow
 * answer, a closed connection or a chain of redirects. The last test checks the address rule
 * alone, without any network.
 */
using System.Diagnostics;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform.Desktop;

public sealed class HttpWebRequestsTests : IDisposable
{
    // Real sockets: waits are on conditions with a generous bound, never fixed sleeps.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Longer than Bound on purpose of the check: a request that hangs fails in WaitDone after 20
    /// seconds, before its own time-out could end it as a ConnectionError and let a test pass for
    /// the wrong reason.
    /// </summary>
    private static readonly TimeSpan LongTimeout = TimeSpan.FromSeconds(30);

    private readonly LoopbackHttpServer _server = new();
    private readonly HttpWebRequests _web = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Polls because the request is finished by other threads. Result, Text and Data should be read
    /// only after this returns; until then they describe a request still in progress.
    /// </summary>
    private static void WaitDone(IWebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < Bound, $"request to {request.Url} not done within {Bound}");
            Thread.Sleep(5);
        }
    }

    // Making the requester (at start, also offline) must not load the HTTP stack: no field of it names a type of
    // System.Net.Http, not even as a type argument (a Lazy or a delegate of HttpClient loads the library as well).
    [Fact]
    public void MakingTheRequesterNamesNoTypeOfTheHttpLibrary()
    {
        var http = typeof(HttpClient).Assembly;
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly;

        // Unfolds generic types at any depth: Lazy<HttpClient> yields both Lazy<HttpClient> and
        // HttpClient, so a type of the library is found even as an argument.
        static IEnumerable<Type> Named(Type t) => t.IsGenericType ? t.GetGenericArguments().SelectMany(Named).Prepend(t) : [t];
        var fields = typeof(HttpWebRequests).GetFields(all);

        // Without this the next check would pass on an empty list, for example if the binding
        // flags matched no field.
        Assert.NotEmpty(fields);
        Assert.All(fields, f => Assert.DoesNotContain(Named(f.FieldType), t => t.Assembly == http));
    }

    [Fact]
    public void SuccessGivesTextDataAndStatus()
    {
        var request = _web.Get(_server.Url("/ok"), LongTimeout);
        WaitDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(LoopbackHttpServer.OkBody, request.Text);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(LoopbackHttpServer.OkBody), request.Data);
        Assert.Equal("", request.Error);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void ErrorStatusIsAProtocolErrorWithTheCode(int code)
    {
        var request = _web.Get(_server.Url("/status/" + code), LongTimeout);
        WaitDone(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(code, request.ResponseCode);
        // The body of an error answer is not handed out as Text, so a caller cannot take an error
        // page for content.
        Assert.Equal("", request.Text);
        Assert.Contains(code.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error);
    }

    [Fact]
    public void ServerSlowerThanTheTimeOutIsAConnectionError()
    {
        var clock = Stopwatch.StartNew();
        var request = _web.Get(_server.Url("/slow"), TimeSpan.FromMilliseconds(300));
        WaitDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // Time-outs, refused connections and aborts share the ConnectionError result, so only the
        // error text tells them apart.
        Assert.Contains("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
        // The limit is 50 ms below the 300 ms time-out to leave room for timer inaccuracy, yet
        // still catches a request that failed straight away.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(250), "ended before its time-out");
    }

    [Fact]
    public void RefusedConnectionIsAConnectionError()
    {
        var request = _web.Get($"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/ok", LongTimeout);
        WaitDone(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // No answer arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.NotEqual("", request.Error);
    }

    [Fact]
    public void ConnectionClosedWithoutAnswerIsAConnectionError()
    {
        var request = _web.Get(_server.Url("/close"), LongTimeout);
        WaitDone(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }

    [Fact]
    public void DeclaredBodyOverTheCapIsADataProcessingErrorWithoutReadingIt()
    {
        var request = _web.Get(_server.Url("/big-declared"), LongTimeout, maxBodyBytes: 100_000);
        // The server never sends the 2 MB it declared: only the header check can end this request.
        WaitDone(request);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        // The headers did arrive, so the status is kept even though the body was rejected: 200
        // alone does not mean success.
        Assert.Equal(200, request.ResponseCode);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void UndeclaredBodyOverTheCapStopsBeingReadAtTheCap()
    {
        // A chunked answer declares no length, so the cap can only be applied by counting while
        // reading.
        var request = _web.Get(_server.Url("/big-chunked"), LongTimeout, maxBodyBytes: 100_000);
        WaitDone(request);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        // What was read before the cap is thrown away; a caller never sees a truncated body.
        Assert.Empty(request.Data);
        Assert.Equal("", request.Text);
        // 64 MiB were on offer; the client stopped long before (socket buffers let a few MiB through at most).
        Assert.True(_server.ChunkedBytesSent < 32L * 1024 * 1024, $"server sent {_server.ChunkedBytesSent} bytes");
    }

    [Fact]
    public void BodyThatCannotBeDecodedIsADataProcessingError()
    {
        var request = _web.Get(_server.Url("/bad-gzip"), LongTimeout);
        WaitDone(request);
        // The transfer itself worked and only the gzip decoding failed, which is why this is not a
        // ConnectionError.
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
    }

    [Fact]
    public async Task IsDoneTurnsTrueOnlyWhenTheWholeBodyHasArrived()
    {
        var request = _web.Get(_server.Url("/gated"), LongTimeout);
        // Waiting for the first half to be sent makes the next checks meaningful: the answer has
        // begun, yet the request must still show InProgress and no partial text.
        await _server.GatedHalfSent.WaitAsync(Bound);

        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal("", request.Text);

        // The server holds back the second half until this call, so it has to come after the
        // checks on the unfinished request.
        _server.OpenGate();
        WaitDone(request);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(LoopbackHttpServer.GatedFirst + LoopbackHttpServer.GatedSecond, request.Text);
    }

    [Fact]
    public void AbortEndsTheRequestAtOnceAsAConnectionError()
    {
        var request = _web.Get(_server.Url("/slow"), LongTimeout);
        request.Abort();
        // There is no WaitDone here: the request must already be in its final state when Abort
        // returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("abort", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void NonWebUrlEndsAtOnceAsAConnectionError(string url)
    {
        var request = _web.Get(url, LongTimeout);
        // Such a URL is turned down inside Get, which still returns a finished request instead of
        // throwing, so callers need only one way to handle failure.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }

    [Theory]
    [InlineData(300)]
    [InlineData(302)]
    [InlineData(304)]
    public void AnAnswerOutside2xxIsAProtocolErrorWithTheCode(int code)
    {
        // 302 here carries no Location: there is nowhere to go, and its body is not the file.
        var request = _web.Get(_server.Url($"/status/{code}"), LongTimeout);
        WaitDone(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void RedirectsAreFollowedUpToTheCap()
    {
        // Exactly MaxRedirects hops are still allowed; the cap is inclusive.
        var request = _web.Get(_server.Url($"/redirects/{HttpWebRequests.MaxRedirects}"), LongTimeout);
        WaitDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(LoopbackHttpServer.OkBody, request.Text);
    }

    /// <summary>
    /// The 6 is a fixed number that must stay above MaxRedirects. Raising the cap to 6 or more
    /// would let that chain reach its end, and this case would then fail.
    /// </summary>
    [Theory]
    [InlineData("/redirect-loop")]
    [InlineData("/redirects/6")]
    public void ARedirectChainThatHitsTheCapIsAFailure(string path)
    {
        var request = _web.Get(_server.Url(path), LongTimeout);
        WaitDone(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        // The request ends on the redirect answer it did not follow, so that answer's 302 is
        // reported.
        Assert.Equal(302, request.ResponseCode);
        Assert.Equal("", request.Text);
        Assert.Contains($"more than {HttpWebRequests.MaxRedirects} redirects", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ARedirectToPlainHttpOffTheLoopbackIsRefused()
    {
        var request = _web.Get(_server.Url("/redirect-away"), LongTimeout);
        WaitDone(request);

        // The first address is on the loopback and is accepted; the redirect target is what gets
        // refused. As a server had already answered, this is a ProtocolError, whereas the same
        // refusal of a first address is a ConnectionError.
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Contains("only https", request.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://content.example.org/ads/ads.php?id=x")]
    [InlineData("HTTP://Example.org/")]
    public void PlainHttpOffTheLoopbackEndsAtOnceAsAConnectionError(string url)
    {
        // The upper-case case shows that the scheme is compared without regard to case. Being done
        // right after Get means that the result does not wait for the network.
        var request = _web.Get(url, LongTimeout);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("only https is used", request.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://content.example.org/a", null, false)]
    [InlineData("http://127.0.0.1:8080/a", null, false)]
    [InlineData("http://127.8.9.10/a", null, false)]
    [InlineData("http://localhost/a", null, false)]
    [InlineData("http://[::1]/a", null, false)]
    [InlineData("http://content.example.org/a", null, true)]
    [InlineData("http://192.168.1.2/a", null, true)]
    [InlineData("https://cdn.example.org/a", "https://content.example.org/a", false)]
    [InlineData("http://127.0.0.1/a", "https://content.example.org/a", true)]
    [InlineData("http://127.0.0.1/b", "http://127.0.0.1/a", false)]
    [InlineData("ftp://content.example.org/a", null, true)]
    public void OnlyHttpsLeavesTheMachineAndNoRedirectDropsIt(string url, string? from, bool refused)
    {
        // Refusal answers null when the address may be used and a reason when it may not, so the
        // test looks only at whether there is a reason.
        string? refusal = HttpWebRequests.Refusal(new Uri(url), from is null ? null : new Uri(from));
        Assert.Equal(refused, refusal is not null);
    }
}
