using System.Collections.Concurrent;
using System.Numerics;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using DressUp.Testing.Platform;
using DressUp.Game.Ads;
using DressUp.Game.Shell;
using DressUp.Game.Tests.Shell;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Consent;

namespace DressUp.Game.Tests.Adapters;

/// <summary>What goes wrong in a cell of the fault table.</summary>
public enum AdFault
{
    /// <summary>
    /// Only the first load is scripted to fail. The unit is expected to ask again 15 seconds later
    /// and succeed, except the UnityAds banner, which makes no second request.
    /// </summary>
    LoadFailure,
    /// <summary>
    /// Handled like a failed load for AdMob and for the full-screen UnityAds units, but no Kidoz
    /// unit and no UnityAds banner is expected to ask again.
    /// </summary>
    NoFill,
    /// <summary>
    /// AdMob and UnityAds units answer the caller on their own after this; with Kidoz the caller
    /// hears only after the emergency tap.
    /// </summary>
    ShowFailure,
    CloseNeverComes,
    RewardBeforeClose,
    /// <summary>
    /// The reward comes 0.1 seconds after the close and must still count on every network in the
    /// table.
    /// </summary>
    RewardAfterClose0_1,
    /// <summary>
    /// At 0.3 seconds after the close the reward is too late, so the caller gets false, except with
    /// UnityAds.
    /// </summary>
    RewardAfterClose0_3,
    NoReward,
    InitFailure,
    CallbacksOnWorkerThread,
    OfflineThenOnline,
}

