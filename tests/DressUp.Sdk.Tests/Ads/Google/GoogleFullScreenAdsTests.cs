/*
 * Takes Google interstitial, rewarded and app-open ads through loading, showing and closing on a
 * headless engine, with AdMob's behaviour set by settings and scripts. A test creates its
 * SdkTestHost, usually with its own settings, initialises AdMob, and loads an ad before showing
 * it. Results come through callbacks that store them in local variables, and the test steps the
 * engine until those variables change. What the player would see and press is read and done
 * through t.Inspect.
 */
using DressUp.Engine.Platform;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.Google;

namespace DressUp.Sdk.Tests.Ads.Google;

public class GoogleFullScreenAdsTests
{
    private static readonly GoogleAdRequest Request = new GoogleAdRequest.Builder().Build();

    [Fact]
    public void ALoadAnswersAfterItsLatencyInEngineTime()
    {
        using var t = new SdkTestHost(s => s.AdMob.LoadLatency = SdkLatency.Fixed(1.0));
        InitializeAdMob(t);
        GoogleInterstitialAd? loaded = null;
        double answeredAt = -1;
        double askedAt = t.Now;

        GoogleInterstitialAd.Load("unit", Request, (ad, _) =>
        {
            loaded = ad;
            // Read inside the callback, so the frames that StepUntil takes to notice the answer
            // are not counted.
            answeredAt = t.Host.Engine.Time.RealTimeExact;
        });
        // Stops just short of the 1.0 second latency, to show that the answer does not come early.
        t.StepSeconds(0.95f);
        Assert.Null(loaded);

        Assert.True(t.StepUntil(() => loaded is not null, 30));
        // Allows two and a half frames at 60 per second, so the answer must come between 1.0 and
        // about 1.042 seconds.
        Assert.InRange(answeredAt - askedAt, 1.0, 1.0 + (2.5 / 60));
    }

    [Theory]
    [InlineData(SdkCallbackThread.Main)]
    [InlineData(SdkCallbackThread.Worker)]
    public void CallbacksComeOnTheConfiguredThread(SdkCallbackThread thread)
    {
        using var t = new SdkTestHost(s => s.AdMob.CallbackThread = thread);
        InitializeAdMob(t);
        // Zero means no answer yet, as no managed thread has that id.
        int answeredOn = 0;
        GoogleInterstitialAd.Load("unit", Request, (_, _) => answeredOn = Environment.CurrentManagedThreadId);

        Assert.True(t.StepUntil(() => answeredOn != 0, 120));

        if (thread == SdkCallbackThread.Main)
        {
            Assert.Equal(t.MainThreadId, answeredOn);
        }
        else
        {
            Assert.Equal(SdkRuntime.WorkerThreadId, answeredOn);
        }
    }

    [Theory]
    [InlineData(ScriptedLoadKind.Fails, GoogleLoadError.InternalError, "X")]
    [InlineData(ScriptedLoadKind.NoFill, GoogleLoadError.NoFill, "No fill.")]
    public void ScriptedLoadFailuresArriveAsLoadErrors(ScriptedLoadKind kind, int code, string message)
    {
        using var t = new SdkTestHost();
        InitializeAdMob(t);
        // The script applies to the next load of the given format, so it has to be in place before
        // Load is called. A scripted failure carries the text given here, while a no-fill brings
        // its own message.
        if (kind == ScriptedLoadKind.Fails)
        {
            t.Script.AdMob.NextLoadFails(SdkAdFormat.Rewarded, "X");
        }
        else
        {
            t.Script.AdMob.NextLoadNoFill(SdkAdFormat.Rewarded);
        }

        GoogleLoadError? error = null;
        bool answered = false;

        GoogleRewardedAd.Load("unit", Request, (ad, e) =>
        {
            // A failed load reports through the same callback as a good one, with a null ad and
            // the error set.
            Assert.Null(ad);
            error = e;
            answered = true;
        });

        Assert.True(t.StepUntil(() => answered, 120));
        Assert.Equal(code, error!.Code);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void AScriptedSilentLoadNeverAnswers()
    {
        using var t = new SdkTestHost();
        InitializeAdMob(t);
        t.Script.AdMob.NextLoadNeverAnswers(SdkAdFormat.Interstitial);
        bool answered = false;

        GoogleInterstitialAd.Load("unit", Request, (_, _) => answered = true);
        // Silence can only be shown over a limited span; this one is engine time, so the test does
        // not wait 30 real seconds.
        t.StepSeconds(30);

        Assert.False(answered);
    }

    [Theory]
    [InlineData(1.0, 0.0, GoogleLoadError.InternalError)]
    [InlineData(0.0, 1.0, GoogleLoadError.NoFill)]
    public void TheSettingsRatesDecideUnscriptedLoads(double failureRate, double noFillRate, int expectedCode)
    {
        using var t = new SdkTestHost(s =>
        {
            // Rates of 0 and 1 leave nothing to chance, so all five loads must end with the same
            // code.
            s.AdMob.LoadFailureRate = failureRate;
            s.AdMob.NoFillRate = noFillRate;
        });
        InitializeAdMob(t);
        var codes = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            GoogleInterstitialAd.Load("unit", Request, (_, e) => codes.Add(e!.Code));
        }

        Assert.True(t.StepUntil(() => codes.Count == 5, 120));
        Assert.All(codes, c => Assert.Equal(expectedCode, c));
    }

