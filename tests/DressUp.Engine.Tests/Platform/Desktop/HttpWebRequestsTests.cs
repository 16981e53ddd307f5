using System.Diagnostics;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform.Desktop;

public sealed class HttpWebRequestsTests : IDisposable
{
    // Real sockets: waits are on conditions with a generous bound, never fixed sleeps.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan LongTimeout = TimeSpan.FromSeconds(30);

    private readonly LoopbackHttpServer _server = new();
    private readonly HttpWebRequests _web = new();

    public void Dispose() => _server.Dispose();

    private static void WaitDone(IWebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < Bound, $"request to {request.Url} not done within {Bound}");
            Thread.Sleep(5);
        }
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
        Assert.Contains("timeout", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(250), "ended before its time-out");
    }

    [Fact]
    public void RefusedConnectionIsAConnectionError()
    {
        var request = _web.Get($"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/ok", LongTimeout);
        WaitDone(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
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
        Assert.Equal(200, request.ResponseCode);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void UndeclaredBodyOverTheCapStopsBeingReadAtTheCap()
    {
        var request = _web.Get(_server.Url("/big-chunked"), LongTimeout, maxBodyBytes: 100_000);
        WaitDone(request);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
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
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
    }

    [Fact]
    public async Task IsDoneTurnsTrueOnlyWhenTheWholeBodyHasArrived()
    {
        var request = _web.Get(_server.Url("/gated"), LongTimeout);
        await _server.GatedHalfSent.WaitAsync(Bound);

        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal("", request.Text);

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
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }
}
