/*
 * Checks how the ads service decides which banner is on screen and when, and how pausing a format
 * affects it. Scripted adapters say what is ready and record what they were asked to do, and the
 * service picks among them by their priority order. A pause belongs to the object that asked for
 * it, so a format resumes when its last suspender lets go. Banner changes come from a pause or
 * resume, which acts at once, or from a periodic check that needs host time to pass. App open ads
 * reach the service through a dispatcher and suspend banners while they show.
 */
using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

using PastelPaw.Monetization.Tests.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

public class AdsServiceBannersTests
{
    /// <summary>
    /// Sets the seconds between two banner checks; the long ones keep the check out of tests that
    /// do not step that far.
    /// </summary>
    private static MobileStoreConfig Check(int seconds) => new() { BannerCheckDelaySeconds = seconds };

    [Fact]
    public void BannersStayHiddenUntilTheGameAsksForThem()
    {
        var backFill = new ScriptedBackFill();
        backFill.Script.SetReady(AdsType.Banner);
        // With showBanners false the service starts with its banners paused, so a ready banner
        // alone puts nothing on screen.
        using var rig = new AdsServiceRig(Check(5), [backFill]).Start(showBanners: false);

        Assert.True(rig.Service.IsBannerPaused);
        Assert.False(rig.Service.IsBannerShowed);
        Assert.False(backFill.Script.BannerShown);

        int updates = 0;
        rig.Service.OnBannerStateUpdated += () => updates++;
        rig.Service.ShowBanners();

        // ShowBanners acts in the call itself, without waiting for the periodic check.
        Assert.True(backFill.Script.BannerShown);
        Assert.True(rig.Service.IsBannerShowed);
        Assert.Equal(1, updates);
    }

    /// <summary>
    /// The service tracks who paused, not just that someone did. The event fires when the banner
    /// goes or returns, so two pauses and two resumes give two updates and not four.
    /// </summary>
    [Fact]
    public void BannerPausedByTwoSuspendersShowsOnlyWhenBothResumed()
    {
        var backFill = new ScriptedBackFill();
        backFill.Script.SetReady(AdsType.Banner);
        using var rig = new AdsServiceRig(Check(5), [backFill]).Start();
        object a = new(), b = new();
        int updates = 0;
        rig.Service.OnBannerStateUpdated += () => updates++;

        rig.Service.Pause(AdsType.Banner, a);
        rig.Service.Pause(AdsType.Banner, b);
        Assert.False(backFill.Script.BannerShown);
        Assert.Equal(1, updates);

        rig.Service.Resume(AdsType.Banner, a);
        // One suspender is left, so the first resume must not bring the banner back.
        Assert.False(backFill.Script.BannerShown);
        Assert.True(rig.Service.IsBannerPaused);

        rig.Service.Resume(AdsType.Banner, b);
        Assert.True(backFill.Script.BannerShown);
        Assert.Equal(2, updates);
    }

    /// <summary>
    /// A resume with no pause at all is logged as an error, while a repeated pause or a resume by
    /// the wrong object is an info line. In none of these cases does the paused state change.
    /// </summary>
    [Fact]
    public void UnbalancedPauseAndResumeAreReportedWithTheirLinesAndChangeNothing()
    {
        var backFill = new ScriptedBackFill();
        backFill.Script.SetReady(AdsType.Banner);
        using var rig = new AdsServiceRig(Check(5), [backFill]).Start();
        object a = new(), stranger = new();

        rig.Service.Resume(AdsType.Reward, a);
        Assert.Contains("AdsService can't resume 'Reward'. Because it's not paused earlier.", rig.Host.Log.Errors);
        Assert.False(rig.Service.IsPaused(AdsType.Reward));

        rig.Service.Pause(AdsType.Reward, a);
        // The repeat is not counted: a single resume by the same object, further down, ends the
        // pause.
        rig.Service.Pause(AdsType.Reward, a);
        Assert.Contains("AdsService can't pause 'Reward'. Because it's alredy paused by this suspender!", rig.Host.Log.Infos);

        // An object that did not pause cannot lift somebody else's pause.
        rig.Service.Resume(AdsType.Reward, stranger);
        Assert.Contains("AdsService can't resume 'Reward'. Because it's not paused earlier by this suspender.", rig.Host.Log.Infos);
        Assert.True(rig.Service.IsPaused(AdsType.Reward));

        rig.Service.Resume(AdsType.Reward, a);
        Assert.False(rig.Service.IsPaused(AdsType.Reward));
    }

    [Fact]
    public void ShowBannersTwiceAndHideBannersTwiceWriteTheirLines()
    {
        using var rig = new AdsServiceRig(Check(5), [new ScriptedBackFill()]).Start(showBanners: false);

        rig.Service.ShowBanners();
        // The first call lifts the pause from the start, so this one finds nothing to resume and
        // writes the line once.
        rig.Service.ShowBanners();
        Assert.Equal(1, rig.Count("AdsService can't resume 'Banner'. Because it's not paused earlier."));

        rig.Service.HideBanners();
        // HideBanners pauses under the same suspender each time, so the second call is a repeat
        // and not a second pause to be undone.
        rig.Service.HideBanners();
        Assert.Equal(1, rig.Count("AdsService can't pause 'Banner'. Because it's alredy paused by this suspender!"));
        Assert.True(rig.Service.IsBannerPaused);
    }