    [Fact]
    public void LoadsFailWithANetworkErrorWhileOffline()
    {
        using var t = new SdkTestHost();
        InitializeAdMob(t);
        // Goes offline only after initialisation, so it is the load that meets the missing
        // network.
        t.Host.Reachability.Reachability = NetworkReachability.NotReachable;
        GoogleLoadError? error = null;

        GoogleInterstitialAd.Load("unit", Request, (_, e) => error = e);

        Assert.True(t.StepUntil(() => error is not null, 120));
        Assert.Equal(GoogleLoadError.NetworkError, error!.Code);
    }

    [Fact]
    public void AnInterstitialOffersItsCloseButtonOnlyAfterTheDelay()
    {
        using var t = new SdkTestHost(s => s.AdMob.CloseButtonDelay = 2);
        var ad = LoadInterstitial(t);
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");

        ad.Show();
        Assert.True(t.StepUntil(() => events.Contains("opened"), 60));
        // An ad that is already on screen cannot be shown a second time.
        Assert.False(ad.CanShowAd());
        var onScreen = t.Inspect.FullScreenAd!.Value;
        Assert.Equal("AdMob", onScreen.Network);
        Assert.Equal(SdkAdFormat.Interstitial, onScreen.Format);
        Assert.False(onScreen.CanClose);
        // A press before the button is offered returns false and leaves the ad open, as the later
        // successful press confirms.
        Assert.False(t.Inspect.PressClose());

        // Slightly more than the 2 second delay, to leave room for frame rounding.
        t.StepSeconds(2.05f);
        Assert.True(t.Inspect.PressClose());
        Assert.True(t.StepUntil(() => events.Contains("closed"), 10));
        Assert.Null(t.Inspect.FullScreenAd);
        // Comparing the whole list also catches an event that is raised twice.
        Assert.Equal(["opened", "closed"], events);
    }

    [Fact]
    public void ARewardedAdCountsDownAndRewardsAtTheEndBeforeItsClose()
    {
        using var t = new SdkTestHost(s => s.AdMob.RewardedDuration = 3);
        var ad = LoadRewarded(t);
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");

        ad.Show(_ => events.Add("reward"));
        Assert.True(t.StepUntil(() => events.Contains("opened"), 60));
        Assert.Equal(3, t.Inspect.FullScreenAd!.Value.SecondsLeft);
        t.StepSeconds(1.5f);
        // The countdown is reported in whole seconds: with about 1.5 of the 3 seconds left it
        // reads 2.
        Assert.Equal(2, t.Inspect.FullScreenAd!.Value.SecondsLeft);
        Assert.DoesNotContain("reward", events);

        Assert.True(t.StepUntil(() => events.Contains("reward"), 120));
        // The reward arrives while the ad is still on screen, and from then on the player can
        // close it.
        Assert.True(t.Inspect.FullScreenAd!.Value.CanClose);
        Assert.True(t.Inspect.PressClose());
        Assert.True(t.StepUntil(() => events.Contains("closed"), 10));
        Assert.Equal(["opened", "reward", "closed"], events);
    }

