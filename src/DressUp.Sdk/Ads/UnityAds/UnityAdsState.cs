/*
 * Holds the Unity Ads state of one runtime and maps the network core's results to the listener and
 * option callbacks of the public API. A filled Load records the placement id; Show claims that id,
 * marks a showing as active and hands a Showing object to the network core, which clears the mark
 * when the ad closes or fails. The banner follows its own path with one loaded flag and one
 * position, whatever the placement. The lock guards the loaded ids, the banner fields and the
 * showing mark, and is released before callbacks run.
 */
using DressUp.Engine;

namespace DressUp.Sdk.Ads.UnityAds;

/// <summary>The UnityAds stand-in's state inside one runtime.</summary>
internal sealed class UnityAdsState
{
    public const string SdkVersion = "4.12.2";

    private readonly SdkRuntime _runtime;
    private readonly object _gate = new();
    /// <summary>
    /// Placement ids with an ad ready to show. Ids are case-sensitive here although FormatOf
    /// ignores case: "Reward" and "reward" are both rewarded, but each needs its own load.
    /// </summary>
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly BannerPresence _banner;
    private UnityBannerPosition _bannerPosition = UnityBannerPosition.BOTTOM_CENTER;
    private bool _bannerLoaded;
    /// <summary>
    /// Options of the last accepted ShowBanner call, kept because the hide callback is needed only
    /// later, in HideBanner.
    /// </summary>
    private UnityBannerShowOptions? _bannerShowOptions;
    /// <summary>
    /// True from an accepted Show until the ad closes or fails; it covers all placements, so only
    /// one full-screen ad runs at a time.
    /// </summary>
    private bool _showing;

    public UnityAdsState(SdkRuntime runtime)
    {
        _runtime = runtime;
        _banner = new BannerPresence("Unity Ads", BannerAnchor.Bottom, default);
    }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public UnityBannerPosition BannerPosition
    {
        get { lock (_gate)
            {
                return _bannerPosition;
            }
        }
    }

    public bool IsBannerVisible => _banner.Visible;

    private AdNetworkCore Network => _runtime.UnityAds;

    /// <summary>The format a placement serves, told by its name: "reward…" rewarded, "banner…" banner, otherwise interstitial.</summary>
    public static SdkAdFormat FormatOf(string placementId)
    {
        // Matches anywhere in the name, and is tested before "banner": "reward_banner" is served
        // as rewarded.
        if (placementId.Contains("reward", StringComparison.OrdinalIgnoreCase))
        {
            return SdkAdFormat.Rewarded;
        }

        if (placementId.Contains("banner", StringComparison.OrdinalIgnoreCase))
        {
            return SdkAdFormat.Banner;
        }

        return SdkAdFormat.Interstitial;
    }

