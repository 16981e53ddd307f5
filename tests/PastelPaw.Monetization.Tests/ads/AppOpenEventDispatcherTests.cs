/*
 * Checks the pause of the app-open dispatcher, which drops show requests while paused and for half
 * a second of game time after the unpause. The dispatcher is built by hand on a headless host,
 * with a component that runs its delayed unpause and a list that collects the requests passed on.
 * Tests pause, unpause, step time and then look at that list or at IsPaused.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

public class AppOpenEventDispatcherTests
{
    /// <summary>
    /// The caller owns the host and must dispose of it. The list grows by one adapter for each
    /// request that gets through.
    /// </summary>
    private static (HeadlessHost Host, AppOpenEventDispatcher Dispatcher, List<IAdsImplementation> Heard) Make()
    {
        var host = new HeadlessHost();
        var player = new SceneObject("Routines").AddComponent<GlobalCoroutinePlayer>();
        var dispatcher = new AppOpenEventDispatcher();
        dispatcher.Construct(player, host.Log);
        var heard = new List<IAdsImplementation>();
        dispatcher.OnOnAppOpenRequestToShow += heard.Add;
        return (host, dispatcher, heard);
    }

    /// <summary>
    /// The first request falls in the pause and is dropped in all four cases, so a count of 1 can
    /// only come from the second one.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.6f, true)]
    [InlineData(2.0f, true)]
    public void RequestsWithinHalfASecondOfTheUnpauseAreDropped(float after, bool passedOn)
    {
        var (host, dispatcher, heard) = Make();
        using var _ = host;
        var adapter = new ScriptedAdapter("Net");

        dispatcher.Pause(true);
        dispatcher.DispatchShowEvent(adapter);
        dispatcher.Pause(false);
        host.StepSeconds(after, 0.05f);
        dispatcher.DispatchShowEvent(adapter);

        Assert.Equal(passedOn ? 1 : 0, heard.Count);
    }

    /// <summary>
    /// The new pause comes 0.2 seconds into the delay. If the waiting unpause were not cancelled,
    /// it would lift this pause before the 2 seconds are over.
    /// </summary>
    [Fact]
    public void PauseDuringTheUnpauseDelayKeepsTheDispatcherPaused()
    {
        var (host, dispatcher, heard) = Make();
        using var _ = host;

        dispatcher.Pause(true);
        dispatcher.Pause(false);
        host.StepSeconds(0.2f, 0.05f);
        dispatcher.Pause(true);
        host.StepSeconds(2f, 0.05f);
        dispatcher.DispatchShowEvent(new ScriptedAdapter("Net"));

        Assert.Empty(heard);
        Assert.True(dispatcher.IsPaused);
    }

    /// <summary>
    /// Three stepped seconds with frozen time leave the dispatcher paused; 0.6 seconds of running
    /// time release it.
    /// </summary>
    [Fact]
    public void UnpauseDelayCountsGameTime()
    {
        var (host, dispatcher, heard) = Make();
        using var _ = host;

        dispatcher.Pause(true);
        dispatcher.Pause(false);
        Time.TimeScale = 0f;
        host.StepSeconds(3f, 0.1f);
        Assert.True(dispatcher.IsPaused);
        Time.TimeScale = 1f;
        host.StepSeconds(0.6f, 0.1f);
        Assert.False(dispatcher.IsPaused);
        Assert.Empty(heard);
    }

    [Fact]
    public void WithoutARoutineHostTheUnpauseIsAtOnceAndReportedToTheGivenLog()
    {
        var (host, dispatcher, heard) = Make();
        using var _ = host;
        // Destroying this object removes the component that would run the delay. The unpause must
        // then take effect without a single frame, or the dispatcher would stay paused.
        SceneObject.DestroyImmediate(SceneObject.FindByName("Routines")!);

        dispatcher.Pause(true);
        dispatcher.Pause(false);

        Assert.False(dispatcher.IsPaused);
        Assert.Equal(["AdsService: app-open dispatcher has no routine host; un-paused at once"], host.Log.Errors);
    }
}