    [Fact]
    public void SkippingARewardedAdForfeitsTheReward()
    {
        using var t = new SdkTestHost(s => s.AdMob.RewardedDuration = 3);
        var ad = LoadRewarded(t);
        var events = new List<string>();
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show(_ => events.Add("reward"));
        // The pattern is also false while FullScreenAd is null, so this covers both the wait for
        // the ad to appear and the wait for its skip button.
        Assert.True(t.StepUntil(() => t.Inspect.FullScreenAd is { CanSkip: true }, 60));

        Assert.True(t.Inspect.PressSkip());
        // Longer than the full 3 second duration, so a reward that was merely delayed would have
        // arrived by now.
        t.StepSeconds(5);

        Assert.Equal(["closed"], events);
    }

    [Fact]
    public void AScriptedRewardAfterTheCloseArrivesThatMuchLater()
    {
        using var t = new SdkTestHost();
        var ad = LoadRewarded(t);
        // Scripted after the load and before Show, since it describes the next show of a rewarded
        // ad.
        t.Script.AdMob.NextShow(SdkAdFormat.Rewarded, ScriptedShow.Closes(1).WithRewardAfterClose(0.1));
        double closedAt = -1;
        double rewardAt = -1;
        ad.OnAdFullScreenContentClosed += () => closedAt = t.Host.Engine.Time.RealTimeExact;

        ad.Show(_ => rewardAt = t.Host.Engine.Time.RealTimeExact);

        // Waits for the reward because it should come last; had it come before the close, closedAt
        // would still be -1 and the next check would fail.
        Assert.True(t.StepUntil(() => rewardAt >= 0, 200));
        Assert.True(closedAt >= 0);
        // The lower bound gives way by a millionth of a second for floating-point error, the upper
        // one by a frame and a half, so the gap may be about 0.1 to 0.125 seconds.
        Assert.InRange(rewardAt - closedAt, 0.1 - 1e-6, 0.1 + (1.5 / 60));
    }

    [Fact]
    public void AScriptedFailureToShowIsReportedAndNothingAppears()
    {
        using var t = new SdkTestHost();
        var ad = LoadInterstitial(t);
        t.Script.AdMob.NextShow(SdkAdFormat.Interstitial, ScriptedShow.FailsToShow("Broken"));
        GoogleAdError? failure = null;
        bool opened = false;
        ad.OnAdFullScreenContentFailed += e => failure = e;
        ad.OnAdFullScreenContentOpened += () => opened = true;

        ad.Show();

        // The failure is the only report of this show: the opened event stays silent and no ad is
        // left on screen.
        Assert.True(t.StepUntil(() => failure is not null, 60));
        Assert.Equal("Broken", failure!.Message);
        Assert.False(opened);
        Assert.Null(t.Inspect.FullScreenAd);
    }

    [Fact]
    public void AScriptedLostCloseLeavesTheScreenWithoutACloseReport()
    {
        using var t = new SdkTestHost();
        var ad = LoadInterstitial(t);
        t.Script.AdMob.NextShow(SdkAdFormat.Interstitial, ScriptedShow.CloseNeverComes(1));
        bool opened = false;
        bool closed = false;
        ad.OnAdFullScreenContentOpened += () => opened = true;
        ad.OnAdFullScreenContentClosed += () => closed = true;

        ad.Show();
        Assert.True(t.StepUntil(() => opened, 60));
        // Long enough for the ad to leave the screen by itself; the checks below then show that it
        // is gone although the game was never told.
        t.StepSeconds(20);

        Assert.False(closed);
        Assert.Null(t.Inspect.FullScreenAd);
    }

    [Fact]
    public void AnAdOnScreenClosesByItselfWhenTheSettingsSaySo()
    {
        using var t = new SdkTestHost(s =>
        {
            // The automatic close counts from the moment the close button is offered: 1 + 0.5 puts
            // it at 1.5 seconds, so the ad must still be open after 1.4. Counted from the opening,
            // it would have closed at 0.5.
            s.AdMob.CloseButtonDelay = 1;
            s.AdMob.AutoCloseSeconds = 0.5;
        });
        var ad = LoadInterstitial(t);
        bool closed = false;
        ad.OnAdFullScreenContentClosed += () => closed = true;

        ad.Show();
        t.StepSeconds(1.4f);
        Assert.False(closed);

        Assert.True(t.StepUntil(() => closed, 60));
    }

