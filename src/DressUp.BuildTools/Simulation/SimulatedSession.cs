using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Core;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;
using DressUp.Engine.Ui;
using DressUp.Sdk;
using DressUp.Sdk.Ads.Common;
using DressUp.Sdk.Consent;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Simulation;

using Engine = DressUp.Engine.Engine;

/// <summary>What every session of a run shares: read once, never changed while sessions run.</summary>
internal sealed class SessionSetup
{
    public required SimulationProfile Profile { get; init; }

    /// <summary>The packaged content the game reads, read once for every session.</summary>
    public required SharedContent Content { get; init; }

    /// <summary>The text the content server answers for the priority file.</summary>
    public required string PriorityText { get; init; }

    /// <summary>The app settings of the program, with a content server named so that the download is made.</summary>
    public required IReadOnlyDictionary<string, string> Settings { get; init; }

    /// <summary>Where each session's product folders go (one folder per session, deleted after it).</summary>
    public required string FoldersRoot { get; init; }

    public required long Seed { get; init; }
}

/// <summary>
/// One play session: a fresh headless engine on the calling flow with its own stepped clock, the whole composed
/// monetization layer on it, the SDK stand-ins answering as the profile's world does, and a player who resets
/// the doll, asks for rewarded ads, answers the consent form and taps a frozen screen. No window, no sound.
/// </summary>
internal static class SimulatedSession
{
    /// <summary>
    /// The frame step of a simulated session, in seconds of both real and game time. Every wait of the layer is
    /// checked once per frame against the engine's exact clock, so a wait of w seconds ends at the first frame
    /// boundary at or after w, never before and at most one step late.
    /// </summary>
    public const float FRAME_SECONDS = 0.1f;

    /// <summary>How often a child taps a screen that a full-screen ad left frozen.</summary>
    public const double STUCK_TAP_SECONDS = 1.0;

    /// <summary>The content server the simulated devices ask for the priority file.</summary>
    public const string CONTENT_SERVER = "https://content.simulated.invalid";

    public static SessionTally Run(SessionSetup setup, long index)
    {
        SessionTally? tally = null;
        // Each session runs on a flow of its own, so the engine it makes is the current one there and nowhere else.
        ExecutionContext.Run(ExecutionContext.Capture()!.CreateCopy(), _ => tally = RunHere(setup, index), null);
        return tally!;
    }

    /// <summary>A session's seed: the run's seed and the session's index, mixed so neighbours draw unrelated chances.</summary>
    public static int SessionSeed(long seed, long index)
    {
        ulong z = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + (ulong)index + 0x632BE59BD9B4E019UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        int s = (int)(z & 0x7FFFFFFF);
        return s == 0 ? 1 : s;
    }

