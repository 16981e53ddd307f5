using DressUp.Engine;

namespace DressUp.Sdk.Ads.Google;

/// <summary>
/// A loaded full-screen ad of the Google stand-in. It can be shown once; its events come on the SDK's
/// callback thread. Destroying it releases it; a destroyed ad cannot be shown.
/// </summary>
public abstract class GoogleFullScreenAd : IFullScreenListener
{
    private readonly AdNetworkCore _network;
    private readonly SdkAdFormat _format;
    private Action<GoogleReward>? _onReward;
    private bool _shown;
    private bool _destroyed;

    private protected GoogleFullScreenAd(AdNetworkCore network, SdkAdFormat format, string adUnitId, GoogleAdRequest request)
    {
        _network = network;
        _format = format;
        AdUnitId = adUnitId;
        Request = request;
    }

    /// <summary>The ad is on screen.</summary>
    public event Action? OnAdFullScreenContentOpened;

    /// <summary>The ad could not be shown.</summary>
    public event Action<GoogleAdError>? OnAdFullScreenContentFailed;

    /// <summary>The ad left the screen.</summary>
    public event Action? OnAdFullScreenContentClosed;

    public string AdUnitId { get; }

    /// <summary>The request the ad was loaded with.</summary>
    public GoogleAdRequest Request { get; }

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !_shown && !_destroyed;

    /// <summary>Releases the ad.</summary>
    public void Destroy() => _destroyed = true;

    private protected void ShowCore(Action<GoogleReward>? onReward)
    {
        if (_destroyed || _shown)
        {
            var error = new GoogleAdError(1, _destroyed ? "The ad was destroyed." : "The ad has already been shown.");
            _network.Deliver(0, "failed to show", () => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        _shown = true;
        _onReward = onReward;
        _network.Runtime.Google.NoteShown(this);
        _network.Show(_format, this);
    }

    private protected static void LoadCore<T>(SdkAdFormat format, string adUnitId, GoogleAdRequest request, Func<AdNetworkCore, T> create, Action<T?, GoogleLoadError?>? onLoaded)
        where T : GoogleFullScreenAd
    {
        var runtime = SdkRuntime.Current;
        var network = runtime.AdMob;
        runtime.Google.NoteRequest(request);
        if (string.IsNullOrEmpty(adUnitId))
        {
            var invalid = new GoogleLoadError(1, "Invalid ad unit id.");
            network.Deliver(0, format + " load answer", () => onLoaded?.Invoke(null, invalid));
            return;
        }

        network.Load(format, result =>
        {
            switch (result.Kind)
            {
                case LoadResultKind.Filled:
                    onLoaded?.Invoke(create(network), null);
                    break;
                case LoadResultKind.NoFill:
                    onLoaded?.Invoke(null, new GoogleLoadError(GoogleLoadError.NoFill, "No fill."));
                    break;
                default:
                    int code = result.Message == "No network connection" ? GoogleLoadError.NetworkError : GoogleLoadError.InternalError;
                    onLoaded?.Invoke(null, new GoogleLoadError(code, result.Message));
                    break;
            }
        });
    }

    void IFullScreenListener.Opened() => _network.Deliver(0, "opened", () => OnAdFullScreenContentOpened?.Invoke());

    void IFullScreenListener.Rewarded()
    {
        var onReward = _onReward;
        if (onReward is not null)
        {
            _network.Deliver(0, "reward", () => onReward(new GoogleReward("coins", 1)));
        }
    }

    void IFullScreenListener.Closed(bool completed, bool skipped) => _network.Deliver(0, "closed", () => OnAdFullScreenContentClosed?.Invoke());

    void IFullScreenListener.FailedToShow(string message)
    {
        var error = new GoogleAdError(0, message);
        _network.Deliver(0, "failed to show", () => OnAdFullScreenContentFailed?.Invoke(error));
    }
}

/// <summary>A full-screen interstitial ad.</summary>
public sealed class GoogleInterstitialAd : GoogleFullScreenAd
{
    private GoogleInterstitialAd(AdNetworkCore network, string adUnitId, GoogleAdRequest request)
        : base(network, SdkAdFormat.Interstitial, adUnitId, request)
    {
    }

    /// <summary>Loads an ad; <paramref name="onLoaded"/> receives the ad or an error, on the SDK's callback thread.</summary>
    public static void Load(string adUnitId, GoogleAdRequest request, Action<GoogleInterstitialAd?, GoogleLoadError?>? onLoaded) =>
        LoadCore(SdkAdFormat.Interstitial, adUnitId, request, n => new GoogleInterstitialAd(n, adUnitId, request), onLoaded);

    public void Show() => ShowCore(null);
}

/// <summary>A rewarded ad: the player watches it to the end for a reward.</summary>
public sealed class GoogleRewardedAd : GoogleFullScreenAd
{
    private GoogleRewardedAd(AdNetworkCore network, string adUnitId, GoogleAdRequest request)
        : base(network, SdkAdFormat.Rewarded, adUnitId, request)
    {
    }

    public static void Load(string adUnitId, GoogleAdRequest request, Action<GoogleRewardedAd?, GoogleLoadError?>? onLoaded) =>
        LoadCore(SdkAdFormat.Rewarded, adUnitId, request, n => new GoogleRewardedAd(n, adUnitId, request), onLoaded);

    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> is raised when the reward is earned.</summary>
    public void Show(Action<GoogleReward>? onUserEarnedReward) => ShowCore(onUserEarnedReward);
}

/// <summary>A rewarded ad shown without an opt-in step.</summary>
public sealed class GoogleRewardedInterstitialAd : GoogleFullScreenAd
{
    private GoogleRewardedInterstitialAd(AdNetworkCore network, string adUnitId, GoogleAdRequest request)
        : base(network, SdkAdFormat.RewardedInterstitial, adUnitId, request)
    {
    }

    public static void Load(string adUnitId, GoogleAdRequest request, Action<GoogleRewardedInterstitialAd?, GoogleLoadError?>? onLoaded) =>
        LoadCore(SdkAdFormat.RewardedInterstitial, adUnitId, request, n => new GoogleRewardedInterstitialAd(n, adUnitId, request), onLoaded);

    public void Show(Action<GoogleReward>? onUserEarnedReward) => ShowCore(onUserEarnedReward);
}

/// <summary>An ad shown when the app comes to the foreground.</summary>
public sealed class GoogleAppOpenAd : GoogleFullScreenAd
{
    private GoogleAppOpenAd(AdNetworkCore network, string adUnitId, ScreenOrientation orientation, GoogleAdRequest request)
        : base(network, SdkAdFormat.AppOpen, adUnitId, request)
    {
        Orientation = orientation;
    }

    /// <summary>The orientation the ad was loaded for.</summary>
    public ScreenOrientation Orientation { get; }

    public static void Load(string adUnitId, ScreenOrientation orientation, GoogleAdRequest request, Action<GoogleAppOpenAd?, GoogleLoadError?>? onLoaded) =>
        LoadCore(SdkAdFormat.AppOpen, adUnitId, request, n => new GoogleAppOpenAd(n, adUnitId, orientation, request), onLoaded);

    public void Show() => ShowCore(null);
}
