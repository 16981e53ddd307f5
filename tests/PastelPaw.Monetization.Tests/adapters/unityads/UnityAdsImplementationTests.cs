/*
 * Drives the Unity Ads adapter against a scripted SDK in a headless host and judges it by
 * readiness, log lines, callback answers and the number of init and load requests. A test scripts
 * the SDK's replies, starts the adapter with Init or through Started, then steps the rig until a
 * condition holds or a step limit runs out. A scripted reply must be in place before the call that
 * consumes it, because loads follow the start without further prompting. The init state is read
 * from the type and not from an instance, so a second adapter in the same run meets the state the
 * first one left.
 */
using System.Numerics;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Adapters.UnityAds;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.UnityAds;

namespace PastelPaw.Monetization.Tests.Adapters.UnityAds;

public class UnityAdsImplementationTests
{
    /// <summary>
    /// Two routes can notice that the SDK is up, its listener callback and the adapter's own poll.
    /// Whichever comes second must find the work done, and that has to hold with the callback on
    /// the main thread or on a worker.
    /// </summary>
    [Theory]
    [InlineData(SdkCallbackThread.Main)]
    [InlineData(SdkCallbackThread.Worker)]
    public void ListenerAndPollTogetherStartTheUnitsOnce(SdkCallbackThread thread)
    {
        using var rig = new AdapterRig(sdk => sdk.UnityAds.CallbackThread = thread);
        var unity = new UnityAdsImplementation(rig.Container);

        unity.Init(AdapterRig.GameFormats);
        Assert.True(rig.StepUntil(() => unity.IsReadyForShow(AdsType.Interstitial) && unity.IsReadyForShow(AdsType.Reward) && unity.IsReadyForShow(AdsType.Banner), 300));
        // The extra second gives the slower route time to act, so a double start would show up in
        // the counts below.
        rig.StepSeconds(1);

        Assert.Equal(1, rig.Count("Unity Ads initialization complete."));
        Assert.Equal(1, rig.Count("UnityAds - Interstitial - Init"));
        Assert.Equal(1, rig.Count("UnityAds - Banner - Init"));
        Assert.Equal(UnityAdsImplementation.InitState.Finished, UnityAdsImplementation.State);
        // The comparison is ordered: the units must stand as interstitial, reward, banner, not
        // merely be present.
        Assert.Equal([typeof(UnityAdsInterstitial), typeof(UnityAdsReward), typeof(UnityAdsBanner)], unity.Ads.Select(u => u.GetType()));
        // With worker callbacks this fails if a unit logs straight from the SDK's thread instead
        // of moving to the main thread first.
        Assert.Empty(rig.LinesOffMainThread("UnityAds", "Unity Ads"));
        Assert.Equal("1234567", rig.Inspect.UnityGameId);
    }

    /// <summary>
    /// An init failure must not end the attempt. The state stays at Started after the error is
    /// logged, which leaves the poll free to find the SDK ready later.
    /// </summary>
    [Fact]
    public void AFailedStartIsLoggedAndThePollStillPicksUpTheSdkLater()
    {
        using var rig = new AdapterRig();
        rig.Script.UnityAds.InitFails("Flaky", thenSucceedsAfter: 4);
        var unity = new UnityAdsImplementation(rig.Container);

        unity.Init(AdapterRig.GameFormats);
        // Two seconds is long enough for the failure to arrive and too short for the scripted
        // success, so the checks below see the state in between.
        rig.StepSeconds(2);
        Assert.Contains("Unity Ads Initialization Failed: InternalError - Flaky", rig.Infos);
        Assert.Equal(UnityAdsImplementation.InitState.Started, UnityAdsImplementation.State);
        Assert.False(unity.IsReadyForShow(AdsType.Interstitial));

        Assert.True(rig.StepUntil(() => unity.IsReadyForShow(AdsType.Interstitial), 600));
        // Recovery through the poll writes the completion line as well, and a late success must
        // not write it twice.
        Assert.Equal(1, rig.Count("Unity Ads initialization complete."));
    }