    private static SessionTally RunHere(SessionSetup setup, long index)
    {
        var modules = AdsImplementations.Modules;
        var random = new Random(SessionSeed(setup.Seed, index));
        var players = setup.Profile.Players;
        var tally = new SessionTally(modules.Count);

        // The player is drawn first, in a fixed order, so a second priority file meets the same players.
        tally.Online = random.NextDouble() < players.OnlineShare;
        bool asked = random.NextDouble() < players.Consent.RequiredShare;
        double answerDraw = random.NextDouble();
        tally.Consent = !asked ? ConsentAnswer.NotAsked
            : answerDraw < players.Consent.Consent ? ConsentAnswer.Consented
            : answerDraw < players.Consent.Consent + players.Consent.DoNotConsent ? ConsentAnswer.Refused
            : ConsentAnswer.Unanswered;
        double answerAfter = players.Consent.AnswerSeconds.Draw(random);
        double sessionSeconds = players.SessionSeconds.Draw(random);
        bool takesRewards = random.NextDouble() < players.RewardedShare;
        double downloadAfter = setup.Profile.PriorityDownload.Latency.Draw(random);
        bool downloadFails = random.NextDouble() < setup.Profile.PriorityDownload.FailureRate;
        int sdkSeed = random.Next(1, int.MaxValue);

        var log = new SimulationLog();
        string folders = Path.Combine(setup.FoldersRoot, "s" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var web = new ScriptedWebRequests();
        var engine = new Engine(new PlatformServices
        {
            Log = log,
            Preferences = new MemoryPreferences(),
            Resources = setup.Content.For(log),
            Folders = new FixedFolders(folders),
            Web = web,
            Reachability = new SettableReachability
            {
                Reachability = tally.Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
            },
            Device = new FakeDeviceInfo(),
            Urls = new RecordingUrlOpener(log),
            Application = new FakeApplication(),
            Settings = new MemorySettings(setup.Settings),
            Clipboard = new MemoryClipboard(),
        });
        try
        {
            web.Clock = () => engine.Time.RealTimeExact;
            web.DefaultResponse = downloadFails
                ? ScriptedResponse.ConnectionError().After(downloadAfter)
                : ScriptedResponse.Text(setup.PriorityText).After(downloadAfter);
            engine.Screen.SetSize(720, 1280);
            var input = new HeadlessInput(engine);

            var runtime = AttachWorld(engine, setup.Profile, modules, tally.Consent, answerAfter, sdkSeed, random);
            using var container = GameComposition.Compose(engine);
            var ads = container.Resolve<AdsService>();
            var player = new Player(engine, input, ads, runtime, modules, tally, random, players, takesRewards);
            int frames = (int)Math.Ceiling(sessionSeconds / FRAME_SECONDS);
            for (int frame = 0; frame < frames; frame++)
            {
                player.BeforeFrame(frame);
                input.BeforeFrame();
                engine.Step(FRAME_SECONDS);
                player.AfterFrame();
            }

            tally.Frames = frames;
            player.Finish();
            tally.ErrorLines = log.Errors;
        }
        finally
        {
            engine.Dispose();
            TryDelete(folders);
        }

        return tally;
    }

    private static SdkRuntime AttachWorld(Engine engine, SimulationProfile profile, IReadOnlyList<PastelPaw.Monetization.Adapters.AdapterModule> modules,
        ConsentAnswer consent, double answerAfter, int sdkSeed, Random random)
    {
        var settings = SdkSettings.Deterministic();
        settings.Seed = sdkSeed;
        settings.Consent.Region = consent == ConsentAnswer.NotAsked ? ConsentRegion.Other : ConsentRegion.EEA;
        settings.Consent.CallbackThread = SdkCallbackThread.Main;
        foreach (var module in modules)
        {
            var network = module.StandIn.SettingsIn(settings);
            var p = NetworkOf(profile, module.PriorityId);
            network.CallbackThread = SdkCallbackThread.Main;
            network.InitLatency = SdkLatency.Fixed(p.InitLatency.Draw(random));
            network.InitFailureRate = p.InitFailureRate;
        }

        var runtime = SdkRuntime.Attach(engine, settings);
        foreach (var module in modules)
        {
            var script = runtime.Script.For(module.StandIn);
            script.CallbackThread = SdkCallbackThread.Main;
            script.Standing = new SimulatedNetwork(NetworkOf(profile, module.PriorityId), profile.Players, new Random(random.Next()));
        }

        runtime.Script.Consent.CallbackThread = SdkCallbackThread.Main;
        switch (consent)
        {
            case ConsentAnswer.Consented:
                runtime.Script.Consent.NextFormAnswer(ConsentChoice.Consent, personalized: true, after: answerAfter);
                break;
            case ConsentAnswer.Refused:
                runtime.Script.Consent.NextFormAnswer(ConsentChoice.DoNotConsent, after: answerAfter);
                break;
            case ConsentAnswer.NotAsked or ConsentAnswer.Unanswered:
                break;
        }

        return runtime;
    }

    internal static NetworkProfile NetworkOf(SimulationProfile profile, string key) =>
        profile.Networks.TryGetValue(key, out var p) ? p : DefaultNetwork;

    private static readonly NetworkProfile DefaultNetwork = new();

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A folder left behind in the run's temporary root costs nothing but space; the run removes the root.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The simulated player, and the bookkeeping of which network each full-screen ad came from.</summary>
    private sealed class Player
    {
        private const int BANNER = 0;
        private const int INTERSTITIAL = 1;
        private const int REWARD = 2;

        private readonly Engine _engine;
        private readonly HeadlessInput _input;
        private readonly AdsService _ads;
        private readonly IReadOnlyList<PastelPaw.Monetization.Adapters.AdapterModule> _modules;
        private readonly NetworkScript[] _scripts;
        private readonly AdNetworkCore[] _cores;
        private readonly SessionTally _tally;
        private readonly Random _random;
        private readonly PlayersProfile _players;
        private readonly bool _takesRewards;
        private readonly int[] _showsBefore;

        // Per network (the backfill last): how many frames its banner has been on screen without a break, 0 when off.
        private readonly long[] _bannerStretch;
        private double _nextReset;
        private double _nextReward = double.PositiveInfinity;
        private double _nextStuckTap;
        private int _emergencySeen;
        private double _frozenSince = double.NaN;
        private readonly SdkRuntime _runtime;

        // The full-screen ad on screen: its format and, once known, its network (-1 until the frame after the show).
        private int _format = -1;
        private int _network = -1;
        private bool _attributing;
        private Holder? _reward;

        public Player(Engine engine, HeadlessInput input, AdsService ads, SdkRuntime runtime,
            IReadOnlyList<PastelPaw.Monetization.Adapters.AdapterModule> modules, SessionTally tally, Random random, PlayersProfile players, bool takesRewards)
        {
            _engine = engine;
            _runtime = runtime;
            _input = input;
            _ads = ads;
            _modules = modules;
            _tally = tally;
            _random = random;
            _players = players;
            _takesRewards = takesRewards;
            _scripts = new NetworkScript[modules.Count];
            _cores = new AdNetworkCore[modules.Count];
            for (int i = 0; i < modules.Count; i++)
            {
                _scripts[i] = runtime.Script.For(modules[i].StandIn);
                _cores[i] = modules[i].StandIn.CoreIn(runtime);
            }

            _showsBefore = new int[modules.Count];
            _bannerStretch = new long[modules.Count + 1];
            _nextReset = players.ResetEverySeconds.Draw(random);
            if (takesRewards)
            {
                _nextReward = players.RewardedEverySeconds.Draw(random);
            }
        }

        public void BeforeFrame(int frame)
        {
            double now = _engine.Time.RealTimeExact;
            if (now >= _nextReset)
            {
                _nextReset = now + _players.ResetEverySeconds.Draw(_random);
                Ask(INTERSTITIAL, frame);
            }

            if (now >= _nextReward)
            {
                _nextReward = now + _players.RewardedEverySeconds.Draw(_random);
                Ask(REWARD, frame);
            }

            if (_format >= 0)
            {
                TapWhatTheChildWould(now);
            }
        }

        public void AfterFrame()
        {
            if (_attributing)
            {
                _attributing = false;
                _network = _modules.Count;
                var sdkFormat = SimulationFormats.SdkFormats[_format];
                for (int i = 0; i < _scripts.Length; i++)
                {
                    if (_scripts[i].ShowRequests(sdkFormat) > _showsBefore[i])
                    {
                        _network = i;
                        break;
                    }
                }

                _tally.NetworkShowed[_network] = true;
                if (_modules.Count == _network)
                {
                    _tally.Shows[_network, _format]++;
                }

                if (_reward is not null)
                {
                    _reward.Network = _network;
                }
            }

            int emergencies = ((SimulationLog)_engine.Log).EmergencyLines;
            if (emergencies > _emergencySeen)
            {
                _tally.EmergencyCloses[Math.Max(0, _network), Math.Max(0, _format)] += emergencies - _emergencySeen;
                _emergencySeen = emergencies;
            }

            if (_format >= 0 && !_ads.IsAnyFullscreenAdsShowing())
            {
                _format = -1;
                _network = -1;
            }

            WatchBanners();
        }

        /// <summary>
        /// A banner impression is a banner coming on screen, read where the player sees it: the stand-ins' strips and
        /// the in-house banner window. A banner on screen at a frame's end is counted for that whole frame.
        /// </summary>
        private void WatchBanners()
        {
            for (int n = 0; n < _bannerStretch.Length; n++)
            {
                bool onScreen = n < _modules.Count
                    ? _runtime.Inspect.IsBannerOnScreen(_modules[n].StandIn)
                    : _ads._crossPromoAdsView?.IsWindowActive(AdsType.Banner) ?? false;
                if (!onScreen)
                {
                    _bannerStretch[n] = 0;
                    continue;
                }

                if (_bannerStretch[n] == 0)
                {
                    _tally.Shows[n, BANNER]++;
                }

                _bannerStretch[n]++;
                _tally.FramesOnScreen[n, BANNER]++;
                if (_bannerStretch[n] > _tally.LongestOnScreen[n, BANNER])
                {
                    _tally.LongestOnScreen[n, BANNER] = _bannerStretch[n];
                }
            }
        }

        public void Finish()
        {
            for (int i = 0; i < _cores.Length; i++)
            {
                foreach (var unit in _cores[i].Units())
                {
                    int f = FormatIndex(unit.Format);
                    if (f < 0)
                    {
                        continue;
                    }

                    _tally.Requests[i, f] += unit.Loads;
                    _tally.Fills[i, f] += unit.Fills;
                    if (f != BANNER)
                    {
                        // A banner's impressions are counted on screen; the unit's count is of full-screen showings.
                        _tally.Shows[i, f] += unit.Shows;
                    }
                }
            }
        }

        private static int FormatIndex(SdkAdFormat format)
        {
            for (int i = 0; i < SimulationFormats.SdkFormats.Count; i++)
            {
                if (SimulationFormats.SdkFormats[i] == format)
                {
                    return i;
                }
            }

            return -1;
        }

        private void Ask(int format, int frame)
        {
            _tally.Asked[format]++;
            bool before = _ads.IsAnyFullscreenAdsShowing();
            var sdkFormat = SimulationFormats.SdkFormats[format];
            for (int i = 0; i < _scripts.Length; i++)
            {
                _showsBefore[i] = _scripts[i].ShowRequests(sdkFormat);
            }

            Holder? holder = null;
            if (format == INTERSTITIAL)
            {
                _ads.ShowInterstitial(null);
            }
            else
            {
                holder = new Holder();
                var tally = _tally;
                var h = holder;
                _ads.ShowReward(rewarded =>
                {
                    if (h.Shown && !rewarded)
                    {
                        tally.RewardsLost[Math.Max(0, h.Network), REWARD]++;
                    }
                });
            }

            if (before || !_ads.IsAnyFullscreenAdsShowing())
            {
                return;
            }

            _tally.Shown[format]++;
            if (format == INTERSTITIAL && _tally.FirstInterstitialFrame < 0)
            {
                _tally.FirstInterstitialFrame = frame;
            }

            if (holder is not null)
            {
                holder.Shown = true;
            }

            _reward = holder;
            _format = format;
            _network = -1;
            _attributing = true;
            _nextStuckTap = 0;
            _frozenSince = double.NaN;
        }

        private void TapWhatTheChildWould(double now)
        {
            // The in-house window is closed with its own button once it offers one.
            var view = _ads._crossPromoAdsView;
            if (view is not null)
            {
                var windows = view.AdsWindows;
                for (int i = 0; i < windows.Count; i++)
                {
                    if (windows[i] is CrossPromoAdsWindowFullScreen { IsClosable: true } w && w.SceneObject.ActiveInHierarchy && w._closeButton is not null)
                    {
                        _input.Tap(((RectTransform)w._closeButton.Transform).GetScreenRect().Center);
                        return;
                    }
                }
            }

            // A network's ad that left the screen without its close leaves the game frozen: once it has been so for a
            // moment (a close report is on its way for a frame or two), the child taps it, and again while it stays.
            bool frozen = !(view?.IsWindowActive(AdsType.Interstitial) ?? false) && !(view?.IsWindowActive(AdsType.Reward) ?? false)
                && _runtime.Inspect.FullScreenAd is null;
            if (!frozen)
            {
                _frozenSince = double.NaN;
                return;
            }

            if (double.IsNaN(_frozenSince))
            {
                _frozenSince = now;
            }

            if (now - _frozenSince + 1e-9 >= STUCK_TAP_SECONDS && now + 1e-9 >= _nextStuckTap)
            {
                _nextStuckTap = now + STUCK_TAP_SECONDS;
                _input.Tap(new Vector2(360, 640));
            }
        }
    }

    private sealed class Holder
    {
        public bool Shown;
        public int Network = -1;
    }
}
