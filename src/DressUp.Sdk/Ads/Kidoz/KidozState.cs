/*
 * Keeps the Kidoz state of one runtime and turns the network core's answers into text events for
 * subscribed handlers. Initialize, LoadFullScreen and LoadBanner hand their work to the network
 * core, whose answers set the loaded flags and fire events. A show needs the matching flag:
 * ShowFullScreen uses it up, while ShowBanner leaves it set. The handler table, the flags and the
 * banner position share one lock, which is released before handlers run. Load and initialisation
 * answers call Invoke directly; the other paths report through Raise.
 */
using DressUp.Engine;

namespace DressUp.Sdk.Ads.Kidoz;

/// <summary>
/// The numeric values index the handler table, so they must run from 0 without gaps: the table has
/// as many slots as there are members, and a larger explicit value would fall outside it.
/// </summary>
internal enum KidozEvent
{
    InitSuccess,
    InitError,
    InterstitialReady,
    InterstitialLoadFailed,
    InterstitialNoOffers,
    InterstitialOpened,
    InterstitialClosed,
    RewardedReady,
    RewardedLoadFailed,
    RewardedNoOffers,
    RewardedOpened,
    RewardedClosed,
    RewardedVideoStarted,
    RewardDone,
    BannerReady,
    BannerLoadError,
    BannerNoOffers,
    BannerShowError,
    BannerClosed,
}

/// <summary>The Kidoz stand-in's state inside one runtime.</summary>
internal sealed class KidozState
{
    private readonly SdkRuntime _runtime;
    private readonly object _gate = new();
    /// <summary>
    /// One multicast delegate per event, at the event's numeric value; a slot is null while nobody
    /// listens.
    /// </summary>
    private readonly Action<string>?[] _handlers = new Action<string>?[Enum.GetValues<KidozEvent>().Length];
    private readonly BannerPresence _banner;
    private bool _interstitialLoaded;
    private bool _rewardedLoaded;
    private bool _bannerLoaded;
    private KidozBannerPosition _bannerPosition = KidozBannerPosition.BOTTOM_CENTER;

    public KidozState(SdkRuntime runtime)
    {
        _runtime = runtime;
        _banner = new BannerPresence("Kidoz", BannerAnchor.Bottom, default);
    }

    public string? PublisherId { get; private set; }

    public string? SecurityToken { get; private set; }

    public KidozBannerPosition BannerPosition
    {
        get { lock (_gate)
            {
                return _bannerPosition;
            }
        }
    }

    public bool IsBannerVisible => _banner.Visible;

    private AdNetworkCore Network => _runtime.Kidoz;

    public void Add(KidozEvent e, Action<string>? handler)
    {
        lock (_gate)
        {
            _handlers[(int)e] += handler;
        }
    }

    public void Remove(KidozEvent e, Action<string>? handler)
    {
        lock (_gate)
        {
            // Takes out one matching subscription, so a handler added twice is still called once
            // per event after a single removal.
            _handlers[(int)e] -= handler;
        }
    }

    /// <summary>How many handlers listen to the event now.</summary>
    public int ListenerCount(KidozEvent e)
    {
        lock (_gate)
        {
            // Counts subscriptions, not distinct handlers: the same handler added twice gives 2,
            // and an empty slot gives 0.
            return _handlers[(int)e]?.GetInvocationList().Length ?? 0;
        }
    }

    public void Initialize(string publisherId, string securityToken)
    {
        PublisherId = publisherId;
        SecurityToken = securityToken;
        // The rejected values stay readable in the properties. This path still runs on the
        // caller's thread, so it goes through Raise and the handler is not called inside
        // Initialize.
        if (string.IsNullOrEmpty(publisherId) || string.IsNullOrEmpty(securityToken))
        {
            Raise(KidozEvent.InitError, "Invalid publisher id or security token");
            return;
        }

        Network.Initialize(result =>
        {
            if (result.Success)
            {
                Invoke(KidozEvent.InitSuccess, "SDK initialized");
            }
            else
            {
                Invoke(KidozEvent.InitError, result.Message);
            }
        });
    }

    public void LoadFullScreen(SdkAdFormat format, bool autoShow)
    {
        // Two cases only: a format other than Rewarded uses the interstitial flag and events.
        bool rewarded = format == SdkAdFormat.Rewarded;
        Network.Load(format, result =>
        {
            switch (result.Kind)
            {
                case LoadResultKind.Filled:
                    // The flag is set before the ready event, so a handler can show the ad from
                    // within that event. Being a flag and not a count, two fills before a show
                    // still allow one showing.
                    lock (_gate)
                    {
                        if (rewarded)
                        {
                            _rewardedLoaded = true;
                        }
                        else
                        {
                            _interstitialLoaded = true;
                        }
                    }
                    Invoke(rewarded ? KidozEvent.RewardedReady : KidozEvent.InterstitialReady, "");
                    // Runs after the ready handlers. If one of them has already shown the ad, the
                    // flag is down again and this call returns without a second showing.
                    if (autoShow)
                    {
                        ShowFullScreen(format);
                    }

                    break;
                case LoadResultKind.NoFill:
                    Invoke(rewarded ? KidozEvent.RewardedNoOffers : KidozEvent.InterstitialNoOffers, "No offers");
                    break;
                default:
                    Invoke(rewarded ? KidozEvent.RewardedLoadFailed : KidozEvent.InterstitialLoadFailed, result.Message);
                    break;
            }
        });
    }