    public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener? listener)
    {
        GameId = gameId;
        TestMode = testMode;
        if (string.IsNullOrEmpty(gameId))
        {
            Network.Deliver(0, "initialisation report", () => listener?.OnInitializationFailed(UnityAdsInitError.InvalidArgument, "The game id is empty."));
            return;
        }

        Network.Initialize(result =>
        {
            // A missing listener only drops the report; the network core has been initialised all
            // the same.
            if (listener is null)
            {
                return;
            }

            if (result.Success)
            {
                listener.OnInitializationComplete();
            }
            else
            {
                // The cause is told by the exact message text, so a change to that wording in the
                // network core would turn NoConnection into InternalError.
                listener.OnInitializationFailed(result.Message == "No network connection" ? UnityAdsInitError.NoConnection : UnityAdsInitError.InternalError, result.Message);
            }
        });
    }

    public void Load(string placementId, IUnityAdsLoadListener? listener)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            Network.Deliver(0, "load answer", () => listener?.OnAdFailedToLoad(placementId ?? "", UnityAdsLoadError.InvalidArgument, "The placement id is empty."));
            return;
        }

        Network.Load(FormatOf(placementId), result =>
        {
            if (result.Kind == LoadResultKind.Filled)
            {
                // Recorded before the listener is told, so OnAdLoaded can call Show for this
                // placement directly. Loading an id that is already recorded changes nothing in
                // the set.
                lock (_gate)
                {
                    _loaded.Add(placementId);
                }

                listener?.OnAdLoaded(placementId);
                return;
            }

            // The first match wins: a connection failure while the SDK is uninitialised reports
            // NoConnection, not NotInitialized. The initialised state is read when the answer
            // arrives, not when Load was called.
            var error = result.Kind == LoadResultKind.NoFill ? UnityAdsLoadError.NoFill
                : result.Message == "No network connection" ? UnityAdsLoadError.NoConnection
                : !Network.IsInitialized ? UnityAdsLoadError.NotInitialized
                : UnityAdsLoadError.InternalError;
            listener?.OnAdFailedToLoad(placementId, error, result.Message);
        });
    }

    public void Show(string placementId, IUnityAdsShowListener? listener)
    {
        UnityAdsShowError? refusal = null;
        string message = "";
        // Checks and claim share one lock, so two simultaneous calls cannot both take the ad. The
        // order of the checks picks the error: an unloaded placement gets NotReady even while
        // another ad is showing. A refused call leaves the loaded ids unchanged, so the ad can be
        // shown later.
        lock (_gate)
        {
            if (!Network.IsInitialized)
            {
                refusal = UnityAdsShowError.NotInitialized;
                message = "Unity Ads is not initialized.";
            }
            else if (string.IsNullOrEmpty(placementId) || !_loaded.Contains(placementId))
            {
                refusal = UnityAdsShowError.NotReady;
                message = "The placement is not ready.";
            }
            else if (_showing)
            {
                refusal = UnityAdsShowError.AlreadyShowing;
                message = "An ad is already showing.";
            }
            else
            {
                _loaded.Remove(placementId);
                _showing = true;
            }
        }

        if (refusal is { } error)
        {
            Network.Deliver(0, "show failure", () => listener?.OnShowFailure(placementId ?? "", error, message));
            return;
        }
        Network.Show(FormatOf(placementId), new Showing(this, placementId, listener));
    }

    public void SetBannerPosition(UnityBannerPosition position)
    {
        lock (_gate)
        {
            // Only stored; the next banner show reads it, and a banner already on screen is not
            // moved from here.
            _bannerPosition = position;
        }
    }

    public void LoadBanner(string placementId, UnityBannerLoadOptions? options)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            Network.Deliver(0, "banner load answer", () => options?.ErrorCallback?.Invoke("The placement id is empty."));
            return;
        }

        Network.Load(SdkAdFormat.Banner, result =>
        {
            if (result.Kind == LoadResultKind.Filled)
            {
                lock (_gate)
                {
                    _bannerLoaded = true;
                }

                options?.LoadCallback?.Invoke();
            }
            else
            {
                options?.ErrorCallback?.Invoke(result.Kind == LoadResultKind.NoFill ? "No fill for placement " + placementId : result.Message);
            }
        });
    }

    public void ShowBanner(string placementId, UnityBannerShowOptions? options)
    {
        lock (_gate)
        {
            // Without a loaded banner the call ends with no callback, and the options of an
            // earlier show stay in place.
            if (!_bannerLoaded)
            {
                return;
            }

            _bannerShowOptions = options;
        }

        Network.Internal(0, "banner show", () =>
        {
            // The position is read when the queued work runs, so a SetBannerPosition call made
            // after ShowBanner but before this point still counts.
            Network.ShowStripBanner(_banner, ToAnchor(BannerPosition));
            Network.Deliver(0, "banner shown", () => options?.ShowCallback?.Invoke());
        });
    }

    public void HideBanner(bool destroy)
    {
        UnityBannerShowOptions? options;
        lock (_gate)
        {
            // Taken at the time of the call, so a later ShowBanner with other options does not
            // change which hide callback this call uses.
            options = _bannerShowOptions;
            // Destroying only drops the loaded flag, so the next ShowBanner needs a new load; the
            // hiding below is the same in both cases.
            if (destroy)
            {
                _bannerLoaded = false;
            }
        }

        Network.Internal(0, "banner hide", () =>
        {
            // Checked when the queued work runs, so of two hides in a row only the first reports;
            // the second finds the banner already hidden.
            if (!_banner.Visible)
            {
                return;
            }

            _banner.Visible = false;
            Network.Deliver(0, "banner hidden", () => options?.HideCallback?.Invoke());
        });
    }

    private static BannerAnchor ToAnchor(UnityBannerPosition position) => position switch
    {
        UnityBannerPosition.TOP_LEFT => BannerAnchor.TopLeft,
        UnityBannerPosition.TOP_CENTER => BannerAnchor.Top,
        UnityBannerPosition.TOP_RIGHT => BannerAnchor.TopRight,
        UnityBannerPosition.BOTTOM_LEFT => BannerAnchor.BottomLeft,
        UnityBannerPosition.BOTTOM_RIGHT => BannerAnchor.BottomRight,
        UnityBannerPosition.CENTER => BannerAnchor.Center,
        _ => BannerAnchor.Bottom,
    };

    private void ShowingEnded()
    {
        lock (_gate)
        {
            _showing = false;
        }
    }

    /// <summary>
    /// Reports one showing to its listener under the placement id it was started with, and releases
    /// the owner's showing mark at the end.
    /// </summary>
    private sealed class Showing(UnityAdsState owner, string placementId, IUnityAdsShowListener? listener) : IFullScreenListener
    {
        public void Opened() => owner.Network.Deliver(0, "show start", () => listener?.OnShowStart(placementId));

        public void Rewarded()
        {
            // The reward is told by the completion state.
        }

        public void Closed(bool completed, bool skipped)
        {
            // Cleared before the report is delivered, so a listener can start the next ad from
            // OnShowComplete without getting AlreadyShowing.
            owner.ShowingEnded();
            // Only completed decides: false gives SKIPPED whatever the skipped argument says.
            var state = completed ? UnityAdsShowCompletionState.COMPLETED : UnityAdsShowCompletionState.SKIPPED;
            owner.Network.Deliver(0, "show complete", () => listener?.OnShowComplete(placementId, state));
        }

        public void FailedToShow(string message)
        {
            // A failure must release the mark too, or later shows would be refused as
            // AlreadyShowing. The placement id was removed in Show, so it has to be loaded again.
            owner.ShowingEnded();
            owner.Network.Deliver(0, "show failure", () => listener?.OnShowFailure(placementId, UnityAdsShowError.PlayerError, message));
        }
    }
}
