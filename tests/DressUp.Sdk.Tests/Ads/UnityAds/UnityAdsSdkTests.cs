/*
 * Covers start-up, placements, rewarded outcomes and banners of a static ads API. Full-screen
 * calls report to a listener object, banner calls to callbacks in their options. One Listener
 * serves initialisation, loading and showing, and turns each call into a line of text, so the
 * order across all three can be checked. Tests script the simulated network, start an operation
 * and step the host until the expected line or flag appears.
 */
using System.Numerics;
using DressUp.Engine.Hosting;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Ads.UnityAds;

namespace DressUp.Sdk.Tests.Ads.UnityAds;

public class UnityAdsSdkTests
{
    [Fact]
    public void AFailedStartThatRecoversBecomesInitialisedAndTellsTheListener()
    {
        using var t = new SdkTestHost();
        t.Script.UnityAds.InitFails("Offline for a moment", thenSucceedsAfter: 3);
        var listener = new Listener();

        UnityAdsSdk.Initialize("game", testMode: true, listener);
        // One second is enough for the failure to be reported but not for the recovery, which is
        // set 3 s after it.
        t.StepSeconds(1);
        Assert.Equal(["failed InternalError Offline for a moment"], listener.Events);
        Assert.False(UnityAdsSdk.IsInitialized);

        t.StepSeconds(3);
        Assert.True(UnityAdsSdk.IsInitialized);
        // This listener hears of the recovery as well: the earlier failure stays in the list and
        // "complete" follows it.
        Assert.Equal(["failed InternalError Offline for a moment", "complete"], listener.Events);
        Assert.Equal("game", t.Inspect.UnityGameId);
        Assert.True(t.Inspect.UnityTestMode);
    }

    [Fact]
    public void APlacementIsUsedUpByItsShowing()
    {
        using var t = new SdkTestHost();
        var listener = Initialize(t);
        t.Script.UnityAds.NextShow(SdkAdFormat.Interstitial, ScriptedShow.Closes(0.5));

        UnityAdsSdk.Load("Interstitial_Android", listener);
        Assert.True(t.StepUntil(() => listener.Events.Contains("loaded Interstitial_Android"), 120));
        UnityAdsSdk.Show("Interstitial_Android", listener);
        Assert.True(t.StepUntil(() => listener.Events.Contains("complete Interstitial_Android COMPLETED"), 200));
        // Showing again without a new load must fail with NotReady, because the first showing used
        // up the loaded ad.
        UnityAdsSdk.Show("Interstitial_Android", listener);
        t.Step(3);

        Assert.Contains("start Interstitial_Android", listener.Events);
        // The failure has to be the last event, so nothing may follow it from the refused show.
        Assert.Equal("failure Interstitial_Android NotReady", listener.Events[^1]);
    }

    [Theory]
    [InlineData(ScriptedShowKind.Closes, ScriptedRewardTiming.BeforeClose, UnityAdsShowCompletionState.COMPLETED)]
    [InlineData(ScriptedShowKind.Closes, ScriptedRewardTiming.None, UnityAdsShowCompletionState.SKIPPED)]
    [InlineData(ScriptedShowKind.Skipped, ScriptedRewardTiming.None, UnityAdsShowCompletionState.SKIPPED)]
    public void ARewardedShowingCompletesOrIsSkipped(ScriptedShowKind kind, ScriptedRewardTiming reward, UnityAdsShowCompletionState expected)
    {
        using var t = new SdkTestHost();
        var listener = Initialize(t);
        t.Script.UnityAds.NextShow(SdkAdFormat.Rewarded, new ScriptedShow { Kind = kind, CloseAfter = 0.5, Reward = reward });
        UnityAdsSdk.Load("Rewarded_Android", listener);
        Assert.True(t.StepUntil(() => listener.Events.Contains("loaded Rewarded_Android"), 120));

        UnityAdsSdk.Show("Rewarded_Android", listener);

        // Waits for a completion in whatever state, so a wrong state fails in the comparison below
        // with its actual text and not as a timeout.
        Assert.True(t.StepUntil(() => listener.Events.Exists(e => e.StartsWith("complete Rewarded_Android", StringComparison.Ordinal)), 200));
        Assert.Equal("complete Rewarded_Android " + expected, listener.Events[^1]);
    }

