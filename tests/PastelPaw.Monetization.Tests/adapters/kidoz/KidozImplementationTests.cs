/*
 * Drives KidozImplementation against a scripted Kidoz SDK and checks what the adapter logs,
 * reports and schedules. A test builds an AdapterRig, queues the SDK's next answer through
 * rig.Script, makes the adapter call and then steps time until a log line, readiness or a callback
 * appears. The answer has to be queued before the call that consumes it, because loads start
 * during initialisation. Tests about showing begin from Started, which returns an adapter whose
 * three units are already loaded.
 */
using PastelPaw.Monetization.Adapters.Kidoz;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.Kidoz;

namespace PastelPaw.Monetization.Tests.Adapters.Kidoz;

public class KidozImplementationTests
{
    [Fact]
    public void AnInitErrorLeavesKidozOffForTheRun()
    {
        using var rig = new AdapterRig();
        rig.Script.Kidoz.InitFails("Bad token");
        var kidoz = new KidozImplementation(rig.Container);

        kidoz.Init(AdapterRig.GameFormats);
        // Stepping 30 seconds gives a late success or unit start time to appear before its absence
        // is checked.
        rig.StepSeconds(30);

        Assert.Contains("Kidoz Initialization Failed: Bad token", rig.Infos);
        // The failure does not move the state back, so it stays at Started.
        Assert.Equal(KidozImplementation.InitState.Started, KidozImplementation.State);
        // Unit log lines start with "Kidoz - ", while the failure line has no dash there, so an
        // empty match means that no unit logged anything.
        Assert.DoesNotContain(rig.Infos, l => l.StartsWith("Kidoz - ", StringComparison.Ordinal));
        foreach (var type in Enum.GetValues<AdsType>())
        {
            Assert.False(kidoz.IsReadyForShow(type));
        }
    }

    /// <summary>
    /// Both callback threads must give the same result; the Worker case is the one that exercises
    /// the hand-over to the main thread.
    /// </summary>
    [Theory]
    [InlineData(SdkCallbackThread.Main)]
    [InlineData(SdkCallbackThread.Worker)]
    public void TheSuccessEventStartsTheUnitsOnTheMainThread(SdkCallbackThread thread)
    {
        using var rig = new AdapterRig(sdk => sdk.Kidoz.CallbackThread = thread);
        var kidoz = new KidozImplementation(rig.Container);

        kidoz.Init(AdapterRig.GameFormats);
        Assert.True(rig.StepUntil(() => kidoz.IsReadyForShow(AdsType.Interstitial) && kidoz.IsReadyForShow(AdsType.Reward) && kidoz.IsReadyForShow(AdsType.Banner), 300));

        Assert.Contains("Kidoz initialization complete. ('SDK initialized')", rig.Infos);
        // The comparison is ordered: interstitial, reward, banner.
        Assert.Equal([typeof(KidozInterstitial), typeof(KidozReward), typeof(KidozBanner)], kidoz.Ads.Select(u => u.GetType()));
        Assert.Empty(rig.LinesOffMainThread("Kidoz"));
        Assert.Equal("15327", rig.Inspect.KidozPublisherId);
        Assert.Equal("token", rig.Inspect.KidozSecurityToken);
        Assert.Equal(KidozBannerPosition.BOTTOM_CENTER, rig.Inspect.KidozBannerPosition);
    }

    [Fact]
    public void NoOffersIsOnlyLogged()
    {
        using var rig = new AdapterRig();
        rig.Script.Kidoz.NextLoadNoFill(SdkAdFormat.Interstitial);
        var kidoz = new KidozImplementation(rig.Container);

        kidoz.Init([AdsType.Interstitial]);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Kidoz - Interstitial - OnNoOffers: 'No offers'"), 300));
        // The 40 further seconds leave room for a retry, which would raise the request count to 2.
        rig.StepSeconds(40);

        Assert.False(kidoz.IsReadyForShow(AdsType.Interstitial));
        Assert.Equal(1, rig.Script.Kidoz.LoadRequests(SdkAdFormat.Interstitial));
    }

