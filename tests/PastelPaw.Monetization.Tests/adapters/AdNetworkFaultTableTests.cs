/*
 * Drives ad networks through scripted faults inside a fully composed headless game and checks what
 * the caller, the log and the clock show. Cells generates the combinations of network, format and
 * fault, and each one gets its own Cell, whose constructor prepares the host, the SDK script and
 * the container in a fixed order. RunBanner or RunFullScreen then waits for the unit, shows the ad
 * and checks timing and answers, and AssertHealthy checks what must hold whatever the fault was.
 * Log texts are part of the contract here: reload times, pauses and thread use are read from
 * recorded lines, so rewording a message in an adapter or in the service can break these tests.
 */
using System.Collections.Concurrent;
using System.Numerics;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Adapters;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Tests.Shell;
using DressUp.Sdk;
using DressUp.Sdk.Ads;
using DressUp.Sdk.Consent;
using PastelPaw.Monetization.Tests.Adapters.Pebble;

namespace PastelPaw.Monetization.Tests.Adapters;

/// <summary>What goes wrong in a cell of the fault table.</summary>
public enum AdFault
{
    LoadFailure,
    NoFill,
    ShowFailure,
    CloseNeverComes,
    /// <summary>
    /// Has no case of its own in ShowScript: the plain closing show is used, and ExpectedReward
    /// demands true for it.
    /// </summary>
    RewardBeforeClose,
    RewardAfterClose0_1,
    RewardAfterClose0_3,
    NoReward,
    InitFailure,
    CallbacksOnWorkerThread,
    OfflineThenOnline,
    CloseAfterTheTap,
}

