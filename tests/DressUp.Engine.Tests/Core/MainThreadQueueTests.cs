/*
 * Checks the engine's queue of actions that other threads post for its main thread. Posted actions
 * wait until the host steps a frame, then run in posting order on the stepping thread, and an
 * action posted during that run waits for the next frame. The last test moves an engine from the
 * thread that made it to another while a third thread watches the queue's main thread id.
 */
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Core;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ActionsPostedFromManyThreadsAllRunOnTheMainThreadInPostingOrderInALaterFrame()
    {
        const int threads = 8;
        const int perThread = 500;
        var ran = new List<(int Thread, int Seq, int RunThread, int Frame)>();
        var postedOrder = new List<(int, int)>();
        object gate = new object();
        var start = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Holds every worker until all have been started, so their posts compete.
            start.Wait();
            for (int i = 0; i < perThread; i++)
            {
                // A for loop has one variable for all its rounds; without this copy the actions,
                // which run later, would all report 500.
                int seq = i;
                // Recording and posting form one step under the lock. Otherwise another worker
                // could post in between, and postedOrder would differ from the queue's order. The
                // list ran needs no lock, as only the stepping thread adds to it.
                lock (gate)
                {
                    postedOrder.Add((t, seq));
                    _host.Engine.MainThread.Post(() => ran.Add((t, seq, Environment.CurrentManagedThreadId, _host.Engine.Time.FrameCount)));
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        start.Set();
        // With all workers ended, the queue holds all 8 * 500 = 4000 actions, so a single step
        // must drain it.
        workers.ForEach(w => Assert.True(w.Join(TimeSpan.FromSeconds(30))));

        int mainThread = Environment.CurrentManagedThreadId;
        Assert.Empty(ran);
        _host.Step();

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.RunThread));
        Assert.All(ran, r => Assert.Equal(1, r.Frame));
        Assert.Equal(postedOrder, ran.Select(r => (r.Thread, r.Seq)));
    }

    [Fact]
    public void AnActionPostedWhileDrainingRunsInTheNextFrame()
    {
        var frames = new List<int>();
        // The outer action runs in frame 1 and the inner in frame 2; the third step shows that
        // neither runs again.
        _host.Engine.MainThread.Post(() =>
        {
            frames.Add(_host.Engine.Time.FrameCount);
            _host.Engine.MainThread.Post(() => frames.Add(_host.Engine.Time.FrameCount));
        });
        _host.StepFrames(3);
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void AnEngineComposedOnAWorkerAndHandedToThisThreadIsSeenHereFromARunningThread()
    {
        HeadlessHost? composed = null;
        var composer = new Thread(() => composed = new HeadlessHost());
        composer.Start();
        Assert.True(composer.Join(TimeSpan.FromSeconds(10)));
        using var host = composed!;
        var queue = host.Engine.MainThread;
        Assert.Equal(composer.ManagedThreadId, queue.MainThreadId);

        // A thread already running (an SDK's) keeps asking while the engine moves to this thread.
        int here = Environment.CurrentManagedThreadId;
        // Both start at the opposite of what is expected, so a reader that never assigned them
        // fails the test.
        bool sawThisThread = false, wasMainThere = true;
        using var started = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            started.Set();
            // The reader gives up after 10 seconds, well inside the 20 allowed for its join, so a
            // missed change shows as a failed assertion.
            var deadline = System.Diagnostics.Stopwatch.StartNew();
            while (queue.MainThreadId != here && deadline.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.SpinWait(20);
            }

            sawThisThread = queue.MainThreadId == here;
            wasMainThere = queue.IsMainThread;
        });
        reader.Start();
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));

        // Makes this thread the main one while the reader is polling without any lock.
        host.Engine.MakeCurrent();

        Assert.True(reader.Join(TimeSpan.FromSeconds(20)));
        Assert.True(sawThisThread);
        Assert.False(wasMainThere);
        Assert.True(queue.IsMainThread);
    }
}
