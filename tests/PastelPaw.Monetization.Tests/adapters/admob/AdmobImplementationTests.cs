/*
 * Covers how AdmobImplementation starts the SDK and its units, and how it lets go of them. Init
 * waits for network and consent, starts the SDK, and initialises the units only when the SDK's
 * answer has come back on the main thread; State moves from NotStarted through Started to Finished
 * along the way. State is static and so shared by all instances, which is why a second start in
 * one run is refused while a new rig allows another.
 */
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Adapters.Admob;
using PastelPaw.Monetization.Ads;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.Google;
using DressUp.Sdk.Consent;

namespace PastelPaw.Monetization.Tests.Adapters.Admob;

public class AdmobImplementationTests
{
    /// <summary>
    /// The answer is sent from a worker thread on purpose. Init alone must reach Started but no
    /// unit, and the units may follow only after the engine is stepped. The prefix \"Admob\" also
    /// matches the \"AdmobImplementation\" line, so the thread check covers both kinds of log line.
    /// </summary>
    [Fact]
    public void WithNetworkAndConsentTheSdkIsStartedInsideInitAndTheUnitsOnceItsAnswerReachesTheMainThread()
    {
        using var rig = new AdapterRig(sdk => sdk.AdMob.CallbackThread = SdkCallbackThread.Worker);
        var admob = new AdmobImplementation(rig.Container);

        admob.Init(AdapterRig.GameFormats);

        Assert.True(rig.Inspect.AdMobRequestConfigurationSet);
        Assert.Equal(1, rig.Inspect.AdMobInitializeCalls);
        Assert.Equal(AdmobImplementation.InitState.Started, AdmobImplementation.State);
        Assert.Equal(1, rig.Count("AdmobImplementation Init"));
        Assert.DoesNotContain("Admob - Interstitial - Init", rig.Infos);

        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Admob - Interstitial - Init"), 120));
        Assert.Equal(AdmobImplementation.InitState.Finished, AdmobImplementation.State);
        Assert.Empty(rig.LinesOffMainThread("Admob"));
    }

    [Fact]
    public void WhenTheNetworkReturnsTheSdkStepStartsWithinHalfASecond()
    {
        using var rig = new AdapterRig(reachability: NetworkReachability.NotReachable);
        var admob = new AdmobImplementation(rig.Container);
        admob.Init(AdapterRig.GameFormats);
        rig.StepSeconds(2);
        Assert.Equal(0, rig.Inspect.AdMobInitializeCalls);

        rig.Host.Reachability.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        double online = rig.Now;
        Assert.True(rig.StepUntil(() => rig.Inspect.AdMobInitializeCalls == 1, 60));

        // Half a second is the longest allowed gap between checks of the network; 1.5/60 s is
        // slack for frame steps, so the upper limit is 0.525 s.
        Assert.InRange(rig.Now - online, 0, 0.5 + (1.5 / 60));
    }

    /// <summary>
    /// NotRequired is not the same as consent obtained: the adapter keeps waiting and State stays
    /// NotStarted, here for 30 s.
    /// </summary>
    [Fact]
    public void WithConsentNotRequiredAdMobNeverStarts()
    {
        using var rig = new AdapterRig(sdk => sdk.Consent.Region = ConsentRegion.Other, consentObtained: false);
        bool updated = false;
        // The status becomes known only through an update, so the test finishes one first and
        // checks that it really is NotRequired before Init runs.
        ConsentInformation.Update(new ConsentRequestParameters(), _ => updated = true);
        Assert.True(rig.StepUntil(() => updated, 60));
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        var admob = new AdmobImplementation(rig.Container);

        admob.Init(AdapterRig.GameFormats);
        rig.StepSeconds(30);

        Assert.Equal(0, rig.Inspect.AdMobInitializeCalls);
        Assert.Equal(AdmobImplementation.InitState.NotStarted, AdmobImplementation.State);
        foreach (var type in Enum.GetValues<AdsType>())
        {
            Assert.False(admob.IsReadyForShow(type));
        }
    }

