using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Testing;

public class ScriptedWebRequestsTests
{
    private static readonly TimeSpan Minute = TimeSpan.FromSeconds(60);
    private readonly ScriptedWebRequests _web = new();

    [Fact]
    public void OneShotAnswersComeBeforeTheFixedAnswerOfTheUrl()
    {
        _web.SetResponse("https://a/x", ScriptedResponse.Text("fixed"));
        // Queued after the fixed answer was set, yet served first; once used up, the fixed one
        // answers.
        _web.EnqueueResponse("https://a/x", ScriptedResponse.Status(500));

        var first = _web.Get("https://a/x", Minute);
        var second = _web.Get("https://a/x", Minute);

        Assert.Equal(WebRequestResult.ProtocolError, first.Result);
        Assert.Equal(500, first.ResponseCode);
        Assert.Equal(WebRequestResult.Success, second.Result);
        Assert.Equal("fixed", second.Text);
        Assert.Equal(["https://a/x", "https://a/x"], _web.RequestedUrls);
    }

    [Fact]
    public void NextAnswerServesAnyUrlOnceThenTheDefault()
    {
        _web.EnqueueNext(ScriptedResponse.Text("{}"));
        Assert.Equal("{}", _web.Get("https://b/1", Minute).Text);
        // The queue is empty and this URL has no answer of its own, so the request ends at once as
        // a connection error.
        var later = _web.Get("https://b/2", Minute);
        Assert.True(later.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, later.Result);
    }

    [Fact]
    public void PendingRequestStaysInProgressUntilCompleted()
    {
        _web.EnqueueNext(ScriptedResponse.Pending());
        var request = _web.Get("https://c", Minute);
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);

        _web.Requests[0].Complete(ScriptedResponse.Text("late"));
        Assert.True(request.IsDone);
        Assert.Equal("late", request.Text);
    }

    [Fact]
    public void DelayedAnswerAndTimeOutFollowTheScriptedClock()
    {
        double now = 0;
        // The lambda reads the captured local, so assigning now moves the time without real
        // waiting.
        _web.Clock = () => now;
        _web.EnqueueNext(ScriptedResponse.Text("ok").After(0.5));
        _web.EnqueueNext(ScriptedResponse.Pending());
        var delayed = _web.Get("https://d", Minute);
        var stuck = _web.Get("https://e", TimeSpan.FromSeconds(2));

        // The delay runs from the request at 0 and its end is inclusive: 0.49 is too early, 0.5 is
        // done.
        now = 0.49;
        Assert.False(delayed.IsDone);
        now = 0.5;
        Assert.True(delayed.IsDone);
        Assert.Equal("ok", delayed.Text);

        // This answer never comes, so the 2-second time-out ends the request, again exactly at its
        // limit.
        now = 1.99;
        Assert.False(stuck.IsDone);
        now = 2.0;
        Assert.True(stuck.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, stuck.Result);
    }

    [Fact]
    public void BodyOverTheCapIsADataProcessingError()
    {
        // One byte over the cap of 10 fails the request and leaves no data, rather than the first
        // 10 bytes.
        _web.EnqueueNext(ScriptedResponse.Bytes(new byte[11]));
        var request = _web.Get("https://f", Minute, maxBodyBytes: 10);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void AbortEndsAPendingRequestAsAConnectionError()
    {
        _web.EnqueueNext(ScriptedResponse.Pending());
        var request = _web.Get("https://g", Minute);
        request.Abort();
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // A time-out gives the same result code, so this flag is what tells an abort apart.
        Assert.True(_web.Requests[0].WasAborted);
    }
}