    [Fact]
    public void TwoBannersOnScreenAreReportedAndTheFirstOneGivesTheSize()
    {
        var a = new ScriptedAdapter("A");
        var b = new ScriptedAdapter("B");
        using var rig = new AdsServiceRig(Check(5), [a, b]).Start();
        // The flags are set on the scripts behind the service's back, because the service itself
        // would not put up two banners.
        a.Script.BannerShown = true;
        a.Script.BannerSize = new(720, 100);
        b.Script.BannerShown = true;

        // Adapter A comes first in the list, so its size is the one returned even while the clash
        // is logged.
        Assert.Equal(new System.Numerics.Vector2(720, 100), rig.Service.GetBannerSize());
        Assert.Contains("You have many banners in on time? This is not good!", rig.Host.Log.Errors);

        a.Script.BannerShown = b.Script.BannerShown = false;
        Assert.Equal(System.Numerics.Vector2.Zero, rig.Service.GetBannerSize());
    }

    /// <summary>
    /// A better banner takes over at the next check and not when it becomes ready. With a check
    /// every 5 seconds, kidoz is still waiting at 4.5 seconds and is up by 5.5, and admob then
    /// replaces it in the same way.
    /// </summary>
    [Fact]
    public void PeriodicCheckReplacesTheBannerByHigherPriorityOnesInTurn()
    {
        var admob = new ScriptedAdapter("Admob", "admob");
        var kidoz = new ScriptedAdapter("Kidoz", "kidoz_standalone");
        var backFill = new ScriptedBackFill();
        backFill.Script.SetReady(AdsType.Banner);
        using var rig = new AdsServiceRig(Check(5), [admob, kidoz, backFill]).Start();
        // A few frames let the priority order settle before it is compared.
        rig.Host.StepFrames(3);
        Assert.Equal([admob, kidoz, backFill], rig.Service.ImplementationsToTrack);
        Assert.True(backFill.Script.BannerShown);
        int updates = 0;
        rig.Service.OnBannerStateUpdated += () => updates++;

        kidoz.Script.SetReady(AdsType.Banner);
        rig.Host.StepSeconds(4.5f, 0.1f);
        Assert.True(backFill.Script.BannerShown);
        rig.Host.StepSeconds(1f, 0.1f);
        Assert.True(kidoz.Script.BannerShown);
        Assert.False(backFill.Script.BannerShown);
        // Hiding one banner and showing the next counts as one update, so listeners lay out once
        // per swap.
        Assert.Equal(1, updates);

        admob.Script.SetReady(AdsType.Banner);
        rig.Host.StepSeconds(5.5f, 0.1f);
        Assert.True(admob.Script.BannerShown);
        Assert.False(kidoz.Script.BannerShown);
        Assert.True(rig.Service.IsBannerShowed);
        Assert.Equal(2, updates);

        // A tie (the best ready banner is the one on screen) keeps it.
        rig.Host.StepSeconds(5.5f, 0.1f);
        Assert.Equal(2, updates);
        // Keeping the banner must not call ShowBanner again on the adapter that already shows it.
        Assert.Single(admob.Script.Calls, c => c == "ShowBanner");
    }

    /// <summary>
    /// The check looks after a banner that a resume has put up. If none was ready at that moment,
    /// one that becomes ready later stays hidden until the next hide and show.
    /// </summary>
    [Fact]
    public void PeriodicCheckNeverStartsABannerWhenNoneWasReadyAtTheResume()
    {
        var net = new ScriptedAdapter("Net");
        using var rig = new AdsServiceRig(Check(1), [net]).Start();
        Assert.False(rig.Service.IsBannerPaused);
        Assert.False(rig.Service.IsBannerShowed);

        net.Script.SetReady(AdsType.Banner);
        // Five seconds cover several checks at a period of 1 second, so missing one by timing is
        // ruled out.
        rig.Host.StepSeconds(5f, 0.1f);
        Assert.False(net.Script.BannerShown);

        rig.Service.HideBanners();
        rig.Service.ShowBanners();
        Assert.True(net.Script.BannerShown);
    }

    [Fact]
    public void PeriodicCheckPutsTheBestBannerUpWhenTheOneOnScreenWasDropped()
    {
        var net = new ScriptedAdapter("Net");
        var backFill = new ScriptedBackFill();
        net.Script.SetReady(AdsType.Banner);
        backFill.Script.SetReady(AdsType.Banner);
        using var rig = new AdsServiceRig(Check(2), [net, backFill]).Start();
        rig.Host.StepFrames(3);
        Assert.True(net.Script.BannerShown);

        // Simulates a network that lost its banner by itself: the service was not told, and the
        // adapter no longer has one ready. The check must then fall back to the next ready
        // adapter.
        net.Script.BannerShown = false;
        net.Script.SetReady(AdsType.Banner, false);
        rig.Host.StepSeconds(2.5f, 0.1f);
        Assert.True(backFill.Script.BannerShown);
    }