    [Fact]
    public void ALoadFailureIsRetriedAfterTheErrorDelay()
    {
        // The delay is set here so that the bounds checked below rest on a known 15 seconds.
        using var rig = new AdapterRig(store: s => s.Kidoz_waitLoadAfterErrorSeconds = 15);
        rig.Script.Kidoz.NextLoadFails(SdkAdFormat.Rewarded, "Timeout");
        var kidoz = new KidozImplementation(rig.Container);
        kidoz.Init([AdsType.Reward]);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Kidoz - Reward - OnLoadFail: 'Timeout'"), 300));
        double failedAt = rig.Now;

        // The first request is the failed one and the second is the retry.
        Assert.True(rig.StepUntil(() => rig.Script.Kidoz.LoadRequests(SdkAdFormat.Rewarded) == 2, 2000));

        // The retry may not come early, and may be late by at most 1.5 sixtieths of a second, so
        // 15 to 15.025 seconds passes.
        Assert.InRange(rig.Now - failedAt, 15, 15 + (1.5 / 60));
    }

    /// <summary>
    /// The two delays lie either side of the 0.25 second wait: a reward 0.1 seconds after the close
    /// still counts, one at 0.3 comes after the answer was given.
    /// </summary>
    [Theory]
    [InlineData(0.1, true)]
    [InlineData(0.3, false)]
    public void ARewardDoneAfterTheCloseCountsWithinAQuarterSecond(double delay, bool expected)
    {
        using var rig = new AdapterRig(sdk => sdk.Kidoz.CallbackThread = SdkCallbackThread.Worker);
        var kidoz = Started(rig);
        rig.Script.Kidoz.NextShow(SdkAdFormat.Rewarded, ScriptedShow.Closes(1).WithRewardAfterClose(delay));
        // A list, not a single flag, so that a second callback would show up as an extra entry.
        var results = new List<bool>();

        kidoz.ShowReward(results.Add);
        Assert.True(rig.StepUntil(() => results.Count == 1, 300));
        // In the 0.3 case the reward arrives after the answer; this extra second lets it arrive
        // and proves that it neither changes the result nor calls back again.
        rig.StepSeconds(1);

        Assert.Equal([expected], results);
        Assert.Contains("Kidoz - Reward - OnClosed: No reward! WAIT!", rig.Infos);
        Assert.Contains("Kidoz - Reward - HandleOnClose: gain=" + expected, rig.Infos);
        Assert.Empty(rig.LinesOffMainThread("Kidoz"));
    }

    [Fact]
    public void AClosedRewardWithoutRewardDoneAnswersFalseAfterAQuarterSecond()
    {
        using var rig = new AdapterRig();
        var kidoz = Started(rig);
        rig.Script.Kidoz.NextShow(SdkAdFormat.Rewarded, ScriptedShow.Closes(1).WithoutReward());
        var results = new List<bool>();
        kidoz.ShowReward(results.Add);
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Kidoz - Reward - OnClosed: No reward! WAIT!"), 300));
        // Time is taken when the close has been logged, which is where the quarter-second wait
        // begins.
        double closedAt = rig.Now;

        Assert.True(rig.StepUntil(() => results.Count == 1, 60));

        Assert.Equal([false], results);
        // Accepts 0.25 to 0.275 seconds: the full wait, plus 1.5 sixtieths for step granularity.
        Assert.InRange(rig.Now - closedAt, 0.25, 0.25 + (1.5 / 60));
    }

    /// <summary>
    /// A failed interstitial show leaves the close callback uncalled, so a caller cannot rely on it
    /// to resume after every attempt.
    /// </summary>
    [Fact]
    public void AnInterstitialThatCannotBeShownNeverCallsBack()
    {
        using var rig = new AdapterRig();
        var kidoz = Started(rig);
        rig.Script.Kidoz.NextShow(SdkAdFormat.Interstitial, ScriptedShow.FailsToShow());
        int calls = 0;

        kidoz.ShowInterstitial(() => calls++);
        rig.StepSeconds(20);

        Assert.Equal(0, calls);
        Assert.False(kidoz.IsReadyForShow(AdsType.Interstitial));
    }

