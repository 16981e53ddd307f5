/*
 * Tests how calls made by the host page reach the game: they may be posted from any thread, wait
 * in a PageCallQueue and are handed to the current listener on the main thread when the host
 * steps. The first tests use the queue directly, for its cap and its order; the later ones go
 * through ScriptedHostPage, which posts into a queue of its own. The last one checks the escaping
 * of page text for the log.
 */
using DressUp.Sdk.HostPage;
using DressUp.Testing.HostPage;

namespace DressUp.Sdk.Tests.HostPage;

public class PageCallQueueTests
{
    /// <summary>
    /// The full warning text, compared word for word. The 3 in it is the capacity the test gives
    /// the queue.
    /// </summary>
    private const string Overflow = "HostPage: more than 3 page calls are waiting for the game; later calls are dropped until it catches up";

    [Fact]
    public void CallsPastTheCapAreDroppedWithOneWarningUntilTheQueueDrains()
    {
        using var host = new HeadlessHost();
        var queue = new PageCallQueue(host.Engine.MainThread, host.Log, capacity: 3);
        var got = new List<string>();
        using var _ = queue.Listen(c => got.Add(c.EntryPoint));

        // All six are posted before the step, so nothing drains in between: E1 to E3 fill the
        // queue and E4 to E6 are refused, with one warning for the three of them.
        bool[] posted = [.. Enumerable.Range(1, 6).Select(i => queue.Post(new PageCall("E" + i, null)))];
        host.Step();

        Assert.Equal([true, true, true, false, false, false], posted);
        Assert.Equal(["E1", "E2", "E3"], got);
        Assert.Equal([Overflow], host.Log.Warnings);

        // Drained: a later flood is a new episode, with its own line.
        for (int i = 0; i < 5; i++)
        {
            // F0 to F2 fit and F3 and F4 are dropped, which adds one more warning, not two.
            queue.Post(new PageCall("F" + i, null));
        }

        host.Step();
        Assert.Equal([Overflow, Overflow], host.Log.Warnings);
        Assert.Equal(0, queue.Waiting);
    }

    [Fact]
    public void CallsWaitForTheNextFrameAndArriveInPostingOrderFromSeveralThreads()
    {
        using var host = new HeadlessHost();
        // Four threads post 50 calls each, 200 in all, so a capacity of 1000 keeps drops out of
        // this test.
        var queue = new PageCallQueue(host.Engine.MainThread, host.Log, capacity: 1000);
        var got = new List<(string Name, bool OnMain)>();
        using var _ = queue.Listen(c => got.Add((c.EntryPoint, host.Engine.MainThread.IsMainThread)));
        object gate = new object();
        var order = new List<string>();

        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Posting and noting under one lock fixes the order the calls were sent in across threads.
                lock (gate)
                {
                    string name = w + ":" + i;
                    order.Add(name);
                    queue.Post(new PageCall(name, null));
                }
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        Assert.All(workers, t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        // Posting alone delivers nothing, even after the threads have ended; the step below hands
        // over the whole batch.
        Assert.Empty(got);

        host.Step();

        Assert.Equal(order, got.Select(g => g.Name));
        Assert.All(got, g => Assert.True(g.OnMain));
    }

    [Fact]
    public void ALaterListenerReplacesTheEarlierAndDisposingTheEarlierLeavesItInPlace()
    {
        using var host = new HeadlessHost();
        var page = new ScriptedHostPage(host.Engine);
        var first = new List<string>();
        var second = new List<string>();
        using var firstListening = page.Listen([], c => first.Add(c.EntryPoint));
        using var secondListening = page.Listen([new PageEntryPoint("A", false)], c => second.Add(c.EntryPoint));

        page.PageCalls("A");
        host.Step();
        // Disposing a listener that has been replaced must not remove its successor, which still
        // gets B. The using declarations dispose both again at the end, so a second Dispose has to
        // be harmless.
        firstListening.Dispose();
        page.PageCalls("B");
        host.Step();
        secondListening.Dispose();
        page.PageCalls("C");
        host.Step();

        Assert.Empty(first);
        Assert.Equal(["A", "B"], second);
        // Call C finds no listener and is not kept either: nothing is left waiting after the step.
        Assert.Equal(0, page.Queue.Waiting);
    }

    [Fact]
    public void ScriptedAnswersComeBackThroughTheQueueAfterTheCall()
    {
        using var host = new HeadlessHost();
        var page = new ScriptedHostPage(host.Engine);
        var got = new List<PageCall>();
        using var _ = page.Listen([], got.Add);
        // A call to GetCurrentLanguage is answered by a page call to SetCurrentLanguage carrying
        // "nl". GetCurrentDomain has no scripted answer, so it appears in Sent but brings nothing
        // back.
        page.AnswerWith("GetCurrentLanguage", "SetCurrentLanguage", "nl");

        page.Call("GetCurrentDomain");
        page.Call("GetCurrentLanguage");
        Assert.Empty(got);
        host.Step();

        Assert.Equal(["GetCurrentDomain", "GetCurrentLanguage"], page.Sent);
        Assert.Equal([new PageCall("SetCurrentLanguage", "nl")], got);
    }

    /// <summary>
    /// Each control character becomes a visible backslash, u and four hex digits, so page text
    /// cannot break a log line in two. Other characters, Japanese ones included, pass unchanged,
    /// and null reads as empty.
    /// </summary>
    [Theory]
    [InlineData("en", "en")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("a\nb", "a\\u000Ab")]
    [InlineData("\r\n[error] x", "\\u000D\\u000A[error] x")]
    [InlineData("tab\there", "tab\\u0009here")]
    [InlineData("日本語", "日本語")]
    public void PageTextForTheLogHasNoControlCharacters(string? text, string expected)
    {
        Assert.Equal(expected, PageText.ForLog(text));
    }
}