    [Fact]
    public void NoUnitStartsBeforeTheNetworkIsThere()
    {
        using var rig = new AdapterRig(reachability: NetworkReachability.NotReachable);
        var unity = new UnityAdsImplementation(rig.Container);

        unity.Init(AdapterRig.GameFormats);
        rig.StepSeconds(5);
        // Five seconds offline pass without a single request, so Init waits for the network
        // instead of trying and failing.
        Assert.Equal(0, rig.Script.UnityAds.InitRequests);

        // Nothing calls Init again; the waiting start has to notice the change of reachability by
        // itself, within 40 steps.
        rig.Host.Reachability.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(rig.StepUntil(() => rig.Script.UnityAds.InitRequests == 1, 40));
    }

    [Fact]
    public void AnAcceptedShowMakesTheInterstitialNotReadyAtOnce()
    {
        using var rig = new AdapterRig();
        var unity = Started(rig);
        int calls = 0;
        rig.Script.UnityAds.NextShow(SdkAdFormat.Interstitial, ScriptedShow.Closes(1));

        unity.ShowInterstitial(() => calls++);

        // No step runs between the show and this check, so readiness must drop inside
        // ShowInterstitial itself. If it waited for an SDK callback, a second show could slip in
        // before the first one opened.
        Assert.False(unity.IsReadyForShow(AdsType.Interstitial));
        Assert.True(rig.StepUntil(() => calls == 1, 300));
        Assert.Contains("UnityAds - Interstitial - OnClosed", rig.Infos);
    }

    /// <summary>
    /// The answer follows how the show ended: a skipped video gives false and a completed one gives
    /// true. Both endings count as a normal close, so both reload after the normal delay and not
    /// the error delay.
    /// </summary>
    [Theory]
    [InlineData(ScriptedShowKind.Skipped, false)]
    [InlineData(ScriptedShowKind.Closes, true)]
    public void TheRewardIsTheCompletionState(ScriptedShowKind kind, bool expected)
    {
        using var rig = new AdapterRig(store: s => s.UnityAds_waitLoadAfterNormalSeconds = 1);
        var unity = Started(rig);
        rig.Script.UnityAds.NextShow(SdkAdFormat.Rewarded, new ScriptedShow { Kind = kind, CloseAfter = 1 });
        // The start has already loaded an ad, so the reload is recognised as a rise above this
        // count and not as a count of one.
        int loads = rig.Script.UnityAds.LoadRequests(SdkAdFormat.Rewarded);
        var results = new List<bool>();

        unity.ShowReward(results.Add);
        Assert.True(rig.StepUntil(() => results.Count == 1, 300));
        double closedAt = rig.Now;

        Assert.Equal([expected], results);
        Assert.Contains("UnityAds - Reward - OnClosed: gain=" + expected, rig.Infos);
        Assert.True(rig.StepUntil(() => rig.Script.UnityAds.LoadRequests(SdkAdFormat.Rewarded) > loads, 300));
        // The reload may not come before the 1 second set in the store. The upper bound of 1 +
        // 1.5/60 = 1.025 seconds leaves one and a half frames at 60 per second, since time moves
        // in whole frames.
        Assert.InRange(rig.Now - closedAt, 1, 1 + (1.5 / 60));
    }

    /// <summary>
    /// A show that fails still has to answer the caller, with false, or the game would wait for a
    /// result that never comes. The next load then uses the error delay.
    /// </summary>
    [Fact]
    public void AShowFailureTellsTheCallerFalseAndReloadsAfterTheErrorDelay()
    {
        using var rig = new AdapterRig(store: s => s.UnityAds_waitLoadAfterErrorSeconds = 6);
        var unity = Started(rig);
        rig.Script.UnityAds.NextShow(SdkAdFormat.Rewarded, ScriptedShow.FailsToShow("Player crashed"));
        int loads = rig.Script.UnityAds.LoadRequests(SdkAdFormat.Rewarded);
        var results = new List<bool>();

        unity.ShowReward(results.Add);
        Assert.True(rig.StepUntil(() => results.Count == 1, 300));
        double failedAt = rig.Now;

        Assert.Equal([false], results);
        Assert.Contains("UnityAds - Reward - OnFailedToOpen: 'Rewarded_Android - PlayerError - Player crashed'", rig.Infos);
        Assert.True(rig.StepUntil(() => rig.Script.UnityAds.LoadRequests(SdkAdFormat.Rewarded) > loads, 1000));
        // With an error delay of 6 seconds the load must fall between 6 and 6.025 seconds. Using
        // the normal delay by mistake would land outside this window.
        Assert.InRange(rig.Now - failedAt, 6, 6 + (1.5 / 60));
    }