    [Fact]
    public void DisposingAShownBannerLeavesItOnScreenAndEndsTheSubscriptions()
    {
        using var rig = new AdapterRig();
        var kidoz = Started(rig);
        kidoz.ShowBanner();
        rig.StepSeconds(0.1f);
        Assert.Equal("Kidoz · Test Ad", Assert.Single(rig.Inspect.Banners).Label);
        // One listener before Dispose is the baseline that gives the zero counts below their
        // meaning.
        Assert.Equal(1, rig.Inspect.KidozListeners("BannerReady"));

        kidoz.Dispose();
        rig.StepSeconds(0.1f);

        // Dispose drops the event listeners but does not hide the banner, so one is still on
        // screen.
        Assert.Single(rig.Inspect.Banners);
        Assert.Equal(0, rig.Inspect.KidozListeners("BannerReady"));
        Assert.Equal(0, rig.Inspect.KidozListeners("InterstitialClosed"));
        Assert.Equal(0, rig.Inspect.KidozListeners("RewardDone"));
    }

    [Fact]
    public void ABannerShowErrorIsOnlyLogged()
    {
        using var rig = new AdapterRig();
        var kidoz = Started(rig);
        rig.Script.Kidoz.NextShow(SdkAdFormat.Banner, ScriptedShow.FailsToShow("No space"));

        kidoz.ShowBanner();
        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Kidoz - Banner - OnShowFail: 'No space'"), 30));

        // The unit still counts as executing after the error, even though no banner is on screen.
        Assert.True(kidoz.IsExecutionNow(AdsType.Banner));
        Assert.Empty(rig.Inspect.Banners);
    }

    [Theory]
    [InlineData(BannerPos.TOP_LEFT, KidozBannerPosition.TOP_LEFT)]
    [InlineData(BannerPos.TOP_CENTER, KidozBannerPosition.TOP_CENTER)]
    [InlineData(BannerPos.TOP_RIGHT, KidozBannerPosition.TOP_RIGHT)]
    [InlineData(BannerPos.BOTTOM_LEFT, KidozBannerPosition.BOTTOM_LEFT)]
    [InlineData(BannerPos.BOTTOM_CENTER, KidozBannerPosition.BOTTOM_CENTER)]
    [InlineData(BannerPos.BOTTOM_RIGHT, KidozBannerPosition.BOTTOM_RIGHT)]
    public void BannerPositionsConvertToTheSdks(BannerPos pos, KidozBannerPosition expected) =>
        Assert.Equal(expected, KidozBanner.ConvertBannerPos_Zeph2Kidoz(pos));

    /// <summary>
    /// The middle row has no Kidoz counterpart, so conversion throws instead of picking a nearby
    /// position; the message carries the name of the rejected value.
    /// </summary>
    [Theory]
    [InlineData(BannerPos.CENTER_LEFT)]
    [InlineData(BannerPos.CENTER_CENTER)]
    [InlineData(BannerPos.CENTER_RIGHT)]
    public void KidozHasNoCentrePositions(BannerPos pos)
    {
        var error = Assert.Throws<ArgumentException>(() => KidozBanner.ConvertBannerPos_Zeph2Kidoz(pos));

        Assert.Equal("Strange use of '" + pos + "' (Can't convert 'Zeph' BannerPos into 'Kidoz' BANNER_POSITION)", error.Message);
    }

    [Fact]
    public void ASecondInitialisationInTheSameRunIsRefused()
    {
        using var rig = new AdapterRig();
        new KidozImplementation(rig.Container).Init([]);

        // A separate instance is used, so the refusal holds across instances within one run.
        new KidozImplementation(rig.Container).Init([]);

        // The exception does not come out of Init but reaches the engine as an unhandled one, so
        // it is checked through the count and the error log instead of Assert.Throws.
        Assert.Equal(1, rig.Host.Engine.UnhandledExceptionCount);
        Assert.Contains(rig.Host.Log.Errors, e => e.Contains("InvalidOperationException: Kidoz init error!", StringComparison.Ordinal));
        // The refused attempt never reached the SDK.
        Assert.Equal(1, rig.Script.Kidoz.InitRequests);
    }

    /// <summary>
    /// Returns an adapter with all three formats ready to show. The readiness check is asserted
    /// here, so a broken start fails in the setup and not in a later, misleading assertion.
    /// Configure the rig before calling; script shows afterwards.
    /// </summary>
    private static KidozImplementation Started(AdapterRig rig)
    {
        var kidoz = new KidozImplementation(rig.Container);
        kidoz.Init(AdapterRig.GameFormats);
        Assert.True(rig.StepUntil(() => kidoz.IsReadyForShow(AdsType.Interstitial) && kidoz.IsReadyForShow(AdsType.Reward) && kidoz.IsReadyForShow(AdsType.Banner), 300));
        return kidoz;
    }
}