/// <summary>
/// Every network × format × fault through the game's real composition (the installer, the advertising
/// service, the remote priority, the cross-promotion backfill): the caller hears exactly once (after the
/// emergency tap where the close never comes), game sound is paused and resumed in balance, units reload
/// after the configured delays, nothing escapes into the frame loop, and adapter state is touched on the
/// main thread only. Where networks differ, each is held to its own module's answers; the networks are this build's
/// and Pebble, a network of this assembly alone, attached to each cell's run.
/// </summary>
public class AdNetworkFaultTableTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Two and a half frames, about 0.042 s, since events are only noticed at frame ends and
    /// several steps may add a frame each.
    /// </summary>
    private const double Slack = 2.5 * Frame;
    /// <summary>
    /// Seconds from the end of a showing to the unit's next load; ErrorDelay takes its place after
    /// a failed load or a failed show.
    /// </summary>
    private const float NormalDelay = 1;
    private const float ErrorDelay = 15;
    /// <summary>
    /// Given to the script as the failure's reason and looked for again in the log, which shows
    /// that the reason travels through the adapter.
    /// </summary>
    private const string FailureText = "Scripted failure";
    // The close of a late-closing ad comes this long after the ad left the screen: after the emergency tap at 10 s.
    private const double LateCloseDelay = 11;

    /// <summary>
    /// Cells carry just the PriorityId and look the module up again with Single, so these ids must
    /// be unique.
    /// </summary>
    private static readonly AdapterModule[] Networks = [.. AdsImplementations.Modules, PebbleModule.Instance];

    /// <summary>
    /// Yields ids and enum values, not modules, so each cell is named by simple values in the test
    /// list.
    /// </summary>
    public static IEnumerable<object[]> Cells()
    {
        foreach (var network in Networks)
        {
            foreach (var format in new[] { AdsType.Banner, AdsType.Interstitial, AdsType.Reward })
            {
                foreach (var fault in Enum.GetValues<AdFault>())
                {
                    if (Applies(network, format, fault))
                    {
                        yield return [network.PriorityId, format, fault];
                    }
                }
            }
        }
    }

    /// <summary>
    /// Guards against cells vanishing unnoticed when Applies or the network list changes. A banner
    /// keeps load failure, no fill, init failure, worker callbacks and offline start; an
    /// interstitial adds show failure and the missing close; a reward takes all twelve. That makes
    /// 4 × 24 + 1 = 97.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryMeaningfulCell()
    {
        // 4 networks × (banner: 5 faults, +1 show failure for Kidoz; interstitial: 7; reward: 12).
        Assert.Equal((4 * (5 + 7 + 12)) + 1, Cells().Count());
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void EveryFaultEndsWellForTheCaller(string network, AdsType format, AdFault fault)
    {
        using var cell = new Cell(Networks.Single(n => n.PriorityId == network), format, fault);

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
    /// Drops combinations without meaning: reward timing needs a reward ad, a banner has no close
    /// to wait for, and a banner's show failure counts only where the network's answers say it can
    /// happen.
    /// </summary>
    private static bool Applies(AdapterModule network, AdsType format, AdFault fault) => fault switch
    {
        AdFault.CloseAfterTheTap => format == AdsType.Reward,
        AdFault.RewardBeforeClose or AdFault.RewardAfterClose0_1 or AdFault.RewardAfterClose0_3 or AdFault.NoReward => format == AdsType.Reward,
        AdFault.CloseNeverComes => format != AdsType.Banner,
        AdFault.ShowFailure => format != AdsType.Banner || network.FaultAnswers.BannerShowCanFail,
        _ => true,
    };

    private sealed class Cell : IDisposable
    {
        private readonly AdapterModule _network;
        private readonly AdsType _format;
        private readonly AdFault _fault;
        private readonly HeadlessHost _host;
        private readonly DiContainer _container;
        private readonly SdkRuntime _sdk;
        private readonly IAdsService _service;
        private readonly IAdsImplementation _adapter;
        private readonly ConcurrentQueue<(string Message, int Thread, double At)> _lines = new();
        private readonly int _mainThread;

        /// <summary>
        /// The order matters. The settings, the scripted priority answer and the reachability are
        /// in place before the SDK is attached, and the fault is scripted after that, because
        /// Script is reached through _sdk, but before Compose brings the advertising service to
        /// life.
        /// </summary>
        public Cell(AdapterModule network, AdsType format, AdFault fault)
        {
            _network = network;
            _format = format;
            _fault = fault;
            // The constructing thread is also the one that steps the host, so it is the main
            // thread that callbacks are compared with later.
            _mainThread = Environment.CurrentManagedThreadId;

            _host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder.Path });
            _host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
            _host.Settings.Set(AppSettings.ContentServer, "https://content.pastelpaw.invalid");
            // Each line is kept with its thread and engine time, for the thread check in
            // AssertHealthy and the reload timing. The queue is concurrent because lines may
            // arrive from a worker thread.
            _host.Log.LineWritten += line => _lines.Enqueue((line.Message, Environment.CurrentManagedThreadId, _host.Engine.Time.RealTimeExact));
            // The remote priority list names only the network under test, so the service prefers
            // it over the others.
            _host.Web.SetResponse(
                "https://content.pastelpaw.invalid/ads/ads.php?id=com.pastelpaw.dressupdolls&store=gp",
                ScriptedResponse.Text("{\"ads_priority\": [\"" + network.PriorityId + "\"]}"));
            if (fault == AdFault.OfflineThenOnline)
            {
                _host.Reachability.Reachability = NetworkReachability.NotReachable;
            }

            var settings = SdkSettings.Deterministic();
            var thread = fault == AdFault.CallbacksOnWorkerThread ? SdkCallbackThread.Worker : SdkCallbackThread.Main;
            // The callback thread is set for every network, not just the one under test, since all
            // of them are attached in each cell.
            foreach (var each in Networks)
            {
                each.StandIn.SettingsIn(settings).CallbackThread = thread;
            }

            settings.Consent.CallbackThread = thread;
            _sdk = SdkRuntime.Attach(_host.Engine, settings, [PebbleNetwork.Instance]);
            RunAdapters.Attach(_host.Engine, [PebbleModule.Instance]);
            // A choice stored by an earlier run: AdMob may start (it waits for the status "obtained").
            _sdk.Inspect.StoreConsentChoice(ConsentChoice.Consent, personalized: true);
            ScriptFault();

            _container = GameComposition.Compose(_host.Engine);
            _service = _container.Resolve<IAdsService>();
            _adapter = _container.Resolve<IAdsDebugInfo>().Implementations.Single(a => a.PriorityId == network.PriorityId);
            if (fault == AdFault.OfflineThenOnline)
            {
                // Three seconds offline must not bring a single init request; only then does the
                // connection return, and the run methods expect a normal course from there.
                _host.StepSeconds(3);
                Assert.Equal(0, Script.InitRequests);
                _host.Reachability.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }

        private NetworkScript Script => _sdk.Script.For(_network.StandIn);

        private AdapterFaultAnswers Answers => _network.FaultAnswers;

        private SdkAdFormat SdkFormat => _format switch
        {
            AdsType.Banner => SdkAdFormat.Banner,
            AdsType.Interstitial => SdkAdFormat.Interstitial,
            AdsType.RewardedInterstitial => SdkAdFormat.RewardedInterstitial,
            _ => SdkAdFormat.Rewarded,
        };

        private double Now => _host.Engine.Time.RealTimeExact;

        /// <summary>
        /// The prefix of the unit's log lines, such as the adapter's ImplId followed by ' -
        /// Reward'. It is matched literally against messages, so it has to follow the adapters'
        /// wording.
        /// </summary>
        private string Unit => _adapter.ImplId + " - " + (_format == AdsType.Banner ? "Banner" : _format == AdsType.Interstitial ? "Interstitial" : _format == AdsType.Reward ? "Reward" : "RewardedInterstitial");

        /// <summary>Whether the network's unit ever gets an ad in this cell.</summary>
        private bool EverReady => !(_fault is AdFault.LoadFailure or AdFault.NoFill && !Answers.BannerReloadsAfterFailedLoad && _format == AdsType.Banner)
            && !(_fault == AdFault.NoFill && !Answers.ReloadsAfterNoFill);

        /// <summary>
        /// Takes one interstitial or reward ad from waiting to reload: script the show, start it,
        /// get the answer (by taps if no close will come), then run on to catch a second answer or
        /// a surplus load.
        /// </summary>
        public void RunFullScreen()
        {
            WaitForTheUnit();
            // Some networks do not reload after certain failures. Such a unit stays empty, so the
            // cell ends once the service agrees that it has no real ad.
            if (!EverReady)
            {
                Assert.False(_service.IsReadyForShow_RealAd(_format));
                return;
            }

            // The script must be queued before the show call, and the load count taken before it,
            // so that the reload can be measured as exactly one more.
            Script.NextShow(SdkFormat, ShowScript());
            int loadsBefore = Script.LoadRequests(SdkFormat);
            var calls = new ConcurrentQueue<(bool Result, int Thread, double At)>();
            double shownAt = Now;
            if (_format == AdsType.Interstitial)
            {
                // An interstitial's callback carries no result; false just fills the slot and is
                // not compared later.
                _service.ShowInterstitial(() => calls.Enqueue((false, Environment.CurrentManagedThreadId, Now)));
            }
            else if (_format == AdsType.Reward)
            {
                _service.ShowReward(r => calls.Enqueue((r, Environment.CurrentManagedThreadId, Now)));
            }
            else
            {
                _service.ShowRewardedInterstitial(r => calls.Enqueue((r, Environment.CurrentManagedThreadId, Now)));
            }

            // Checked before any further step: the pause and the showing flag must be in force as
            // soon as the show call returns.
            Assert.True(_host.Engine.AudioPaused);
            Assert.True(_service.IsAnyFullscreenAdsShowing());

            if (NeedsEmergencyTap)
            {
                // The emergency tap counts only from 10 seconds on. A tap at about 9 must leave
                // the caller unanswered and the sound paused; one just after 10.1 must bring the
                // answer within ten frames.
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

            // This fault legitimately brings two answers, so it leaves before the single-answer
            // checks below.
            if (_fault == AdFault.CloseAfterTheTap)
            {
                RunTheLateClose(calls, loadsBefore);
                return;
            }

            (bool result, int thread, double at) = calls.Single();
            // Running 18 seconds goes past both the 1 s and the 15 s delay, so a second callback
            // or a surplus load would have time to appear.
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

        // The tap answered first, before the reward: the close that comes after it brings the reward, once.
        private void RunTheLateClose(ConcurrentQueue<(bool Result, int Thread, double At)> calls, int loadsBefore)
        {
            // At this point only the tap has answered, and with false, because the reward was not
            // yet known.
            Assert.Equal([false], calls.Select(c => c.Result));
            Assert.False(_host.Engine.AudioPaused);
            // The limit is (11 + 2) × 60 = 780 frames, enough for the late close to arrive after
            // the tap.
            Assert.True(_host.StepUntil(() => calls.Count == 2, (int)((LateCloseDelay + 2) * 60)), "the late reward never reached the caller");
            double closedAt = calls.Last().At;
            _host.StepSeconds(ErrorDelay + 3);

            Assert.Equal([false, true], calls.Select(c => c.Result));
            Assert.All(calls, c => Assert.Equal(_mainThread, c.Thread));
            Assert.Contains("AdsService: late reward of " + _format + " from " + _adapter.ImplId + " delivered", _host.Log.Infos);
            Assert.False(_service.IsAnyFullscreenAdsShowing());
            // Only the real close may trigger a reload; a load started by the tap as well would
            // make this two.
            Assert.Equal(loadsBefore + 1, Script.LoadRequests(SdkFormat));
            // Finds the first load line at or after the close, with 1e-9 for rounding. If there is
            // none the value is NaN, which sorts below every number and so fails the range check.
            double reloadAt = _lines.Where(l => l.Message == Unit + " - LoadAd" && l.At >= closedAt - 1e-9).Select(l => l.At).DefaultIfEmpty(double.NaN).First();
            Assert.InRange(reloadAt - closedAt, NormalDelay - Slack, NormalDelay + Slack);
        }

        /// <summary>
        /// Banners have no caller to answer, so the outcome is read from the service, the adapter
        /// and the list of banners the SDK is showing.
        /// </summary>
        public void RunBanner()
        {
            WaitForTheUnit();
            if (!EverReady)
            {
                // Twelve seconds leave room for the periodic check to run, and the network's
                // banner must still not come up.
                _host.StepSeconds(12);
                Assert.False(_adapter.IsExecutionNow(AdsType.Banner));
                Assert.DoesNotContain(_sdk.Inspect.Banners, b => b.Label.StartsWith(NetworkName, StringComparison.Ordinal));
                return;
            }

            if (_fault == AdFault.ShowFailure)
            {
                // Queued once the unit has its ad and before the service switches over to it, so
                // the failure strikes that first show.
                Script.NextShow(SdkAdFormat.Banner, ScriptedShow.FailsToShow(FailureText));
            }

            // The backfill's banner is up first; the periodic check puts the network's banner in its place.
            Assert.True(_host.StepUntil(() => _adapter.IsExecutionNow(AdsType.Banner), 15 * 60), "the network's banner never replaced the backfill");
            _host.StepFrames(3);
            Assert.True(_service.IsBannerShowed);
            // The service must report the size of the network's banner and not that of the
            // backfill it replaced.
            Assert.Equal(_adapter.GetBannerSize(), _service.GetBannerSize());

            // With a failed show the adapter still counts as executing and the service still
            // reports a banner, yet the SDK has none on screen. The failure is visible in the log
            // line.
            if (_fault == AdFault.ShowFailure)
            {
                Assert.Contains(Unit + " - OnShowFail: '" + FailureText + "'", _host.Log.Infos);
                Assert.DoesNotContain(_sdk.Inspect.Banners, b => b.Label.StartsWith(NetworkName, StringComparison.Ordinal));
                return;
            }

            var banner = _sdk.Inspect.Banners.Single(b => b.Label.StartsWith(NetworkName, StringComparison.Ordinal));
            // A network may reserve extra height around its banner; the size the service reports
            // must include it, while the width stays the banner's own.
            var expected = banner.SizeInPixels + new Vector2(0, Answers.BannerExtraHeight);
            Assert.Equal(expected, _service.GetBannerSize());
            Assert.Equal(_host.Screen.Width, banner.SizeInPixels.X);
        }

        /// <summary>
        /// Checks what holds for every cell whatever the fault, and must run after the scenario
        /// because it reads the whole log.
        /// </summary>
        public void AssertHealthy()
        {
            Assert.Equal(0, _host.Engine.UnhandledExceptionCount);
            var adapters = _container.Resolve<IAdsDebugInfo>().Implementations.Where(a => Networks.Any(n => n.PriorityId == a.PriorityId)).ToList();
            // Confirms that every network's adapter was found, since a missing one would silently
            // drop out of the name checks below.
            Assert.Equal(Networks.Length, adapters.Count);
            string[] networkNames = [.. adapters.Select(a => a.ImplId)];
            // Scripted failures are expected as info lines, so an error line that starts with a
            // network's or the service's name means that a fault was handled badly.
            Assert.DoesNotContain(_host.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal)
                || e.StartsWith("AdsService", StringComparison.Ordinal)
                || networkNames.Any(n => e.StartsWith(n, StringComparison.Ordinal)));
            // The service would absorb a second close report; an adapter that sends one is still at fault.
            Assert.DoesNotContain(_host.Log.Infos, l => l.StartsWith("AdsService: late close", StringComparison.Ordinal));
            int pauses = _host.Log.Infos.Count(l => l == "AdsService: audio pause = TRUE");
            int resumes = _host.Log.Infos.Count(l => l == "AdsService: audio pause = FALSE");
            // Equal counts also cover cells without a full-screen show, where both may be zero;
            // the flag below shows that the last change was a resume.
            Assert.Equal(pauses, resumes);
            Assert.False(_host.Engine.AudioPaused);
            string[] prefixes = [.. networkNames, .. Networks.Select(n => n.StandIn.DisplayName), .. adapters.Select(a => a.GetType().Name), "AdsService"];
            // The thread of a log line serves as evidence of where the code ran. With worker
            // callbacks, a line starting with an adapter's, network's or service's name from any
            // other thread means the call was not moved to the main thread first.
            Assert.Empty(_lines.Where(l => l.Thread != _mainThread && prefixes.Any(p => l.Message.StartsWith(p, StringComparison.Ordinal))).Select(l => l.Message));
        }

        public void Dispose()
        {
            // The container goes first because its services were composed on the host's engine.
            _container.Dispose();
            _host.Dispose();
        }

        private string NetworkName => _network.StandIn.DisplayName;

        /// <summary>
        /// Lists the shows that bring no close in time: the two close faults, and a failed show on
        /// networks that report nothing about it.
        /// </summary>
        private bool NeedsEmergencyTap => _fault is AdFault.CloseNeverComes or AdFault.CloseAfterTheTap || (_fault == AdFault.ShowFailure && Answers.ShowFailureIsSilent);

        /// <summary>
        /// A late reward counts if it comes within the network's grace. With a grace of 0.2 s, the
        /// report after 0.1 s gives true and the one after 0.3 s gives false; a grace of 0 gives
        /// true for both.
        /// </summary>
        private bool ExpectedReward => _fault switch
        {
            AdFault.ShowFailure or AdFault.CloseNeverComes or AdFault.NoReward => false,
            // A network that decides at the close (no grace) tells the reward by the completion state, not by a
            // separate event; the others count a report that comes within their grace.
            AdFault.RewardAfterClose0_1 or AdFault.RewardAfterClose0_3 => LateRewardWait == 0 || RewardDelayOf(_fault) <= LateRewardWait,
            _ => true,
        };

        private float LateRewardWait => _network.Delays(null).LateRewardWait;

        /// <summary>
        /// These values must match the delays that ShowScript passes to WithRewardAfterClose, or
        /// the expectation and the script drift apart.
        /// </summary>
        private static double RewardDelayOf(AdFault fault) => fault == AdFault.RewardAfterClose0_1 ? 0.1 : 0.3;

        /// <summary>
        /// Scripts only the faults that strike before a show. Show faults are queued by ShowScript,
        /// while thread and reachability are handled in the constructor.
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
                    // The first init fails and a later one can succeed after 5 seconds, so the
                    // unit is still expected to get its ad.
                    Script.InitFails(FailureText, thenSucceedsAfter: 5);
                    break;
            }
        }

        /// <summary>
        /// Faults that concern loading, init, threads or the connection get an ordinary show that
        /// closes after 1 second, which proves that the unit works normally once the fault is over.
        /// </summary>
        private ScriptedShow ShowScript() => _fault switch
        {
            AdFault.ShowFailure => ScriptedShow.FailsToShow(FailureText),
            AdFault.CloseNeverComes => ScriptedShow.CloseNeverComes(1),
            AdFault.CloseAfterTheTap => ScriptedShow.ClosesLate(1, LateCloseDelay),
            AdFault.RewardAfterClose0_1 => ScriptedShow.Closes(1).WithRewardAfterClose(0.1),
            AdFault.RewardAfterClose0_3 => ScriptedShow.Closes(1).WithRewardAfterClose(0.3),
            AdFault.NoReward => ScriptedShow.Closes(1).WithoutReward(),
            _ => ScriptedShow.Closes(1),
        };

        /// <summary>Steps until the unit has its ad (checking the fault's own path on the way), or makes sure it never gets one.</summary>
        private void WaitForTheUnit()
        {
            // For a scripted load fault, the first request must fail and be reported, and the
            // clock for the reload delay starts at that report.
            if (_fault is AdFault.LoadFailure or AdFault.NoFill)
            {
                Assert.True(_host.StepUntil(() => Script.LoadRequests(SdkFormat) == 1, 20 * 60), "the unit never loaded");
                Assert.True(_host.StepUntil(() => FailureLogged(), 5 * 60), "the failed load was not reported");
                double failedAt = Now;
                if (!EverReady)
                {
                    // Waits 20 seconds, past the 15 s error delay, so a reload that should not
                    // happen would raise the request count to 2.
                    _host.StepSeconds(ErrorDelay + 5);
                    Assert.Equal(1, Script.LoadRequests(SdkFormat));
                    Assert.False(_adapter.IsReadyForShow(_format));
                    return;
                }

                Assert.True(_host.StepUntil(() => Script.LoadRequests(SdkFormat) == 2, (int)((ErrorDelay + 2) * 60)), "the unit never reloaded");
                // The second request must come 15 s after the reported failure, give or take the
                // slack.
                Assert.InRange(Now - failedAt, ErrorDelay - Slack, ErrorDelay + Slack);
            }

            Assert.True(_host.StepUntil(() => _adapter.IsReadyForShow(_format), 30 * 60), "the unit never got an ad");
            if (_fault == AdFault.InitFailure)
            {
                // Networks whose answers give no line for a failed init skip this check; for the
                // others the line must end with the scripted reason.
                if (Answers.InitFailureLine is { } line)
                {
                    Assert.Contains(line + FailureText, _host.Log.Infos);
                }

                // The unit may be initialised just once, even though the network's own init was
                // tried again.
                Assert.Equal(1, _host.Log.Infos.Count(l => l == Unit + " - Init"));
            }
        }

        /// <summary>
        /// Accepts either wording, since a network may report an empty answer as no offers instead
        /// of as a failed load.
        /// </summary>
        private bool FailureLogged() => _host.Log.Infos.Any(l => l.StartsWith(Unit + " - OnLoadFail", StringComparison.Ordinal) || l.StartsWith(Unit + " - OnNoOffers", StringComparison.Ordinal));

        /// <summary>
        /// Expects exactly one reload, counted from the moment the caller was answered: after 15 s
        /// if the show failed, otherwise after 1 s.
        /// </summary>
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
            double delay = _fault == AdFault.ShowFailure ? ErrorDelay : NormalDelay;
            double reloadAt = _lines.Where(l => l.Message == Unit + " - LoadAd" && l.At >= answeredAt - 1e-9).Select(l => l.At).DefaultIfEmpty(double.NaN).First();
            Assert.InRange(reloadAt - answeredAt, delay - Slack, delay + Slack);
        }

        private void StepTo(double time)
        {
            // The tolerance keeps rounding from adding a frame when the clock has in effect
            // reached the target; an overshoot is at most about one frame.
            while (Now < time - 1e-9)
            {
                StepAndWatch();
            }
        }

        private void Tap()
        {
            // Taps the middle of the screen and then steps once, so the input is processed before
            // the caller goes on.
            _host.Input.Tap(new Vector2(_host.Screen.Width / 2f, _host.Screen.Height / 2f));
            StepAndWatch();
        }

        /// <summary>
        /// Passes the frame length explicitly, so the timed waits advance by exactly 1/60 s per
        /// step.
        /// </summary>
        private void StepAndWatch() => _host.Step(Frame);
    }
}