    [Fact]
    public void ALoadFailureNamesPlacementErrorAndMessage()
    {
        using var rig = new AdapterRig();
        // The reply is queued before Init because the first load is the one that must fail.
        rig.Script.UnityAds.NextLoadNoFill(SdkAdFormat.Interstitial);
        var unity = new UnityAdsImplementation(rig.Container);

        unity.Init([AdsType.Interstitial]);

        Assert.True(rig.StepUntil(() => rig.Infos.Contains("UnityAds - Interstitial - OnLoadFail: 'Interstitial_Android - NoFill - No fill'"), 300));
    }

    /// <summary>
    /// Unlike the rewarded unit, which loads again after a delay, the banner gives up after one
    /// failed load.
    /// </summary>
    [Fact]
    public void ABannerLoadFailureIsFinalForTheRun()
    {
        using var rig = new AdapterRig();
        rig.Script.UnityAds.NextLoadFails(SdkAdFormat.Banner, "Nothing");
        var unity = new UnityAdsImplementation(rig.Container);

        unity.Init([AdsType.Banner]);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("UnityAds - Banner - OnLoadFailed: 'Nothing'"), 300));
        // Forty seconds leave ample room for a retry, so the count of one below means that none
        // was scheduled.
        rig.StepSeconds(40);

        Assert.False(unity.IsReadyForShow(AdsType.Banner));
        Assert.Equal(1, rig.Script.UnityAds.LoadRequests(SdkAdFormat.Banner));
    }

    [Fact]
    public void TheBannerReportsItsRealStateAndItsSize()
    {
        // This screen measures about 2640 pixels corner to corner, which at 440 dpi is 6 inches.
        using var rig = new AdapterRig(options: new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 2409, Dpi = 440 });
        var unity = Started(rig);

        unity.ShowBanner();
        // ShowBanner only asks; the unit reports the real state in a later step, so the size is
        // read after this line appears.
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("UnityAds - Banner - real SHOWNED"), 30));
        Assert.Equal(new Vector2(1080, 137.5f), unity.GetBannerSize());
        // The size the adapter reports must equal that of the banner actually on screen, because
        // the game lays out around the reported one.
        Assert.Equal(new Vector2(1080, 137.5f), Assert.Single(rig.Inspect.Banners).SizeInPixels);

        unity.HideBanner();
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("UnityAds - Banner - real HIDDEN"), 30));
        Assert.Equal(Vector2.Zero, unity.GetBannerSize());
        // Hiding a hidden banner is refused with a line and does not throw.
        unity.HideBanner();
        Assert.Contains("UnityAds - Banner - Can't Hide: False", rig.Infos);
    }

    /// <summary>
    /// The height depends on the diagonal in inches. 1080 x 2409 at 440 dpi gives 6 inches and
    /// 137.5 pixels, which is 50 x 440 / 160. 800 x 1386 at 160 dpi gives about 10 inches and 90
    /// pixels, which is 90 x 160 / 160. The width is the full screen width in both cases.
    /// </summary>
    [Theory]
    [InlineData(1080, 2409, 440f, 1080f, 137.5f)]
    [InlineData(800, 1386, 160f, 800f, 90f)]
    public void TheBannerHeightFollowsTheScreensDiagonal(int width, int height, float dpi, float expectedWidth, float expectedHeight)
    {
        using var rig = new AdapterRig(options: new HeadlessOptions { ScreenWidth = width, ScreenHeight = height, Dpi = dpi });

        Assert.Equal(new Vector2(expectedWidth, expectedHeight), UnityAdsBanner.BannerSize(UnityAdsBanner.DeviceDiagonalSizeInInches()));
    }

    [Fact]
    public void AppOpenAnswersAtOnceAndRewardedInterstitialsAreNotServed()
    {
        using var rig = new AdapterRig();
        var unity = new UnityAdsImplementation(rig.Container);
        int calls = 0;

        unity.ShowAppOpen(() => calls++);
        // A null callback has to be accepted; the count stays at 1 from the call before.
        unity.ShowAppOpen(null);
        unity.AppOpen_IsPaused = true;

        Assert.Equal(1, calls);
        // The setter has no effect here: true was assigned and false is read back.
        Assert.False(unity.AppOpen_IsPaused);
        // Rewarded interstitials throw instead of answering false, so a caller must not route that
        // format to this adapter.
        Assert.Throws<NotImplementedException>(() => unity.ShowRewardedInterstitial(_ => { }));
        Assert.Equal("Standalone " + UnityAdsSdk.Version, unity.Description);
        Assert.Equal("unityads_standalone", unity.PriorityId);
    }

    [Theory]
    [InlineData(BannerPos.TOP_LEFT, UnityBannerPosition.TOP_LEFT)]
    [InlineData(BannerPos.TOP_CENTER, UnityBannerPosition.TOP_CENTER)]
    [InlineData(BannerPos.TOP_RIGHT, UnityBannerPosition.TOP_RIGHT)]
    [InlineData(BannerPos.BOTTOM_LEFT, UnityBannerPosition.BOTTOM_LEFT)]
    [InlineData(BannerPos.BOTTOM_CENTER, UnityBannerPosition.BOTTOM_CENTER)]
    [InlineData(BannerPos.BOTTOM_RIGHT, UnityBannerPosition.BOTTOM_RIGHT)]
    [InlineData(BannerPos.CENTER_CENTER, UnityBannerPosition.CENTER)]
    public void BannerPositionsConvertToTheSdks(BannerPos pos, UnityBannerPosition expected) =>
        Assert.Equal(expected, UnityAdsBanner.ConvertBannerPos_Zeph2UnityAds(pos));

    /// <summary>
    /// These two positions are refused with an exception instead of being moved to a nearby one, so
    /// a wrong setting shows itself at once.
    /// </summary>
    [Theory]
    [InlineData(BannerPos.CENTER_LEFT)]
    [InlineData(BannerPos.CENTER_RIGHT)]
    public void SideCentrePositionsThrow(BannerPos pos)
    {
        var error = Assert.Throws<ArgumentException>(() => UnityAdsBanner.ConvertBannerPos_Zeph2UnityAds(pos));

        Assert.Equal("Strange use of '" + pos + "' (Can't convert 'Zeph' BannerPos into 'UnityAds' BannerPosition)", error.Message);
    }

    /// <summary>
    /// The refusal does not reach the caller of Init as an exception. It ends in the engine's
    /// unhandled count and error log, which is why the second call stands here without an
    /// Assert.Throws.
    /// </summary>
    [Fact]
    public void ASecondInitialisationInTheSameRunIsRefused()
    {
        using var rig = new AdapterRig();
        new UnityAdsImplementation(rig.Container).Init([]);

        new UnityAdsImplementation(rig.Container).Init([]);

        Assert.Equal(1, rig.Host.Engine.UnhandledExceptionCount);
        Assert.Contains(rig.Host.Log.Errors, e => e.Contains("InvalidOperationException: UnityAds init error!", StringComparison.Ordinal));
        // Even an empty format list makes the first Init ask the SDK to start, and the refused one
        // adds no request.
        Assert.Equal(1, rig.Script.UnityAds.InitRequests);
    }

    /// <summary>
    /// Brings the adapter to the point where all three game formats are loaded. Tests that script a
    /// show call this first, and a start that does not finish fails here and not in their own
    /// checks.
    /// </summary>
    private static UnityAdsImplementation Started(AdapterRig rig)
    {
        var unity = new UnityAdsImplementation(rig.Container);
        unity.Init(AdapterRig.GameFormats);
        Assert.True(rig.StepUntil(() => unity.IsReadyForShow(AdsType.Interstitial) && unity.IsReadyForShow(AdsType.Reward) && unity.IsReadyForShow(AdsType.Banner), 300));
        return unity;
    }
}