    /// <summary>
    /// The format list decides which units exist. App open is switched on in the store entry here
    /// and still gets no unit, because GameFormats does not name it.
    /// </summary>
    [Fact]
    public void TheGameFormatsStartInterstitialRewardAndBannerOnly()
    {
        using var rig = new AdapterRig(store: s => s.Admob_useAppOpen = true);
        var admob = new AdmobImplementation(rig.Container);
        // Set before Init and with no app-open unit to receive it, yet the value must still read
        // back as true at the end.
        admob.AppOpen_IsPaused = true;

        admob.Init(AdapterRig.GameFormats);
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.Interstitial) && admob.IsReadyForShow(AdsType.Reward) && admob.IsReadyForShow(AdsType.Banner), 300));
        rig.StepSeconds(3);

        // The order of the units is the adapter's own: GameFormats names the banner first, but it
        // comes last here.
        Assert.Equal([typeof(AdmobInterstitial), typeof(AdmobReward), typeof(AdmobBanner)], admob.Ads.Select(u => u.GetType()));
        Assert.Equal(0, rig.Script.AdMob.LoadRequests(SdkAdFormat.RewardedInterstitial));
        Assert.Equal(0, rig.Script.AdMob.LoadRequests(SdkAdFormat.AppOpen));
        Assert.DoesNotContain("Admob - AppOpen - Init", rig.Infos);
        Assert.False(admob.IsReadyForShow(AdsType.AppOpen));
        Assert.True(admob.AppOpen_IsPaused);
        Assert.False(admob.IsReadyForShow(AdsType.Unknown));
        Assert.False(admob.IsExecutionNow(AdsType.Unknown));
    }

    /// <summary>
    /// Starting the SDK does not depend on having units. The prefix \"Admob - \" with its dash
    /// belongs to the unit lines, so the adapter's own \"AdmobImplementation Init\" line does not
    /// break the check.
    /// </summary>
    [Fact]
    public void AnEmptyFormatListStillStartsTheSdkButNoUnit()
    {
        using var rig = new AdapterRig();
        var admob = new AdmobImplementation(rig.Container);

        admob.Init([]);
        Assert.True(rig.StepUntil(() => AdmobImplementation.State == AdmobImplementation.InitState.Finished, 120));
        rig.StepSeconds(2);

        Assert.Empty(admob.Ads);
        Assert.Equal(1, rig.Inspect.AdMobInitializeCalls);
        Assert.DoesNotContain(rig.Infos, l => l.StartsWith("Admob - ", StringComparison.Ordinal));
    }

    /// <summary>
    /// One Init without a single step is enough to block the next, since State has already left
    /// NotStarted. The exception does not reach the caller of Init: it ends up in the engine's
    /// unhandled count and the error log, and the SDK is not started twice.
    /// </summary>
    [Fact]
    public void ASecondAdMobInitialisationInTheSameRunIsRefused()
    {
        using var rig = new AdapterRig();
        new AdmobImplementation(rig.Container).Init(AdapterRig.GameFormats);
        var second = new AdmobImplementation(rig.Container);

        // Network and consent are there, so the refusal comes inside Init, from the wait routine's first step.
        second.Init(AdapterRig.GameFormats);

        Assert.Equal(1, rig.Host.Engine.UnhandledExceptionCount);
        Assert.Contains(rig.Host.Log.Errors, e => e.Contains("InvalidOperationException: AdMob init error!", StringComparison.Ordinal));
        Assert.Equal(1, rig.Inspect.AdMobInitializeCalls);
    }

    [Fact]
    public void AFreshRunMayInitialiseAdMobAgain()
    {
        // The first rig is disposed before the second is built, so the two runs do not overlap.
        using (var first = new AdapterRig())
        {
            new AdmobImplementation(first.Container).Init([]);
        }

        using var second = new AdapterRig();
        new AdmobImplementation(second.Container).Init([]);

        Assert.Equal(1, second.Inspect.AdMobInitializeCalls);
    }

    /// <summary>
    /// The three units already exist while State is Started, so a filled Ads list does not mean
    /// that anything is loading. Loads wait for the SDK's answer, and no timeout replaces it within
    /// these 20 s.
    /// </summary>
    [Fact]
    public void AnSdkThatNeverAnswersLeavesTheUnitsUnloaded()
    {
        using var rig = new AdapterRig();
        rig.Script.AdMob.InitNeverReports();
        var admob = new AdmobImplementation(rig.Container);

        admob.Init(AdapterRig.GameFormats);
        rig.StepSeconds(20);

        Assert.Equal(AdmobImplementation.InitState.Started, AdmobImplementation.State);
        Assert.Equal(3, admob.Ads.Count);
        Assert.False(admob.IsReadyForShow(AdsType.Interstitial));
        Assert.Equal(0, rig.Script.AdMob.LoadRequests(SdkAdFormat.Interstitial));
    }

    /// <summary>
    /// Any answer counts as finished, even a failure: the units are initialised all the same, and
    /// State gives no hint that the start failed.
    /// </summary>
    [Fact]
    public void AFailedSdkStartIsNotInspected()
    {
        using var rig = new AdapterRig();
        rig.Script.AdMob.InitFails("No adapters");
        var admob = new AdmobImplementation(rig.Container);

        admob.Init(AdapterRig.GameFormats);

        Assert.True(rig.StepUntil(() => rig.Infos.Contains("Admob - Banner - Init"), 120));
        Assert.Equal(AdmobImplementation.InitState.Finished, AdmobImplementation.State);
    }

    /// <summary>
    /// The listener count is checked to be 1 first, so the later 0 shows that Dispose removed it.
    /// Leaving and regaining focus afterwards would otherwise ask for an app-open ad.
    /// </summary>
    [Fact]
    public void DisposeDropsTheAppOpenRequests()
    {
        using var rig = new AdapterRig(store: s => s.Admob_useAppOpen = true);
        var admob = new AdmobImplementation(rig.Container);
        admob.Init([AdsType.AppOpen]);
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.AppOpen), 300));
        Assert.Equal(1, rig.Inspect.AdMobAppStateListeners);

        admob.Dispose();
        rig.Host.Engine.SetFocus(false);
        rig.Host.Engine.SetFocus(true);
        rig.StepSeconds(1);

        Assert.Equal(0, rig.Inspect.AdMobAppStateListeners);
        Assert.Empty(rig.Dispatcher.Requests);
    }

    /// <summary>
    /// ImplId and PriorityId differ only in case, and the comparison here is case-sensitive, so
    /// they cannot be swapped.
    /// </summary>
    [Fact]
    public void TheIdentityStringsAreFixed()
    {
        using var rig = new AdapterRig();
        var admob = new AdmobImplementation(rig.Container);

        Assert.Equal("Admob", admob.ImplId);
        Assert.Equal("admob", admob.PriorityId);
        Assert.Equal("AdMob 7.4.1 (UA 3.3.0 + Kidoz 8.9.7)", admob.Description);
    }
}
