/*
 * Checks three small shell services against a headless engine: the signal flag, the queue that
 * moves actions to the main thread, and the relay of application focus. Tests create a
 * HeadlessHost first, since scene objects are added with no engine passed in, and then drive it by
 * stepping frames or setting focus. The focus event is static but is kept apart per engine, so
 * which engine is current matters when subscribing and unsubscribing.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Shell;

using Engine = DressUp.Engine.Engine;

public class SmallServicesTests
{
    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void SignalExistsForAnyReachability(NetworkReachability reachability, bool expected)
    {
        using var host = new HeadlessHost();
        // Built before the reachability is set, so the flag must follow later changes and not a
        // value read in the constructor.
        var signal = new SignalService(host.Reachability);

        host.Reachability.Reachability = reachability;

        Assert.Equal(expected, signal.IsSignalExists);
    }

    [Fact]
    public void MainThreadExecutorRunsActionsFromAnyThreadOnTheMainThreadInOrderInALaterFrame()
    {
        using var host = new HeadlessHost();
        var executor = new SceneObject("Executor").AddComponent<MainThreadExecutor>();
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();

        // Queued from the main thread itself, yet it must still wait for the next frame like the
        // workers' actions.
        executor.ExecuteInMainThread(() => ran.Add((0, Environment.CurrentManagedThreadId)));
        var workers = Enumerable.Range(1, 4).Select(i => new Thread(() =>
        {
            for (int k = 0; k < 25; k++)
            {
                // Encodes worker and position in one number: worker 3 at k = 7 gives 307, and 307
                // / 100 gives back 3. The local also gives the closure its own copy, as k is
                // shared by the whole loop.
                int value = (i * 100) + k;
                executor.ExecuteInMainThread(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        Assert.All(workers, t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        // All workers have been joined by now, so an empty list proves that queuing alone runs
        // nothing.
        Assert.Empty(ran);

        host.Step();

        // One action from the main thread plus 4 workers times 25.
        Assert.Equal(101, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.Equal(0, ran[0].Value);
        for (int i = 1; i <= 4; i++)
        {
            // Order is only promised within a worker, because the threads interleave freely. The
            // first action has value 0 and so falls in none of the groups 1 to 4.
            var fromWorker = ran.Where(r => r.Value / 100 == i).Select(r => r.Value).ToList();
            Assert.Equal(Enumerable.Range(i * 100, 25), fromWorker);
        }
    }

    [Fact]
    public void FocusRelayRaisesTheNewFocusState()
    {
        using var host = new HeadlessHost();
        new SceneObject("Focus").AddComponent<ApplicationEventService>();
        var heard = new List<bool>();
        // Only this engine's flow counts, whatever else runs beside the test.
        void Listener(bool f)
        {
            if (ReferenceEquals(Engine.CurrentOrNull, host.Engine))
            {
                heard.Add(f);
            }
        }
        ApplicationEventService.OnAppFocus += Listener;
        try
        {
            host.Engine.SetFocus(false);
            host.Engine.SetFocus(true);
        }
        finally
        {
            ApplicationEventService.OnAppFocus -= Listener;
        }

        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void TheFocusRelaysOfTwoEnginesOnOneFlowReachOnlyTheirOwnSubscribers()
    {
        using var a = new HeadlessHost();
        new SceneObject("Focus").AddComponent<ApplicationEventService>();
        var heardByA = new List<bool>();
        ApplicationEventService.OnAppFocus += heardByA.Add;

        using var b = new HeadlessHost();
        new SceneObject("Focus").AddComponent<ApplicationEventService>();
        var heardByB = new List<bool>();
        ApplicationEventService.OnAppFocus += heardByB.Add;

        a.Engine.SetFocus(false);
        b.Engine.SetFocus(false);
        b.Engine.SetFocus(true);

        Assert.Equal([false], heardByA);
        Assert.Equal([false, true], heardByB);

        // Unsubscribing on a's flow leaves b's subscriber in place.
        a.Engine.MakeCurrentIfNeeded();
        // The method group creates a new delegate here, but delegates compare by target and
        // method, so it still matches the one added earlier. Making a's engine current first is
        // what directs the removal to a's subscribers.
        ApplicationEventService.OnAppFocus -= heardByA.Add;
        a.Engine.SetFocus(true);
        b.Engine.SetFocus(false);
        Assert.Equal([false], heardByA);
        Assert.Equal([false, true, false], heardByB);
    }
}
