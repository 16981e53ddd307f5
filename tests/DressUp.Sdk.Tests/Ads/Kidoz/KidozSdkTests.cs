/*
 * Tests an SDK whose whole surface is static: methods start an operation and static events report
 * the outcome. Each test creates a host first, because subscriptions belong to the engine that is
 * current when they are made. Handlers write short strings into an Events recorder, the host is
 * stepped, and the recorded sequence is compared as a whole, so missing, extra and misplaced
 * events all fail. Apart from the tests about initialisation, they go through the Initialize
 * helper before loading.
 */
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.Kidoz;

namespace DressUp.Sdk.Tests.Ads.Kidoz;

public class KidozSdkTests
{
    [Fact]
    public void EventsBelongToTheEngineTheyWereSubscribedIn()
    {
        using var first = new SdkTestHost();
        var seen = new List<string>();
        KidozSdk.InitSuccess += seen.Add;
        Assert.Equal(1, first.Inspect.KidozListeners("InitSuccess"));

        // Creating a second host makes it the current engine. The static event then starts with no
        // listeners there, and the handler added under the first host must stay silent.
        using var second = new SdkTestHost();
        Assert.Equal(0, second.Inspect.KidozListeners("InitSuccess"));
        KidozSdk.Initialize("1", "token");
        second.StepSeconds(1);

        Assert.Empty(seen);
    }

    [Fact]
    public void AnInitErrorFollowedByTheSdksOwnRecoveryRaisesBothEvents()
    {
        using var t = new SdkTestHost();
        var events = new Events();
        KidozSdk.InitError += m => events.Add("error " + m);
        KidozSdk.InitSuccess += v => events.Add("success");
        // Recovery comes 1 s after the failure, so the 2 s step below covers both events.
        t.Script.Kidoz.InitFails("Bad token", thenSucceedsAfter: 1);

        KidozSdk.Initialize("1", "token");
        t.StepSeconds(2);

        Assert.Equal(["error Bad token", "success"], events.All);
        Assert.Equal("1", t.Inspect.KidozPublisherId);
        Assert.Equal("token", t.Inspect.KidozSecurityToken);
    }

    [Fact]
    public void AnEmptyPublisherIdIsAnInitError()
    {
        using var t = new SdkTestHost();
        var events = new Events();
        KidozSdk.InitError += m => events.Add("error");

        // No script is needed here: the empty id alone causes the error, and two steps are enough
        // to deliver it.
        KidozSdk.Initialize("", "token");
        t.Step(2);

        Assert.Equal(["error"], events.All);
    }

    [Fact]
    public void NoFillIsANoOffersAnswer()
    {
        using var t = new SdkTestHost();
        Initialize(t);
        var events = new Events();
        KidozSdk.InterstitialNoOffers += _ => events.Add("no offers");
        KidozSdk.InterstitialReady += _ => events.Add("ready");
        t.Script.Kidoz.NextLoadNoFill(SdkAdFormat.Interstitial);

        KidozSdk.LoadInterstitial(false);
        t.StepSeconds(1);

        // Comparing the full list also proves that no ready event came with the no-offers answer.
        Assert.Equal(["no offers"], events.All);
    }

    [Fact]
    public void AFailureToShowIsSilent()
    {
        using var t = new SdkTestHost();
        Initialize(t);
        var events = new Events();
        KidozSdk.InterstitialReady += _ => events.Add("ready");
        KidozSdk.InterstitialOpened += _ => events.Add("opened");
        KidozSdk.InterstitialClosed += _ => events.Add("closed");
        KidozSdk.LoadInterstitial(false);
        Assert.True(t.StepUntil(() => events.All.Contains("ready"), 120));
        t.Script.Kidoz.NextShow(SdkAdFormat.Interstitial, ScriptedShow.FailsToShow());

        KidozSdk.ShowInterstitial();
        // A refused show raises none of the subscribed events, so there is nothing to wait for.
        // The test lets 10 s pass and expects the list to hold just the earlier ready.
        t.StepSeconds(10);

        Assert.Equal(["ready"], events.All);
    }

    [Fact]
    public void ARewardedShowingRaisesStartedRewardDoneAndClosedInOrder()
    {
        using var t = new SdkTestHost();
        Initialize(t);
        var events = new Events();
        KidozSdk.RewardedReady += _ => events.Add("ready");
        KidozSdk.RewardedOpened += _ => events.Add("opened");
        KidozSdk.RewardedVideoStarted += _ => events.Add("started");
        KidozSdk.RewardDone += _ => events.Add("reward");
        KidozSdk.RewardedClosed += _ => events.Add("closed");
        KidozSdk.LoadRewarded(false);
        Assert.True(t.StepUntil(() => events.All.Contains("ready"), 120));
        // A scripted close without further settings still grants the reward, and does so before
        // the closed event.
        t.Script.Kidoz.NextShow(SdkAdFormat.Rewarded, ScriptedShow.Closes(1));

        KidozSdk.ShowRewarded();

        Assert.True(t.StepUntil(() => events.All.Contains("closed"), 200));
        Assert.Equal(["ready", "opened", "started", "reward", "closed"], events.All);
    }

    [Fact]
    public void AScriptedBannerShowFailureIsAShowError()
    {
        using var t = new SdkTestHost();
        Initialize(t);
        var events = new Events();
        KidozSdk.BannerReady += _ => events.Add("ready");
        KidozSdk.BannerShowError += m => events.Add("show error " + m);
        KidozSdk.LoadBanner(false, KidozBannerPosition.BOTTOM_CENTER);
        Assert.True(t.StepUntil(() => events.All.Contains("ready"), 120));
        // Unlike an interstitial, a banner that cannot be shown raises an error event with the
        // scripted message.
        t.Script.Kidoz.NextShow(SdkAdFormat.Banner, ScriptedShow.FailsToShow("Nope"));

        KidozSdk.ShowBanner();
        t.Step(3);

        Assert.Equal(["ready", "show error Nope"], events.All);
        Assert.Empty(t.Inspect.Banners);
        // The script covered one show only, so this second call succeeds, and without a new load.
        KidozSdk.ShowBanner();
        t.Step(2);
        Assert.Equal("Kidoz · Test Ad", Assert.Single(t.Inspect.Banners).Label);
    }

    /// <summary>
    /// Returns only after InitSuccess has been raised. Its handler stays subscribed for the life of
    /// the host but touches nothing except the local flag.
    /// </summary>
    private static void Initialize(SdkTestHost t)
    {
        bool ready = false;
        KidozSdk.InitSuccess += _ => ready = true;
        KidozSdk.Initialize("1", "token");
        Assert.True(t.StepUntil(() => ready, 120));
    }

    /// <summary>
    /// Ordered event log guarded by a lock, so handlers may add entries from a different thread
    /// than the one that polls it.
    /// </summary>
    private sealed class Events
    {
        private readonly object _gate = new();
        private readonly List<string> _all = [];

        public List<string> All
        {
            // Returns a copy made under the lock, so a caller can search or compare it while
            // events are still being added.
            get { lock (_gate)
                {
                    return [.. _all];
                }
            }
        }

        public void Add(string e)
        {
            lock (_gate)
            {
                _all.Add(e);
            }
        }
    }
}
