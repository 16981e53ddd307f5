/*
 * Pins down how the ad service answers show requests, when it takes adapters into use and how it
 * shares the screen, the sound and the pauses between formats. Most tests script one or two
 * adapters, start a rig with a chosen cooldown, make a request and then move time or close the
 * held ad by hand. Results are read from callbacks, from the calls recorded by the adapter script
 * and from exact log lines, so those messages are part of what is tested. Tests of start-up order
 * call Init themselves instead of using Start.
 */
using DressUp.Engine;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

using PastelPaw.Monetization.Tests.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

public class AdsServiceTests
{
    /// <summary>
    /// Zero seconds takes the cooldown out of play, so a refusal in such a test must have another
    /// cause.
    /// </summary>
    private static MobileStoreConfig Cooldown(int seconds, int bannerCheck = 5) =>
        new() { InterstitialColdownSeconds = seconds, BannerCheckDelaySeconds = bannerCheck };

    /// <summary>
    /// The 30-second cooldown does not apply before the first ad. The callback has already come
    /// when ShowInterstitial returns, and the cooldown is running from then on.
    /// </summary>
    [Fact]
    public void FirstInterstitialAfterStartIsShownAtOnce()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Interstitial);
        using var rig = new AdsServiceRig(Cooldown(30), [net]).Start();

        int calls = 0;
        rig.Service.ShowInterstitial(() => calls++);

        Assert.Contains("ShowInterstitial", net.Script.Calls);
        Assert.Equal(1, calls);
        Assert.True(rig.Service.IsInterstitialOnCooldown);
    }

    /// <summary>
    /// Works through a 30-second cooldown. The 5 seconds on screen do not count. After 17.3 seconds
    /// 12.7 are left and the log says 12; after 12.4 more 0.3 are left and the log says 0, yet the
    /// request is still refused; 0.5 more makes 30.2 and the next ad is shown.
    /// </summary>
    [Fact]
    public void InterstitialCooldownCountsRealTimeFromTheCloseAndLogsWholeSecondsLeft()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Interstitial);
        net.Script.CloseMode = CloseMode.Later;
        using var rig = new AdsServiceRig(Cooldown(30), [net]).Start();

        rig.Service.ShowInterstitial(null);
        rig.Host.StepSeconds(5f, 0.1f);
        net.Script.CloseHeld();
        // The second ad of this test should close by itself, so the held mode is needed for the
        // first one only.
        net.Script.CloseMode = CloseMode.Now;

        // Game time frozen: the cooldown runs on real time.
        Time.TimeScale = 0f;
        rig.Host.StepSeconds(17.3f, 0.1f);
        int refused = 0;
        rig.Service.ShowInterstitial(() => refused++);
        // A refused request is still answered, and at once, so a game waiting for the ad can go
        // on.
        Assert.Equal(1, refused);
        Assert.Equal(1, rig.Count("Trying to show Interstitial Ads, but he in a rest. Cooldown (12)."));
        Assert.Single(net.Script.Calls, c => c == "ShowInterstitial");

        rig.Host.StepSeconds(12.4f, 0.1f);
        rig.Service.ShowInterstitial(null);
        // The seconds in the log are cut down, not rounded up, so a logged 0 can still be a
        // refusal.
        Assert.Single(net.Script.Calls, c => c == "ShowInterstitial");
        Assert.Contains("Trying to show Interstitial Ads, but he in a rest. Cooldown (0).", rig.Host.Log.Infos);

        rig.Host.StepSeconds(0.5f, 0.1f);
        Assert.False(rig.Service.IsInterstitialOnCooldown);
        rig.Service.ShowInterstitial(null);
        Assert.Equal(2, net.Script.Calls.Count(c => c == "ShowInterstitial"));
    }

    /// <summary>
    /// The ways a show request can go. The first four end without an ad; the last three put one on
    /// screen and differ in how it is closed.
    /// </summary>
    public enum Branch
    {
        Paused,
        Cooldown,
        NoneReady,
        NoAdapters,
        ClosesNow,
        ClosesLater,
        NeverCloses,
    }

    /// <summary>
    /// Crosses format, branch and callback. Interstitial has 7 branches and the two rewarded
    /// formats 6 each, all with and without a callback: 14 + 12 + 12 = 38 cases. A new Branch value
    /// joins by itself and must then be handled in the test below.
    /// </summary>
    public static TheoryData<AdsType, Branch, bool> ShowCases()
    {
        var data = new TheoryData<AdsType, Branch, bool>();
        foreach (var type in new[] { AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial })
        {
            foreach (var branch in Enum.GetValues<Branch>())
            {
                // The cooldown belongs to interstitials, so the branch cannot arise for the
                // rewarded formats.
                if (branch == Branch.Cooldown && type != AdsType.Interstitial)
                {
                    continue;
                }

                data.Add(type, branch, true);
                data.Add(type, branch, false);
            }
        }
        return data;
    }

    /// <summary>
    /// One body serves all branches: set up the obstacle, make the request, finish the ad if it is
    /// still open, then check the callback count and that nothing is left showing or muted. The
    /// cases without a callback prove that null is accepted on each path.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShowCases))]
    public void EveryShowRequestEndsWithExactlyOneCallback(AdsType type, Branch branch, bool withCallback)
    {
        var net = new ScriptedAdapter("Net");
        var adapters = branch == Branch.NoAdapters ? Array.Empty<IAdsImplementation>() : new IAdsImplementation[] { net };
        // Both branches lack a ready ad, but NoneReady has an adapter in use that says no, while
        // NoAdapters has an empty list.
        if (branch is not (Branch.NoneReady or Branch.NoAdapters))
        {
            net.Script.SetReady(type);
        }

        // The adapter always grants the reward, so a false result can only come from the service
        // itself.
        net.Script.RewardResult = true;
        net.Script.CloseMode = branch switch
        {
            Branch.ClosesLater => CloseMode.Later,
            Branch.NeverCloses => CloseMode.Never,
            _ => CloseMode.Now,
        };
        using var rig = new AdsServiceRig(Cooldown(30), adapters).Start();

        object suspender = new object();
        if (branch == Branch.Paused)
        {
            // The key is never resumed, so the format stays paused for the whole request.
            rig.Service.Pause(type, suspender);
        }

        if (branch == Branch.Cooldown)
        {
            net.Script.CloseMode = CloseMode.Now;
            rig.Service.ShowInterstitial(null);
            // A first ad starts the cooldown. Its recorded call is cleared, or the check for a
            // shown ad below would find it and take the second request as shown.
            net.Script.Calls.Clear();
        }

        int calls = 0;
        bool? result = null;
        // Both callbacks add to the same counter, so one check fits the three formats; the
        // rewarded one also keeps its result.
        Show(rig.Service, type, withCallback, () => calls++, r => { calls++; result = r; });

        bool shown = branch is Branch.ClosesNow or Branch.ClosesLater or Branch.NeverCloses;
        // The script records calls as Show plus the format name, for example ShowReward, so the
        // enum names must match.
        Assert.Equal(shown, net.Script.Calls.Contains("Show" + type));
        if (branch == Branch.ClosesLater)
        {
            // The callback waits for the close: none has come by now, nor during the 30 frames
            // before it.
            Assert.Equal(0, calls);
            rig.Host.StepFrames(30);
            net.Script.CloseHeld(reward: true);
        }
        if (branch == Branch.NeverCloses)
        {
            Assert.Equal(0, calls);
            // An ad that does not close needs both the ten-second wait and a tap after it; 10.5
            // seconds leaves some margin.
            rig.Host.StepSeconds(10.5f, 0.1f);
            rig.Tap();
            rig.Host.StepFrames(2);
            // The report comes after all, with nothing the tap's answer lacked: it must not call back again. (A late
            // report that brings the reward is the rewarded caller's late path: AdsServiceLateCloseTests.)
            net.Script.CloseHeld(reward: false);
        }

        Assert.Equal(withCallback ? 1 : 0, calls);
        if (withCallback && type != AdsType.Interstitial)
        {
            // The reward is true only when the adapter itself closed the ad. Refusals and the
            // emergency tap give false, although the script would have granted it.
            Assert.Equal(branch is Branch.ClosesNow or Branch.ClosesLater, result);
        }

        Assert.False(Audio.Pause);
        Assert.False(rig.Service.IsAnyFullscreenAdsShowing());
    }

    /// <summary>
    /// Maps a format to its show method, since interstitials take a plain callback and the rewarded
    /// formats one with a result. Without withCallback the service gets null.
    /// </summary>
    private static void Show(AdsService service, AdsType type, bool withCallback, Action onClose, Action<bool> onReward)
    {
        switch (type)
        {
            case AdsType.Interstitial:
                service.ShowInterstitial(withCallback ? onClose : null);
                break;
            case AdsType.Reward:
                service.ShowReward(withCallback ? onReward : null);
                break;
            default:
                service.ShowRewardedInterstitial(withCallback ? onReward : null);
                break;
        }
    }

    /// <summary>
    /// The reward ad is ready and there is no cooldown, so the open interstitial is the only
    /// obstacle. The request is answered with false, never reaches the adapter and leaves the
    /// interstitial up.
    /// </summary>
    [Fact]
    public void RewardWhileAnInterstitialIsOnScreenCallsBackFalseAtOnce()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Interstitial, AdsType.Reward);
        net.Script.CloseMode = CloseMode.Later;
        using var rig = new AdsServiceRig(Cooldown(0), [net]).Start();

        rig.Service.ShowInterstitial(null);
        bool? reward = null;
        rig.Service.ShowReward(r => reward = r);

        Assert.False(reward);
        Assert.DoesNotContain("ShowReward", net.Script.Calls);
        Assert.True(rig.Service.IsAnyFullscreenAdsShowing());
    }

    /// <summary>
    /// Follows both counters: the second request is answered at once, giving (0, 1), and the close
    /// then answers the first, giving (1, 1). The sound must stay off in between, as the refused
    /// request does not own the screen.
    /// </summary>
    [Fact]
    public void SecondInterstitialWhileOneIsOnScreenCallsBackAtOnceAndLeavesTheFirstAlone()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Interstitial);
        net.Script.CloseMode = CloseMode.Later;
        using var rig = new AdsServiceRig(Cooldown(0), [net]).Start();

        int first = 0, second = 0;
        rig.Service.ShowInterstitial(() => first++);
        rig.Service.ShowInterstitial(() => second++);

        Assert.Equal((0, 1), (first, second));
        Assert.True(Audio.Pause);
        net.Script.CloseHeld();
        Assert.Equal((1, 1), (first, second));
        Assert.False(Audio.Pause);
    }

    /// <summary>
    /// Shows that the emergency needs a tap after the wait, not merely a tap. At 9 seconds a tap
    /// does nothing; the two frames and 1.2 seconds more bring the game time to about 10.4, and the
    /// next tap ends the ad within one frame.
    /// </summary>
    [Fact]
    public void InterstitialThatNeverClosesIsEndedByTheFirstTapAfterTenSecondsOfGameTime()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Interstitial);
        net.Script.CloseMode = CloseMode.Never;
        using var rig = new AdsServiceRig(Cooldown(0), [net]).Start();

        int calls = 0;
        // Read before the request, so the later check proves from the engine's clock that ten
        // seconds really passed.
        double start = rig.Host.Engine.Time.GameTimeExact;
        rig.Service.ShowInterstitial(() => calls++);
        Assert.True(Audio.Pause);

        rig.Host.StepSeconds(9f, 0.1f);
        rig.Tap();
        rig.Host.StepFrames(2, 0.1f);
        Assert.Equal(0, calls);
        Assert.True(Audio.Pause);
        Assert.DoesNotContain("Clicked in emergency cor", rig.Host.Log.Infos);

        rig.Host.StepSeconds(1.2f, 0.1f);
        Assert.True(rig.Host.Engine.Time.GameTimeExact - start >= 10.0);
        rig.Tap();
        rig.Host.Step(0.1f);
        Assert.Equal(1, calls);
        Assert.False(Audio.Pause);
        Assert.Equal(1, rig.Count("Clicked in emergency cor"));
        // Ending by tap must also release the hold that the ad put on the other formats.
        Assert.False(rig.Service.IsPaused(AdsType.Reward));

        // The adapter's own report arrives after the tap has answered; the count must stay at 1.
        net.Script.CloseHeld();
        rig.Host.StepFrames(3);
        Assert.Equal(1, calls);
        Assert.False(Audio.Pause);
    }

    /// <summary>
    /// With the time scale at 0, twenty stepped seconds add no game time and the tap is ignored.
    /// Once time runs again, 10.2 seconds and a tap end the ad with false. The interstitial
    /// cooldown differs here: it runs on real time.
    /// </summary>
    [Fact]
    public void EmergencyWaitCountsGameTimeSoAPausedGameNeverTriggersIt()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Reward);
        net.Script.CloseMode = CloseMode.Never;
        using var rig = new AdsServiceRig(Cooldown(0), [net]).Start();

        bool? reward = null;
        rig.Service.ShowReward(r => reward = r);
        Time.TimeScale = 0f;
        rig.Host.StepSeconds(20f, 0.1f);
        rig.Tap();
        rig.Host.StepFrames(2, 0.1f);
        Assert.Null(reward);

        Time.TimeScale = 1f;
        rig.Host.StepSeconds(10.2f, 0.1f);
        rig.Tap();
        rig.Host.StepFrames(2, 0.1f);
        Assert.False(reward);
        Assert.False(Audio.Pause);
    }

    /// <summary>
    /// A close must be matched to the ad it belongs to. First's interstitial is ended by the tap,
    /// Second's reward ad goes up, and only then does First report its close. If that were taken
    /// for the current ad, the sound would come back and the reward request would end while the ad
    /// is still on screen.
    /// </summary>
    [Fact]
    public void LateCloseAfterTheEmergencyDoesNotEndTheNextAd()
    {
        var first = new ScriptedAdapter("First");
        first.Script.SetReady(AdsType.Interstitial);
        first.Script.CloseMode = CloseMode.Never;
        var second = new ScriptedAdapter("Second");
        second.Script.SetReady(AdsType.Reward);
        second.Script.CloseMode = CloseMode.Later;
        // Each adapter is ready for one format only, so it is certain which of them shows which
        // ad.
        using var rig = new AdsServiceRig(Cooldown(0), [first, second]).Start();

        rig.Service.ShowInterstitial(null);
        rig.Host.StepSeconds(10.2f, 0.1f);
        rig.Tap();
        rig.Host.StepFrames(2, 0.1f);
        Assert.False(Audio.Pause);

        bool? reward = null;
        rig.Service.ShowReward(r => reward = r);
        Assert.True(Audio.Pause);

        first.Script.CloseHeld();
        Assert.True(Audio.Pause);
        Assert.True(rig.Service.IsAnyFullscreenAdsShowing());
        Assert.True(rig.Service.IsPaused(AdsType.Interstitial));
        Assert.Null(reward);
        // The late close is logged as information, not as an error; the check for an empty error
        // list below depends on it.
        Assert.Contains("AdsService: late close of Interstitial from First ignored", rig.Host.Log.Infos);

        second.Script.CloseHeld(reward: true);
        Assert.True(reward);
        Assert.False(Audio.Pause);
        Assert.Empty(rig.Host.Log.Errors);
    }

    /// <summary>
    /// One open interstitial pauses four formats, its own included, and hands the app-open pause on
    /// to the adapter. Banners are left alone. The log counts show that the sound is switched off
    /// once and on once, not once per paused format.
    /// </summary>
    [Fact]
    public void FullscreenStateHoldsTheOtherFullscreenFormatsButNotBanners()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Interstitial, AdsType.Banner);
        net.Script.CloseMode = CloseMode.Later;
        using var rig = new AdsServiceRig(Cooldown(0), [net]).Start();

        rig.Service.ShowInterstitial(null);

        foreach (var t in new[] { AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial, AdsType.AppOpen })
        {
            Assert.True(rig.Service.IsPaused(t));
        }

        Assert.False(rig.Service.IsPaused(AdsType.Banner));
        Assert.True(net.AppOpen_IsPaused);
        Assert.Equal(1, rig.Count("AdsService: audio pause = TRUE"));

        net.Script.CloseHeld();
        foreach (var t in new[] { AdsType.Interstitial, AdsType.Reward, AdsType.RewardedInterstitial, AdsType.AppOpen })
        {
            Assert.False(rig.Service.IsPaused(t));
        }

        Assert.False(net.AppOpen_IsPaused);
        Assert.Equal(1, rig.Count("AdsService: audio pause = FALSE"));
    }

    /// <summary>
    /// The exception must not reach the caller. The request ends with false, and the sound is back
    /// on though the adapter never called its callback; the error line names the format and the
    /// adapter.
    /// </summary>
    [Fact]
    public void AdapterThatThrowsOnShowStillEndsTheRequestAndRestoresSound()
    {
        var net = new ThrowingAdapter();
        using var rig = new AdsServiceRig(Cooldown(0), [net]).Start();

        bool? reward = null;
        rig.Service.ShowReward(r => reward = r);

        Assert.False(reward);
        Assert.False(Audio.Pause);
        Assert.Contains(rig.Host.Log.Errors, e => e.StartsWith("AdsService: showing Reward of Thrower failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows the start-up in three stages. After Init only the cross-promotion adapter is
    /// initialised and in use. At 1.5 seconds, with the download still out, the real one is
    /// initialised but not yet asked for ads. Once the file is applied it comes into use ahead of
    /// the back-fill, without a second Init.
    /// </summary>
    [Fact]
    public void CrossPromotionAdaptersAreInUseAtOnceAndRealOnesOnlyAfterThePriorityFile()
    {
        var net = new ScriptedAdapter("Net");
        var backFill = new ScriptedBackFill();
        net.Script.SetReady(AdsType.Interstitial);
        // Start is not used, because it would step past the stages checked here.
        using var rig = new AdsServiceRig(Cooldown(0), [net, backFill], download: ScriptedResponse.Text("{\"ads_priority\":[\"net\"]}").After(3));

        rig.Service.Init(BootStrapInstaller.GameAdsTypes());

        Assert.Equal([backFill], rig.Service.ImplementationsToTrack);
        Assert.Equal(1, backFill.Script.InitCount);
        Assert.Equal([AdsType.Banner, AdsType.Interstitial, AdsType.Reward], backFill.Script.InitTypes);
        Assert.Equal(0, net.Script.InitCount);

        rig.Host.StepSeconds(1.5f);
        // Pre-warmed by the time-out, loading, but not in use yet.
        Assert.Equal(1, net.Script.InitCount);
        // The script has been ready from the beginning, so false here means that the adapter is
        // not in use, not that it has no ad.
        Assert.False(rig.Service.IsReadyForShow_RealAd(AdsType.Interstitial));
        Assert.Equal([backFill], rig.Service.ImplementationsToTrack);

        Assert.True(rig.Host.StepUntil(rig.PriorityDone, 600));
        Assert.Equal(1, net.Script.InitCount);
        Assert.Equal([net, backFill], rig.Service.ImplementationsToTrack);
        Assert.True(rig.Service.IsReadyForShow_RealAd(AdsType.Interstitial));
        Assert.Equal([net, backFill], rig.Service.Implementations);
    }

    /// <summary>
    /// The resource file written by the rig lists both adapters and the late download only b. Both
    /// are therefore initialised at the time-out, and the download decides which one is used.
    /// Initialising cannot be taken back, so the count for a stays 1.
    /// </summary>
    [Fact]
    public void AdapterAllowedAtTheTimeOutButRemovedByTheDownloadStaysInitialisedButUnused()
    {
        var a = new ScriptedAdapter("A");
        var b = new ScriptedAdapter("B");
        using var rig = new AdsServiceRig(Cooldown(0), [a, b], download: ScriptedResponse.Text("{\"ads_priority\":[\"b\"]}").After(2));

        rig.Service.Init(BootStrapInstaller.GameAdsTypes());
        Assert.True(rig.Host.StepUntil(rig.PriorityDone, 600));

        Assert.Equal(1, a.Script.InitCount);
        Assert.Equal(1, b.Script.InitCount);
        Assert.Equal([b], rig.Service.ImplementationsToTrack);
    }

    /// <summary>
    /// Start has already called Init. The second call, with another list of formats, must neither
    /// initialise the adapter again nor throw; it leaves an error in the log.
    /// </summary>
    [Fact]
    public void InitTwiceIsIgnoredWithAnError()
    {
        var backFill = new ScriptedBackFill();
        using var rig = new AdsServiceRig(Cooldown(0), [backFill]).Start();

        rig.Service.Init([AdsType.Banner]);

        Assert.Equal(1, backFill.Script.InitCount);
        Assert.Contains("AdsService: Init was already called; the second call is ignored", rig.Host.Log.Errors);
    }

    /// <summary>
    /// With three adapters the first gets 3 - 0 = 3, the second 3 - 1 = 2 and the last 3 - 2 = 1,
    /// so a higher number means asked earlier. Null and an adapter outside the list throw with
    /// different messages.
    /// </summary>
    [Fact]
    public void GetPriorityIsCountMinusIndexAndRejectsAbsentOrUnusedAdapters()
    {
        var a = new ScriptedAdapter("A");
        var b = new ScriptedAdapter("B");
        var backFill = new ScriptedBackFill();
        using var rig = new AdsServiceRig(Cooldown(0), [a, b, backFill]).Start();

        Assert.Equal(3, rig.Service.GetPriority(a));
        Assert.Equal(2, rig.Service.GetPriority(b));
        Assert.Equal(1, rig.Service.GetPriority(backFill));

        var nullError = Assert.Throws<InvalidOperationException>(() => rig.Service.GetPriority(null));
        Assert.Equal("Can't get priority of null implemenation.", nullError.Message);
        var stranger = new ScriptedAdapter("Stranger");
        var unusedError = Assert.Throws<InvalidOperationException>(() => rig.Service.GetPriority(stranger));
        Assert.Equal("Implementation 'Stranger' is not in used!", unusedError.Message);
    }

    /// <summary>
    /// The back-fill alone has a reward ad, so the general query says yes and the one for real ads
    /// says no. An app-open ad, though shown by its own method, also counts as a fullscreen ad.
    /// </summary>
    [Fact]
    public void ReadinessQueriesLookOnlyAtAdaptersInUseAndAppOpenCountsAsFullscreen()
    {
        var net = new ScriptedAdapter("Net");
        var backFill = new ScriptedBackFill();
        backFill.Script.SetReady(AdsType.Reward);
        using var rig = new AdsServiceRig(Cooldown(0), [net, backFill]).Start();

        Assert.True(rig.Service.IsReadyForShow(AdsType.Reward));
        Assert.False(rig.Service.IsReadyForShow_RealAd(AdsType.Reward));
        Assert.True(rig.Service.SupportedInThisPlatform());
        Assert.True(rig.Service.SupportedInThisPlatform(AdsType.AppOpen));

        Assert.False(rig.Service.IsAnyFullscreenAdsShowing());
        net.Script.SetReady(AdsType.AppOpen);
        net.Script.CloseMode = CloseMode.Never;
        rig.Service.ShowAppOpen(net);
        Assert.True(rig.Service.IsAnyFullscreenAdsShowing());
    }

    /// <summary>
    /// The configured delay of 1 second gives way to 60 for this store. A better banner that
    /// becomes ready between two checks has to wait: after 55 seconds the back-fill is still shown,
    /// and after 7 more the check has swapped it for the real adapter.
    /// </summary>
    [Fact]
    public void StoreOutsideTheMobileStoresChecksBannersEverySixtySeconds()
    {
        var backFill = new ScriptedBackFill();
        backFill.Script.SetReady(AdsType.Banner);
        var net = new ScriptedAdapter("Net");
        using var rig = new AdsServiceRig(Cooldown(0, bannerCheck: 1), [net, backFill], store: StoreId.STORE_AMAZON).Start();
        Assert.Equal(60, rig.Service.StoreConfig.BannerCheckDelaySeconds);
        Assert.True(backFill.Script.BannerShown);
        rig.Host.StepFrames(3, 0.5f); // past the first check, which runs as soon as the timer (0 at start) runs out

        net.Script.SetReady(AdsType.Banner);
        rig.Host.StepSeconds(55f, 0.5f);
        Assert.False(net.Script.BannerShown);
        rig.Host.StepSeconds(7f, 0.5f);
        Assert.True(net.Script.BannerShown);
        Assert.False(backFill.Script.BannerShown);
    }

    /// <summary>
    /// The container is put together by hand because the rig always configures a store. Injecting
    /// the service is the step that reads the configuration, so the exception is expected there and
    /// not from Build.
    /// </summary>
    [Fact]
    public void ConstructWithoutTheTargetStoreInTheConfigurationFailsNamingTheStore()
    {
        using var host = new HeadlessHost();
        var container = new DressUp.Engine.Di.DiContainer(host.Engine);
        container.Bind<IAppConfigProvider>().FromInstance(new FixedAppConfigProvider(new AppConfig { MobileStoreConfigs = new() })).AsSingle();
        container.Bind<IAppOpenEventDispatcher>().To<AppOpenEventDispatcher>().AsSingle();
        container.Bind<GlobalCoroutinePlayer>().FromNewComponentOnNewObject().AsSingle();
        container.Build();
        var service = new SceneObject("AdsService").AddComponent<AdsService>();
        service.OverrideForTests(StoreId.STORE_GOOGLEPLAY, (_, _) => []);

        var error = Assert.Throws<AppConfigException>(() => container.Inject(service));
        Assert.Contains("STORE_GOOGLEPLAY", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Claims to be ready for each format, so the service picks it, and then throws from the
    /// fullscreen show methods before any callback. The banner methods do nothing, which lets the
    /// rig start normally.
    /// </summary>
    private sealed class ThrowingAdapter : IAdsImplementation
    {
        public string ImplId => "Thrower";
        public string Description => "";
        public string PriorityId => "thrower";
        public bool AppOpen_IsPaused { get; set; }
        public void Init(List<AdsType> adsTypes) { }
        public void ShowReward(Action<bool>? closeCallback) => throw new InvalidOperationException("SDK not ready");
        public void ShowRewardedInterstitial(Action<bool>? closeCallback) => throw new InvalidOperationException("SDK not ready");
        public void ShowInterstitial(Action? closeCallback) => throw new InvalidOperationException("SDK not ready");
        public void ShowAppOpen(Action? closeCallback) => throw new InvalidOperationException("SDK not ready");
        public void ShowBanner() { }
        public void HideBanner() { }
        public System.Numerics.Vector2 GetBannerSize() => default;
        public bool IsReadyForShow(AdsType adsType) => true;
        public bool IsExecutionNow(AdsType adsType) => false;
        public void Dispose() { }
    }
}