    [Fact]
    public void ABannerShowsAtTheStandardStripSizeAndReportsShownAndHidden()
    {
        // The strip is as wide as the screen and 50 units high at 160 dpi: 50 * 440 / 160 = 137.5
        // pixels.
        using var t = new SdkTestHost(options: new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 2160, Dpi = 440 });
        Initialize(t);
        var events = new List<string>();
        UnityBanner.SetPosition(UnityBannerPosition.BOTTOM_CENTER);
        UnityBanner.Load("Banner_Android", new UnityBannerLoadOptions { LoadCallback = () => events.Add("loaded") });
        Assert.True(t.StepUntil(() => events.Contains("loaded"), 120));

        UnityBanner.Show("Banner_Android", new UnityBannerShowOptions { ShowCallback = () => events.Add("shown"), HideCallback = () => events.Add("hidden") });
        Assert.True(t.StepUntil(() => events.Contains("shown"), 10));
        var banner = Assert.Single(t.Inspect.Banners);
        Assert.Equal(new Vector2(1080, 137.5f), banner.SizeInPixels);
        Assert.Equal("Unity Ads · Test Ad", banner.Label);

        // Hide reports through the HideCallback that was handed to Show, so that option has to be
        // given when the banner is shown.
        UnityBanner.Hide();
        Assert.True(t.StepUntil(() => events.Contains("hidden"), 10));
        Assert.Empty(t.Inspect.Banners);
    }

    [Fact]
    public void ABannerLoadErrorCarriesItsMessage()
    {
        using var t = new SdkTestHost();
        Initialize(t);
        // Scripted after initialisation and before the load, since it applies to the next banner
        // load.
        t.Script.UnityAds.NextLoadFails(SdkAdFormat.Banner, "No banner today");
        string? error = null;

        UnityBanner.Load("Banner_Android", new UnityBannerLoadOptions { ErrorCallback = m => error = m });

        Assert.True(t.StepUntil(() => error is not null, 120));
        Assert.Equal("No banner today", error);
    }

    /// <summary>
    /// Waits for both the flag and the listener's "complete", so the returned listener already
    /// holds that line. Tests therefore search its events or look at the last one, and do not
    /// compare the whole list.
    /// </summary>
    private static Listener Initialize(SdkTestHost t)
    {
        var listener = new Listener();
        UnityAdsSdk.Initialize("game", false, listener);
        Assert.True(t.StepUntil(() => UnityAdsSdk.IsInitialized && listener.Events.Contains("complete"), 120));
        return listener;
    }

    /// <summary>
    /// Records every callback as one line: an event word, then the placement id or error, then the
    /// state or message where there is one. Tests compare these lines literally, so changing the
    /// wording, spacing or enum names breaks them.
    /// </summary>
    private sealed class Listener : IUnityAdsInitializationListener, IUnityAdsLoadListener, IUnityAdsShowListener
    {
        private readonly object _gate = new();
        private readonly List<string> _events = [];

        public List<string> Events
        {
            // Copies under the lock, so each read is a stable snapshot even if a callback adds a
            // line at the same time. Two reads may differ.
            get { lock (_gate)
                {
                    return [.. _events];
                }
            }
        }

        public void OnInitializationComplete() => Add("complete");

        public void OnInitializationFailed(UnityAdsInitError error, string message) => Add("failed " + error + " " + message);

        public void OnAdLoaded(string placementId) => Add("loaded " + placementId);

        public void OnAdFailedToLoad(string placementId, UnityAdsLoadError error, string message) => Add("load failed " + placementId + " " + error);

        public void OnShowStart(string placementId) => Add("start " + placementId);

        public void OnShowClick(string placementId) => Add("click " + placementId);

        public void OnShowFailure(string placementId, UnityAdsShowError error, string message) => Add("failure " + placementId + " " + error);

        public void OnShowComplete(string placementId, UnityAdsShowCompletionState state) => Add("complete " + placementId + " " + state);

        private void Add(string e)
        {
            lock (_gate)
            {
                _events.Add(e);
            }
        }
    }
}