    [Fact]
    public void AnAppOpenAdOffersItsContinueButtonAfterItsOwnDelay()
    {
        using var t = new SdkTestHost(s =>
        {
            s.AdMob.AppOpenCloseButtonDelay = 1.5;
            // Set far from the app-open delay on purpose: if the ad used this value, the press at
            // about 1.6 seconds would be refused.
            s.AdMob.CloseButtonDelay = 10;
        });
        InitializeAdMob(t);
        GoogleAppOpenAd? ad = null;
        GoogleAppOpenAd.Load("unit", DressUp.Engine.Core.ScreenOrientation.Portrait, Request, (a, _) => ad = a);
        Assert.True(t.StepUntil(() => ad is not null, 120));
        bool closed = false;
        ad!.OnAdFullScreenContentClosed += () => closed = true;

        ad.Show();
        Assert.True(t.StepUntil(() => t.Inspect.FullScreenAd is not null, 60));
        Assert.Equal(SdkAdFormat.AppOpen, t.Inspect.FullScreenAd!.Value.Format);
        // The two steps bracket the 1.5 second delay: a press at 1.4 is refused, one at 1.6 is
        // accepted.
        t.StepSeconds(1.4f);
        Assert.False(t.Inspect.PressClose());
        t.StepSeconds(0.2f);
        Assert.True(t.Inspect.PressClose());

        Assert.True(t.StepUntil(() => closed, 10));
        Assert.Equal(DressUp.Engine.Core.ScreenOrientation.Portrait, ad.Orientation);
    }

    [Fact]
    public void ADestroyedAdCannotBeShown()
    {
        using var t = new SdkTestHost();
        var ad = LoadInterstitial(t);
        GoogleAdError? failure = null;
        ad.OnAdFullScreenContentFailed += e => failure = e;

        ad.Destroy();
        Assert.False(ad.CanShowAd());
        // Showing a destroyed ad does not throw; the refusal arrives through the failed event,
        // which is why the handler is attached before Destroy.
        ad.Show();

        Assert.True(t.StepUntil(() => failure is not null, 10));
        Assert.Null(t.Inspect.FullScreenAd);
    }

    [Fact]
    public void InitialisationCompletesOnceEvenWhenItFailsFirstAndRecovers()
    {
        using var t = new SdkTestHost();
        t.Script.AdMob.InitFails("Timeout", thenSucceedsAfter: 2);
        var statuses = new List<GoogleInitStatus>();

        GoogleMobileAds.Initialize(statuses.Add);
        // One second lies between the failed first answer and the recovery, so the callback has
        // run with a status that is not ready.
        t.StepSeconds(1);
        Assert.False(t.Inspect.IsInitialized(AdNetworks.AdMob));
        Assert.False(Assert.Single(statuses).IsReady);

        t.StepSeconds(2);
        Assert.True(t.Inspect.IsInitialized(AdNetworks.AdMob));
        // The recovery changes what IsInitialized returns but does not call the callback again, so
        // code that relies on the callback alone would not learn of it.
        Assert.Single(statuses);
    }

    /// <summary>
    /// Shared with AdInspectorLayoutTests, hence internal. It runs before any load, and settings
    /// that a test changes are given to the host earlier.
    /// </summary>
    internal static void InitializeAdMob(SdkTestHost t)
    {
        bool done = false;
        GoogleMobileAds.Initialize(_ => done = true);
        // The callback also runs when initialisation fails, so done by itself would not prove that
        // AdMob is ready.
        Assert.True(t.StepUntil(() => done && t.Inspect.IsInitialized(AdNetworks.AdMob), 120));
    }

    /// <summary>
    /// Returns an ad that is loaded but not yet shown, so the caller can still attach handlers and
    /// script the show. The load error is ignored, so a failed load appears as a failed wait.
    /// </summary>
    private static GoogleInterstitialAd LoadInterstitial(SdkTestHost t)
    {
        InitializeAdMob(t);
        GoogleInterstitialAd? loaded = null;
        GoogleInterstitialAd.Load("unit", Request, (ad, _) => loaded = ad);
        Assert.True(t.StepUntil(() => loaded is not null, 120));
        return loaded!;
    }

    /// <summary>
    /// Does the same for a rewarded ad; the reward handler is not given here but to Show.
    /// </summary>
    private static GoogleRewardedAd LoadRewarded(SdkTestHost t)
    {
        InitializeAdMob(t);
        GoogleRewardedAd? loaded = null;
        GoogleRewardedAd.Load("unit", Request, (ad, _) => loaded = ad);
        Assert.True(t.StepUntil(() => loaded is not null, 120));
        return loaded!;
    }
}