/// <summary>
/// Every network × format × fault through the game's real composition (the installer, the advertising
/// service, the remote priority, the cross-promotion backfill): the caller hears exactly once (after the
/// emergency tap where the close never comes), game sound is paused and resumed in balance, units reload
/// after the configured delays, nothing escapes into the frame loop, and adapter state is touched on the
/// main thread only.
/// </summary>
public class AdNetworkFaultTableTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Two and a half frames, about 0.042 seconds. Delays end on frame boundaries and are also
    /// noticed on frame boundaries, so an exact comparison would fail.
    /// </summary>
    private const double Slack = 2.5 * Frame;
    /// <summary>
    /// Seconds from the caller's answer to the next load after an ordinary showing. It has to match
    /// the delay the game uses, because measured times are compared with it.
    /// </summary>
    private const float NormalDelay = 1;
    /// <summary>
    /// Seconds to the next load after a failed load or a failed show. It also sizes the waits
    /// below, which must outlast it to catch a reload or prove there is none.
    /// </summary>
    private const float ErrorDelay = 15;
    private const string FailureText = "Scripted failure";

    public static IEnumerable<object[]> Cells()
    {
        foreach (var network in AdNetworks.All)
        {
            foreach (var format in new[] { AdsType.Banner, AdsType.Interstitial, AdsType.Reward })
            {
                foreach (var fault in Enum.GetValues<AdFault>())
                {
                    if (Applies(network.Network, format, fault))
                    {
                        yield return [network.Network, format, fault];
                    }
                }
            }
        }
    }

    /// <summary>
    /// Guards the filter: if Applies dropped a combination by mistake, the theory would just run
    /// fewer cases and still pass. The expected total is 3 × 23 + 1 = 70.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryMeaningfulCell()
    {
        // 3 networks × (banner: 5 faults, +1 show failure for Kidoz; interstitial: 7; reward: 11).
        Assert.Equal((3 * (5 + 7 + 11)) + 1, Cells().Count());
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void EveryFaultEndsWellForTheCaller(SdkNetwork network, AdsType format, AdFault fault)
    {
        // The cell is disposed after AssertHealthy, so the final checks still see a live engine
        // and its log.
        using var cell = new Cell(network, format, fault);

        if (format == AdsType.Banner)
        {
            cell.RunBanner();
        }
        else
        {
            cell.RunFullScreen();
        }

        cell.AssertHealthy();
    }

    /// <summary>
    /// Reward timing has no meaning outside the reward format, and a banner has no close to wait
    /// for. A banner show failure is kept for Kidoz alone, which gives the extra cell in the count
    /// above.
    /// </summary>
    private static bool Applies(SdkNetwork network, AdsType format, AdFault fault) => fault switch
    {
        AdFault.RewardBeforeClose or AdFault.RewardAfterClose0_1 or AdFault.RewardAfterClose0_3 or AdFault.NoReward => format == AdsType.Reward,
        AdFault.CloseNeverComes => format != AdsType.Banner,
        AdFault.ShowFailure => format != AdsType.Banner || network == SdkNetwork.Kidoz,
        _ => true,
    };

    private sealed class Cell : IDisposable
    {
        private readonly SdkNetwork _network;
        private readonly AdsType _format;
        private readonly AdFault _fault;
        private readonly HeadlessHost _host;
        private readonly DiContainer _container;
        private readonly SdkRuntime _sdk;
        private readonly IAdsService _service;
        private readonly IAdsImplementation _adapter;
        /// <summary>
        /// Must be a concurrent queue, because lines can be written from a worker thread while the
        /// test thread steps the engine.
        /// </summary>
        private readonly ConcurrentQueue<(string Message, int Thread, double At)> _lines = new();
        /// <summary>
        /// The thread that builds the cell also steps the engine, so its id stands for the main
        /// thread in the checks.
        /// </summary>
        private readonly int _mainThread;

        public Cell(SdkNetwork network, AdsType format, AdFault fault)
        {
            _network = network;
            _format = format;
            _fault = fault;
            _mainThread = Environment.CurrentManagedThreadId;

            _host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder.Path });
            _host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
            _host.Settings.Set(AppSettings.ContentServer, "https://content.pastelpaw.invalid");
            _host.Log.LineWritten += line => _lines.Enqueue((line.Message, Environment.CurrentManagedThreadId, _host.Engine.Time.RealTimeExact));
            _host.Web.SetResponse(
                "https://content.pastelpaw.invalid/ads/ads.php?id=com.pastelpaw.dressupdolls&store=gp",
                ScriptedResponse.Text("{\"ads_priority\": [\"" + PriorityIdOf(network) + "\"]}"));
            if (fault == AdFault.OfflineThenOnline)
            {
                _host.Reachability.Reachability = NetworkReachability.NotReachable;
            }

            var settings = SdkSettings.Deterministic();
            var thread = fault == AdFault.CallbacksOnWorkerThread ? SdkCallbackThread.Worker : SdkCallbackThread.Main;
            foreach (var each in AdNetworks.All)
            {
                each.SettingsIn(settings).CallbackThread = thread;
            }

            settings.Consent.CallbackThread = thread;
            _sdk = SdkRuntime.Attach(_host.Engine, settings);
            // A choice stored by an earlier run: AdMob may start (it waits for the status "obtained").
            _sdk.Inspect.StoreConsentChoice(ConsentChoice.Consent, personalized: true);
            ScriptFault();

            _container = GameComposition.Compose(_host.Engine);
            _service = _container.Resolve<IAdsService>();
            _adapter = _container.Resolve<IAdsDebugInfo>().Implementations.Single(a => a.PriorityId == PriorityIdOf(network));
            if (fault == AdFault.OfflineThenOnline)
            {
                _host.StepSeconds(3);
                Assert.Equal(0, Script.InitRequests);
                _host.Reachability.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }

        private NetworkScript Script => _sdk.Script.For(_network);

        private SdkAdFormat SdkFormat => _format switch
        {
            AdsType.Banner => SdkAdFormat.Banner,
            AdsType.Interstitial => SdkAdFormat.Interstitial,
            _ => SdkAdFormat.Rewarded,
        };

        private double Now => _host.Engine.Time.RealTimeExact;

        /// <summary>
        /// The prefix the unit puts on its log lines, for example "Kidoz - Reward". Several checks
        /// match whole lines built from it, so a change of log wording in an adapter breaks them.
        /// </summary>
        private string Unit => _network switch
        {
            SdkNetwork.AdMob => "Admob - ",
            SdkNetwork.UnityAds => "UnityAds - ",
            SdkNetwork.Kidoz => "Kidoz - ",
        } + (_format == AdsType.Banner ? "Banner" : _format == AdsType.Interstitial ? "Interstitial" : "Reward");

        /// <summary>Whether the network's unit ever gets an ad in this cell.</summary>
        private bool EverReady => !(_fault is AdFault.LoadFailure or AdFault.NoFill && _network == SdkNetwork.UnityAds && _format == AdsType.Banner)
            && !(_fault == AdFault.NoFill && _network == SdkNetwork.Kidoz);

        public void RunFullScreen()
        {
            WaitForTheUnit();
            if (!EverReady)
            {
                Assert.False(_service.IsReadyForShow_RealAd(_format));
                return;
            }

            // Set right before the show, and the load count is taken here too, so loads made while
            // waiting for the unit are not mistaken for the reload.
            Script.NextShow(SdkFormat, ShowScript());
            int loadsBefore = Script.LoadRequests(SdkFormat);
            var calls = new ConcurrentQueue<(bool Result, int Thread, double At)>();
            double shownAt = Now;
            if (_format == AdsType.Interstitial)
            {
                _service.ShowInterstitial(() => calls.Enqueue((false, Environment.CurrentManagedThreadId, Now)));
            }
            else
            {
                _service.ShowReward(r => calls.Enqueue((r, Environment.CurrentManagedThreadId, Now)));
            }

            // Checked without stepping a frame: the pause and the showing state must take effect
            // inside the show call itself.
            Assert.True(_host.Engine.AudioPaused);
            Assert.True(_service.IsAnyFullscreenAdsShowing());

            if (NeedsEmergencyTap)
            {
                // A tap 9 seconds into the showing is too early: the caller stays unanswered and
                // the sound stays paused. The tap at 10.1 seconds is past the limit and must
                // release the caller.
                StepTo(shownAt + 9);
                Tap();
                _host.StepFrames(3);
                Assert.Empty(calls);
                Assert.True(_host.Engine.AudioPaused);
                StepTo(shownAt + 10.1);
                Tap();
                Assert.True(_host.StepUntil(() => !calls.IsEmpty, 10));
            }
            else
            {
                Assert.True(_host.StepUntil(() => !calls.IsEmpty, 30 * 60), "the caller never heard back");
            }

            (bool result, int thread, double at) = calls.Single();
            // Eighteen seconds leave room for the longer reload delay of 15 seconds and for a
            // second answer, which the next check would catch.
            _host.StepSeconds(ErrorDelay + 3);

            Assert.Single(calls);
            Assert.Equal(_mainThread, thread);
            Assert.False(_host.Engine.AudioPaused);
            Assert.False(_service.IsAnyFullscreenAdsShowing());
            if (_format == AdsType.Reward)
            {
                Assert.Equal(ExpectedReward, result);
            }

            AssertReloadAfterTheShow(loadsBefore, at);
        }

        public void RunBanner()
        {
            WaitForTheUnit();
            if (!EverReady)
            {
                // Long enough for the periodic banner check to come round; the empty unit must
                // still not take the place of the backfill's banner.
                _host.StepSeconds(12);
                Assert.False(_adapter.IsExecutionNow(AdsType.Banner));
                Assert.DoesNotContain(_sdk.Inspect.Banners, b => b.Label.StartsWith(NetworkName, StringComparison.Ordinal));
                return;
            }

            if (_fault == AdFault.ShowFailure)
            {
                // The banner's show is scripted after the unit has loaded and before the periodic
                // check picks it up; nothing here calls a show method directly.
                Script.NextShow(SdkAdFormat.Banner, ScriptedShow.FailsToShow(FailureText));
            }

            // The backfill's banner is up first; the periodic check puts the network's banner in its place.
            Assert.True(_host.StepUntil(() => _adapter.IsExecutionNow(AdsType.Banner), 15 * 60), "the network's banner never replaced the backfill");
            _host.StepFrames(3);
            Assert.True(_service.IsBannerShowed);
            Assert.Equal(_adapter.GetBannerSize(), _service.GetBannerSize());

            // After a failed show the adapter still counts as executing and the service still
            // reports a banner, although none from this network exists in the SDK. Only the log
            // line tells of the failure.
            if (_fault == AdFault.ShowFailure)
            {
                Assert.Contains(Unit + " - OnShowFail: '" + FailureText + "'", _host.Log.Infos);
                Assert.DoesNotContain(_sdk.Inspect.Banners, b => b.Label.StartsWith(NetworkName, StringComparison.Ordinal));
                return;
            }

            var banner = _sdk.Inspect.Banners.Single(b => b.Label.StartsWith(NetworkName, StringComparison.Ordinal));
            // AdMob's reported height is 25 pixels more than the banner itself, so a banner 100
            // pixels high is reported as 125. The other networks report the plain size.
            var expected = _network == SdkNetwork.AdMob ? banner.SizeInPixels + new Vector2(0, 25) : banner.SizeInPixels;
            Assert.Equal(expected, _service.GetBannerSize());
            Assert.Equal(_host.Screen.Width, banner.SizeInPixels.X);
        }

        public void AssertHealthy()
        {
            Assert.Equal(0, _host.Engine.UnhandledExceptionCount);
            Assert.DoesNotContain(_host.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal)
                || e.StartsWith("AdsService", StringComparison.Ordinal)
                || e.StartsWith("Admob", StringComparison.Ordinal)
                || e.StartsWith("UnityAds", StringComparison.Ordinal)
                || e.StartsWith("Kidoz", StringComparison.Ordinal));
            // The service would absorb a second close report; an adapter that sends one is still at fault.
            Assert.DoesNotContain(_host.Log.Infos, l => l.StartsWith("AdsService: late close", StringComparison.Ordinal));
            // Comparing counts catches a pause without its resume and a doubled resume, which the
            // final AudioPaused state alone would not show. Two zeros pass as well.
            int pauses = _host.Log.Infos.Count(l => l == "AdsService: audio pause = TRUE");
            int resumes = _host.Log.Infos.Count(l => l == "AdsService: audio pause = FALSE");
            Assert.Equal(pauses, resumes);
            Assert.False(_host.Engine.AudioPaused);
            // Only lines with these prefixes are held to the main thread; other lines may come
            // from workers. A new adapter's prefix must be added here to be watched.
            string[] prefixes = ["Admob", "UnityAds", "Kidoz", "Unity Ads", "AdmobImplementation", "KidozImplementation", "UnityAdsImplementation", "AdsService"];
            Assert.Empty(_lines.Where(l => l.Thread != _mainThread && prefixes.Any(p => l.Message.StartsWith(p, StringComparison.Ordinal))).Select(l => l.Message));
        }

        public void Dispose()
        {
            // The container goes before the host, so that the game's objects are released while
            // their engine still exists.
            _container.Dispose();
            _host.Dispose();
        }

        private string NetworkName => AdNetworks.Of(_network).DisplayName;

        /// <summary>
        /// In these cases the network never tells the unit that the showing ended, so the service's
        /// tap is the caller's only way out, and no reload follows.
        /// </summary>
        private bool NeedsEmergencyTap => _fault == AdFault.CloseNeverComes || (_fault == AdFault.ShowFailure && _network == SdkNetwork.Kidoz);

        private bool ExpectedReward => _fault switch
        {
            AdFault.ShowFailure or AdFault.CloseNeverComes or AdFault.NoReward => false,
            // UnityAds tells the reward by the completion state, not by a separate event.
            AdFault.RewardAfterClose0_3 => _network == SdkNetwork.UnityAds,
            _ => true,
        };

        /// <summary>
        /// Covers just the faults of loading and initialisation. The show faults are scripted when
        /// the ad is about to be shown, and the thread and offline faults are set up in the
        /// constructor.
        /// </summary>
        private void ScriptFault()
        {
            switch (_fault)
            {
                case AdFault.LoadFailure:
                    Script.NextLoadFails(SdkFormat, FailureText);
                    break;
                case AdFault.NoFill:
                    Script.NextLoadNoFill(SdkFormat);
                    break;
                case AdFault.InitFailure:
                    Script.InitFails(FailureText, thenSucceedsAfter: 5);
                    break;
            }
        }

        /// <summary>
        /// Faults that do not concern the showing fall through to an ordinary close, so those cells
        /// also prove that the unit works normally after it recovers.
        /// </summary>
        private ScriptedShow ShowScript() => _fault switch
        {
            AdFault.ShowFailure => ScriptedShow.FailsToShow(FailureText),
            AdFault.CloseNeverComes => ScriptedShow.CloseNeverComes(1),
            AdFault.RewardAfterClose0_1 => ScriptedShow.Closes(1).WithRewardAfterClose(0.1),
            AdFault.RewardAfterClose0_3 => ScriptedShow.Closes(1).WithRewardAfterClose(0.3),
            AdFault.NoReward => ScriptedShow.Closes(1).WithoutReward(),
            _ => ScriptedShow.Closes(1),
        };

        /// <summary>Steps until the unit has its ad (checking the fault's own path on the way), or makes sure it never gets one.</summary>
        private void WaitForTheUnit()
        {
            if (_fault is AdFault.LoadFailure or AdFault.NoFill)
            {
                Assert.True(_host.StepUntil(() => Script.LoadRequests(SdkFormat) == 1, 20 * 60), "the unit never loaded");
                Assert.True(_host.StepUntil(() => FailureLogged(), 5 * 60), "the failed load was not reported");
                double failedAt = Now;
                // Twenty seconds is more than the error delay, so a load count still at one proves
                // that the unit gave up instead of retrying late.
                if (!EverReady || (_network == SdkNetwork.Kidoz && _fault == AdFault.NoFill))
                {
                    _host.StepSeconds(ErrorDelay + 5);
                    Assert.Equal(1, Script.LoadRequests(SdkFormat));
                    Assert.False(_adapter.IsReadyForShow(_format));
                    return;
                }

                Assert.True(_host.StepUntil(() => Script.LoadRequests(SdkFormat) == 2, (int)((ErrorDelay + 2) * 60)), "the unit never reloaded");
                // The delay runs from the frame in which the failure was seen in the log, so the
                // second request must come between about 14.96 and 15.04 seconds later.
                Assert.InRange(Now - failedAt, ErrorDelay - Slack, ErrorDelay + Slack);
            }

            Assert.True(_host.StepUntil(() => _adapter.IsReadyForShow(_format), 30 * 60), "the unit never got an ad");
            if (_fault == AdFault.InitFailure)
            {
                if (_network == SdkNetwork.UnityAds)
                {
                    Assert.Contains("Unity Ads Initialization Failed: InternalError - " + FailureText, _host.Log.Infos);
                }

                if (_network == SdkNetwork.Kidoz)
                {
                    Assert.Contains("Kidoz Initialization Failed: " + FailureText, _host.Log.Infos);
                }

                // The SDK start is repeated after the failure, but the unit must be initialised
                // just once; a second line would mean that the retry started it twice.
                Assert.Equal(1, _host.Log.Infos.Count(l => l == Unit + " - Init"));
            }
        }

        /// <summary>
        /// Adapters word an empty answer in two ways, so either line is accepted for either fault.
        /// </summary>
        private bool FailureLogged() => _host.Log.Infos.Any(l => l.StartsWith(Unit + " - OnLoadFail", StringComparison.Ordinal) || l.StartsWith(Unit + " - OnNoOffers", StringComparison.Ordinal));

        private void AssertReloadAfterTheShow(int loadsBefore, double answeredAt)
        {
            int loads = Script.LoadRequests(SdkFormat);
            if (NeedsEmergencyTap)
            {
                // Nothing ever told the unit that its showing ended: it stays busy and does not reload.
                Assert.Equal(loadsBefore, loads);
                return;
            }

            Assert.Equal(loadsBefore + 1, loads);
            // A failed show is followed by the error delay, any other ending by the normal one.
            // Both are measured from the answer to the caller.
            double delay = _fault == AdFault.ShowFailure ? ErrorDelay : NormalDelay;
            // Takes the first load line at or after the answer; the tiny tolerance keeps a line
            // from the same instant. With no such line the result is NaN, which falls outside any
            // range and so fails the check.
            double reloadAt = _lines.Where(l => l.Message == Unit + " - LoadAd" && l.At >= answeredAt - 1e-9).Select(l => l.At).DefaultIfEmpty(double.NaN).First();
            Assert.InRange(reloadAt - answeredAt, delay - Slack, delay + Slack);
        }

        private void StepTo(double time)
        {
            // The tolerance stops rounding in the summed frame times from costing an extra frame.
            // The loop can overshoot the target by up to one frame.
            while (Now < time - 1e-9)
            {
                StepAndWatch();
            }
        }

        private void Tap()
        {
            _host.Input.Tap(new Vector2(_host.Screen.Width / 2f, _host.Screen.Height / 2f));
            // The tap needs a frame to be processed, so one is stepped before the caller looks at
            // the result.
            StepAndWatch();
        }

        private void StepAndWatch() => _host.Step(Frame);

        private static string PriorityIdOf(SdkNetwork network) => network switch
        {
            SdkNetwork.AdMob => "admob",
            SdkNetwork.UnityAds => "unityads_standalone",
            SdkNetwork.Kidoz => "kidoz_standalone",
        };
    }
}