    [Fact]
    public void AppOpenPauseReachesEveryAdapterInUseAndLaterOnesTakeTheCurrentState()
    {
        var net = new ScriptedAdapter("Net");
        var backFill = new ScriptedBackFill();
        // The delayed download keeps the priorities open for a while, which leaves time to pause
        // before net comes into use.
        using var rig = new AdsServiceRig(Check(5), [net, backFill], download: DressUp.Engine.Hosting.ScriptedResponse.Text("{\"ads_priority\":[\"net\"]}").After(3));
        rig.Service.Init(BootStrapInstaller.GameAdsTypes());
        object suspender = new object();

        rig.Service.Pause(AdsType.AppOpen, suspender);
        // The back-fill is in use before the priorities arrive, so the pause reaches it at once.
        Assert.True(backFill.Script.AppOpenIsPaused);
        Assert.True(rig.Host.StepUntil(rig.PriorityDone, 600));
        // An adapter that joins after the pause must take over the paused state, or it could show
        // an app open ad during it.
        Assert.True(net.AppOpen_IsPaused);

        rig.Service.Resume(AdsType.AppOpen, suspender);
        Assert.False(net.AppOpen_IsPaused);
        Assert.False(backFill.Script.AppOpenIsPaused);
    }

    [Fact]
    public void DebugKeyBTogglesTheBannerInDevelopmentBuildsOnly()
    {
        var backFill = new ScriptedBackFill();
        backFill.Script.SetReady(AdsType.Banner);
        using var rig = new AdsServiceRig(Check(5), [backFill]).Start();

        rig.Host.Input.PressKey(Key.B);
        rig.Host.StepFrames(2);
        // The build is not a development build yet, so the key press is ignored.
        Assert.True(backFill.Script.BannerShown);

        rig.Host.Application.IsDevelopmentBuild = true;
        rig.Host.Input.PressKey(Key.B);
        rig.Host.StepFrames(2);
        Assert.False(backFill.Script.BannerShown);
        Assert.True(rig.Service.IsBannerPaused);

        // The key works as a toggle: the second press lifts the pause that the first one set.
        rig.Host.Input.PressKey(Key.B);
        rig.Host.StepFrames(2);
        Assert.True(backFill.Script.BannerShown);
    }

    [Fact]
    public void AppOpenAdHidesBannersAndIsShownOnlyForTheHighestPriorityReadyAdapter()
    {
        var first = new ScriptedAdapter("First");
        var second = new ScriptedAdapter("Second");
        var backFill = new ScriptedBackFill();
        backFill.Script.SetReady(AdsType.Banner);
        second.Script.SetReady(AdsType.AppOpen);
        first.Script.SetReady(AdsType.AppOpen);
        // The close is held back until CloseHeld, which lets the test look at the state while the
        // ad is up.
        first.Script.CloseMode = CloseMode.Later;
        using var rig = new AdsServiceRig(Check(5), [first, second, backFill]).Start();
        int before = rig.Host.Log.Lines.Count;

        // Both adapters are ready, but first ranks higher, so the event from second is dropped.
        // The unchanged line count shows that this happens silently.
        rig.Dispatcher.DispatchShowEvent(second);
        Assert.DoesNotContain("ShowAppOpen", second.Script.Calls);
        Assert.Equal(before, rig.Host.Log.Lines.Count);

        rig.Dispatcher.DispatchShowEvent(first);
        Assert.Contains("ShowAppOpen", first.Script.Calls);
        Assert.Contains("AdsService: showing First appOpen", rig.Host.Log.Infos);
        Assert.False(backFill.Script.BannerShown);
        Assert.True(rig.Service.IsBannerPaused);
        // While the ad is up the dispatcher is paused too, so another show event cannot start a
        // second ad on top.
        Assert.True(rig.Dispatcher.IsPaused);
        Assert.True(Audio.Pause);

        first.Script.CloseHeld();
        // Banner and sound return within the close itself.
        Assert.True(backFill.Script.BannerShown);
        Assert.False(Audio.Pause);
        // The dispatcher is checked after 0.6 seconds, so its pause may outlast the close by a
        // moment.
        rig.Host.StepSeconds(0.6f, 0.1f);
        Assert.False(rig.Dispatcher.IsPaused);
    }

    [Fact]
    public void AppOpenWhilePausedIsRefusedWithALine()
    {
        var net = new ScriptedAdapter("Net");
        // The ad is ready, so the pause is the one reason left for the refusal. In contrast to a
        // lower-ranked adapter's event, this one is logged.
        net.Script.SetReady(AdsType.AppOpen);
        using var rig = new AdsServiceRig(Check(5), [net]).Start();
        rig.Service.Pause(AdsType.AppOpen, this);

        rig.Service.ShowAppOpen(net);

        Assert.Contains("AdsService: can't show Net appopen [Paused]", rig.Host.Log.Infos);
        Assert.DoesNotContain("ShowAppOpen", net.Script.Calls);
    }
}