    public void ShowFullScreen(SdkAdFormat format)
    {
        bool rewarded = format == SdkAdFormat.Rewarded;
        // Testing and clearing the flag under one lock lets only one of two simultaneous calls
        // show the ad. Without a loaded ad the call ends with no event.
        lock (_gate)
        {
            bool loaded = rewarded ? _rewardedLoaded : _interstitialLoaded;
            if (!loaded)
            {
                return;
            }

            if (rewarded)
            {
                _rewardedLoaded = false;
            }
            else
            {
                _interstitialLoaded = false;
            }
        }
        Network.Show(format, new Showing(this, rewarded));
    }

    public void LoadBanner(bool autoShow, KidozBannerPosition position)
    {
        lock (_gate)
        {
            // Stored at once, before the load is answered, so the new position stays in force even
            // if the load fails.
            _bannerPosition = position;
        }

        Network.Load(SdkAdFormat.Banner, result =>
        {
            switch (result.Kind)
            {
                case LoadResultKind.Filled:
                    lock (_gate)
                    {
                        _bannerLoaded = true;
                    }

                    Invoke(KidozEvent.BannerReady, "");
                    if (autoShow)
                    {
                        ShowBanner();
                    }

                    break;
                case LoadResultKind.NoFill:
                    Invoke(KidozEvent.BannerNoOffers, "No offers");
                    break;
                default:
                    Invoke(KidozEvent.BannerLoadError, result.Message);
                    break;
            }
        });
    }

    public void ShowBanner()
    {
        bool loaded;
        lock (_gate)
        {
            loaded = _bannerLoaded;
        }

        if (!loaded)
        {
            Raise(KidozEvent.BannerShowError, "Banner is not loaded");
            return;
        }

        // Asked only after the loaded check, so a call without a banner does not reach the script.
        // A null answer or another kind goes on to the normal show.
        var scripted = Network.Script.TakeShow(SdkAdFormat.Banner);
        if (scripted is { Kind: ScriptedShowKind.FailsToShow })
        {
            Raise(KidozEvent.BannerShowError, scripted.Message);
            return;
        }

        Network.Internal(0, "banner show", () =>
        {
            // The position is read when this queued work runs, so a LoadBanner call made in the
            // meantime decides where the banner appears.
            Network.ShowStripBanner(_banner, ToAnchor(BannerPosition));
        });
    }

    /// <summary>
    /// The loaded flag is left alone, so ShowBanner can bring the banner back without a new load.
    /// </summary>
    public void HideBanner() => Network.Internal(0, "banner hide", () => _banner.Visible = false);

    private static BannerAnchor ToAnchor(KidozBannerPosition position) => position switch
    {
        KidozBannerPosition.TOP_CENTER => BannerAnchor.Top,
        KidozBannerPosition.TOP_LEFT => BannerAnchor.TopLeft,
        KidozBannerPosition.TOP_RIGHT => BannerAnchor.TopRight,
        KidozBannerPosition.BOTTOM_LEFT => BannerAnchor.BottomLeft,
        KidozBannerPosition.BOTTOM_RIGHT => BannerAnchor.BottomRight,
        _ => BannerAnchor.Bottom,
    };

    /// <summary>Raises the event on the SDK's callback thread.</summary>
    private void Raise(KidozEvent e, string text) => Network.Deliver(0, e.ToString(), () => Invoke(e, text));

    /// <summary>Calls the event's handlers here and now (already on the callback thread).</summary>
    private void Invoke(KidozEvent e, string text)
    {
        Action<string>? handlers;
        lock (_gate)
        {
            // Only the reference is copied under the lock. Delegates are immutable, so handlers
            // may subscribe or unsubscribe while the event runs; such a change counts from the
            // next event.
            handlers = _handlers[(int)e];
        }

        handlers?.Invoke(text);
    }

    /// <summary>
    /// Translates the progress of one showing into Kidoz events. The reports go through Raise, and
    /// the rewarded flag picks the event family.
    /// </summary>
    private sealed class Showing(KidozState owner, bool rewarded) : IFullScreenListener
    {
        public void Opened()
        {
            owner.Raise(rewarded ? KidozEvent.RewardedOpened : KidozEvent.InterstitialOpened, "");
            if (rewarded)
            {
                owner.Raise(KidozEvent.RewardedVideoStarted, "");
            }
        }

        public void Rewarded() => owner.Raise(KidozEvent.RewardDone, "");

        /// <summary>
        /// Both arguments are ignored: a skipped and a completed ad close with the same event, and
        /// only RewardDone tells that a reward was earned.
        /// </summary>
        public void Closed(bool completed, bool skipped) => owner.Raise(rewarded ? KidozEvent.RewardedClosed : KidozEvent.InterstitialClosed, "");

        /// <summary>
        /// ShowFullScreen cleared the loaded flag beforehand, so a failed showing also uses up the
        /// ad and a new load is needed.
        /// </summary>
        public void FailedToShow(string message)
        {
            // Kidoz reports nothing when an ad cannot be shown: it simply never opens.
        }
    }
}
