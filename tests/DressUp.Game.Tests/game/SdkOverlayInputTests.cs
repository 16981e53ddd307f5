/*
 * Runs the composed game against the simulated advertising SDK and checks who receives input while
 * something of the SDK covers the screen. The constructor prepares host, SDK, container and a
 * counting screen, and xUnit repeats it for every test, so no state carries over. The ad tests
 * first pass the consent form with StartWithConsent, then wait for an interstitial; the consent
 * test stops at the form. What leaks through shows in BackKeyScreen's counters, the quit flag and
 * the log.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Consent;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Game.Tests.Game;

/// <summary>
/// While an ad or the consent form is on screen it takes every press and key: the game beneath, and the advertising
/// service's emergency tap, see none of them; the back key goes to what is on screen and does not quit the game.
/// </summary>
public sealed class SdkOverlayInputTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SdkRuntime _sdk;
    private readonly DiContainer _container;
    private readonly IAdsService _service;
    private readonly BackKeyScreen _screen;

    public SdkOverlayInputTests()
    {
        _host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder.Path });
        _host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        _host.Settings.Set(AppSettings.ContentServer, "https://content.pastelpaw.invalid");
        // The scripted answer names admob as the sole priority, so the interstitial under test
        // comes from that network without a real request.
        _host.Web.SetResponse(
            "https://content.pastelpaw.invalid/ads/ads.php?id=com.pastelpaw.dressupdolls&store=gp",
            ScriptedResponse.Text("{\"ads_priority\": [\"admob\"]}"));
        var settings = SdkSettings.Deterministic();
        // Callbacks are delivered on the main thread, so they arrive while the test steps frames
        // and the plain closes counter needs no locking.
        foreach (var each in AdNetworks.All)
        {
            each.SettingsIn(settings).CallbackThread = SdkCallbackThread.Main;
        }

        settings.Consent.CallbackThread = SdkCallbackThread.Main;
        // The settings have to be complete before they are handed over here, and the runtime is
        // attached before the game is composed on the same engine.
        _sdk = SdkRuntime.Attach(_host.Engine, settings);
        _container = GameComposition.Compose(_host.Engine);
        _service = _container.Resolve<IAdsService>();
        _screen = new SceneObject("Screen").AddComponent<BackKeyScreen>();
    }

    /// <summary>
    /// The container goes first because its services were composed on the host's engine.
    /// </summary>
    public void Dispose()
    {
        _container.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void TapsOnAnAdLongAfterItOpenedNeitherReachTheGameNorEndTheAdAndBackClosesIt()
    {
        StartWithConsent();
        Assert.True(_host.StepUntil(() => _service.IsReadyForShow_RealAd(AdsType.Interstitial), 30 * 60), "no AdMob interstitial");
        int closes = 0;
        _service.ShowInterstitial(() => closes++);
        Assert.True(_host.StepUntil(() => _sdk.Inspect.FullScreenAd is { CanClose: true }, 10 * 60));

        // Waits well past the moment the ad became closable, so that any delayed emergency
        // handling of taps has had time to become active.
        _host.StepSeconds(10.5f);
        // The count is taken now and compared later, so presses seen before this point do not
        // matter.
        int taps = _screen.Taps;
        // Points in the middle and near two corners, each with a slow and a quick press, so that
        // the result does not depend on where or how the ad is touched.
        foreach (var at in new[] { new Vector2(360, 640), new Vector2(100, 100), new Vector2(700, 1250) })
        {
            _host.Input.Tap(at);
            _host.StepFrames(3);
            _host.Input.QuickClick(at);
            _host.StepFrames(3);
        }

        Assert.Equal(taps, _screen.Taps);
        Assert.DoesNotContain("Clicked in emergency cor", _host.Log.Infos);
        Assert.True(_host.Engine.AudioPaused);
        Assert.Equal(0, closes);

        // One press has one effect: the ad closes and reports it once, the audio resumes, and the
        // screen beneath neither counts the key nor quits.
        _host.Input.PressKey(Key.Escape);
        _host.StepFrames(3);

        Assert.Equal(1, closes);
        Assert.Null(_sdk.Inspect.FullScreenAd);
        Assert.False(_host.Engine.AudioPaused);
        Assert.False(_host.Application.QuitRequested);
        Assert.Equal(0, _screen.BackKeys);

        // With the ad gone the game has the keys again.
        _host.Input.PressKey(Key.Escape);
        _host.StepFrames(2);
        Assert.Equal(1, _screen.BackKeys);
    }

    /// <summary>
    /// Between opening and becoming closable the ad must still swallow the key: it stays up,
    /// reports no close, and the game does not see the press.
    /// </summary>
    [Fact]
    public void TheBackKeyWhileTheAdCannotCloseYetDoesNothingAtAll()
    {
        StartWithConsent();
        Assert.True(_host.StepUntil(() => _service.IsReadyForShow_RealAd(AdsType.Interstitial), 30 * 60), "no AdMob interstitial");
        int closes = 0;
        _service.ShowInterstitial(() => closes++);
        Assert.True(_host.StepUntil(() => _sdk.Inspect.FullScreenAd is not null, 10 * 60));
        // Confirms that the press below falls in the period before closing is allowed; otherwise
        // the test would prove nothing.
        Assert.False(_sdk.Inspect.FullScreenAd!.Value.CanClose);

        _host.Input.PressKey(Key.Escape);
        _host.StepFrames(2);

        Assert.NotNull(_sdk.Inspect.FullScreenAd);
        Assert.Equal(0, closes);
        Assert.Equal(0, _screen.BackKeys);
        Assert.False(_host.Application.QuitRequested);
    }

    /// <summary>
    /// StartWithConsent is not called, because the unanswered form is the subject. Back may neither
    /// dismiss it nor reach the game, and the same goes for a click near the screen's corner.
    /// </summary>
    [Fact]
    public void WhileTheConsentFormIsUpTheBackKeyAndTapsStayWithIt()
    {
        Assert.True(_host.StepUntil(() => _sdk.Inspect.ConsentFormOnScreen, 10 * 60), "no consent form");
        int taps = _screen.Taps;

        _host.Input.PressKey(Key.Escape);
        _host.StepFrames(2);
        _host.Input.QuickClick(new Vector2(5, 5));
        _host.StepFrames(2);

        Assert.True(_sdk.Inspect.ConsentFormOnScreen);
        Assert.False(_host.Application.QuitRequested);
        Assert.Equal(0, _screen.BackKeys);
        Assert.Equal(taps, _screen.Taps);
    }

    /// <summary>
    /// The form has to be answered before ads are waited for; the two frames let the choice reach
    /// the game.
    /// </summary>
    private void StartWithConsent()
    {
        Assert.True(_host.StepUntil(() => _sdk.Inspect.ConsentFormOnScreen, 10 * 60), "no consent form");
        Assert.True(_sdk.Inspect.ChooseConsent(ConsentChoice.Consent, personalized: true));
        _host.StepFrames(2);
    }

    /// <summary>A game screen: quits on the back key (through the base) and counts what reaches it.</summary>
    private sealed class BackKeyScreen : DressUp.Game.Game.Game
    {
        public int Taps { get; private set; }

        public int BackKeys { get; private set; }

        /// <summary>
        /// Counting comes before the base update, which does the quitting, so a key press that gets
        /// through is recorded whatever the base then does.
        /// </summary>
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                Taps++;
            }

            if (Input.GetKeyDown(Key.Escape))
            {
                BackKeys++;
            }

            base.Update();
        }
    }
}
