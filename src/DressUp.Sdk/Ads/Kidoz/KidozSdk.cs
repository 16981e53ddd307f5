/*
 * Gives the app a static entry to the Kidoz ads and keeps no state itself: every call and every
 * event subscription goes to the KidozState of the current runtime. The path is to subscribe,
 * initialise, load, and then show once the matching ready event has come, or let autoShow do that
 * step. A load answers with one of three events per format: ready, no offers or a load error. The
 * events identify no ad, so a handler learns only the format, from which event it hears.
 */
namespace DressUp.Sdk.Ads.Kidoz;

/// <summary>Where the Kidoz banner sits; the numbers are the SDK's.</summary>
public enum KidozBannerPosition
{
    /// <summary>
    /// These numbers differ from UnityBannerPosition, where 0 is TOP_LEFT, so convert between the
    /// two by name and not by cast.
    /// </summary>
    TOP_CENTER = 0,
    BOTTOM_CENTER = 1,
    TOP_LEFT = 2,
    TOP_RIGHT = 3,
    BOTTOM_LEFT = 4,
    BOTTOM_RIGHT = 5,
}

/// <summary>
/// The Kidoz SDK stand-in. Its events belong to the whole app (not to an ad object), carry one text
/// and are raised on the SDK's callback thread. The SDK reports no failure to show a full-screen ad:
/// such an ad never opens and never closes.
/// </summary>
public static class KidozSdk
{
    public const string Version = "8.9.7";

    /// <summary>
    /// Looked up on every use and not cached, so calls follow whichever runtime is current. A
    /// handler stays with the runtime that was current when it was added and must be removed while
    /// that same runtime is current.
    /// </summary>
    private static KidozState State => SdkRuntime.Current.KidozState;

    public static event Action<string>? InitSuccess { add => State.Add(KidozEvent.InitSuccess, value); remove => State.Remove(KidozEvent.InitSuccess, value); }

    /// <summary>
    /// Raised with a fixed text when either credential is null or empty, otherwise with the message
    /// of the failed network start.
    /// </summary>
    public static event Action<string>? InitError { add => State.Add(KidozEvent.InitError, value); remove => State.Remove(KidozEvent.InitError, value); }

    /// <summary>
    /// Raised before autoShow acts. If a handler calls ShowInterstitial here, that uses up the ad,
    /// and the automatic show then finds nothing loaded and does nothing.
    /// </summary>
    public static event Action<string>? InterstitialReady { add => State.Add(KidozEvent.InterstitialReady, value); remove => State.Remove(KidozEvent.InterstitialReady, value); }

    public static event Action<string>? InterstitialLoadFailed { add => State.Add(KidozEvent.InterstitialLoadFailed, value); remove => State.Remove(KidozEvent.InterstitialLoadFailed, value); }

    public static event Action<string>? InterstitialNoOffers { add => State.Add(KidozEvent.InterstitialNoOffers, value); remove => State.Remove(KidozEvent.InterstitialNoOffers, value); }

    public static event Action<string>? InterstitialOpened { add => State.Add(KidozEvent.InterstitialOpened, value); remove => State.Remove(KidozEvent.InterstitialOpened, value); }

    public static event Action<string>? InterstitialClosed { add => State.Add(KidozEvent.InterstitialClosed, value); remove => State.Remove(KidozEvent.InterstitialClosed, value); }

    public static event Action<string>? RewardedReady { add => State.Add(KidozEvent.RewardedReady, value); remove => State.Remove(KidozEvent.RewardedReady, value); }

    public static event Action<string>? RewardedLoadFailed { add => State.Add(KidozEvent.RewardedLoadFailed, value); remove => State.Remove(KidozEvent.RewardedLoadFailed, value); }

    public static event Action<string>? RewardedNoOffers { add => State.Add(KidozEvent.RewardedNoOffers, value); remove => State.Remove(KidozEvent.RewardedNoOffers, value); }

    public static event Action<string>? RewardedOpened { add => State.Add(KidozEvent.RewardedOpened, value); remove => State.Remove(KidozEvent.RewardedOpened, value); }

    /// <summary>
    /// Raised for watched and skipped ads alike, with an empty text, so grant rewards on RewardDone
    /// and not here.
    /// </summary>
    public static event Action<string>? RewardedClosed { add => State.Add(KidozEvent.RewardedClosed, value); remove => State.Remove(KidozEvent.RewardedClosed, value); }

    public static event Action<string>? RewardedVideoStarted { add => State.Add(KidozEvent.RewardedVideoStarted, value); remove => State.Remove(KidozEvent.RewardedVideoStarted, value); }

    public static event Action<string>? RewardDone { add => State.Add(KidozEvent.RewardDone, value); remove => State.Remove(KidozEvent.RewardDone, value); }

    public static event Action<string>? BannerReady { add => State.Add(KidozEvent.BannerReady, value); remove => State.Remove(KidozEvent.BannerReady, value); }

    public static event Action<string>? BannerLoadError { add => State.Add(KidozEvent.BannerLoadError, value); remove => State.Remove(KidozEvent.BannerLoadError, value); }

    public static event Action<string>? BannerNoOffers { add => State.Add(KidozEvent.BannerNoOffers, value); remove => State.Remove(KidozEvent.BannerNoOffers, value); }

    /// <summary>
    /// Raised when ShowBanner is called with no banner loaded, or when the network's script makes
    /// that show fail.
    /// </summary>
    public static event Action<string>? BannerShowError { add => State.Add(KidozEvent.BannerShowError, value); remove => State.Remove(KidozEvent.BannerShowError, value); }

    public static event Action<string>? BannerClosed { add => State.Add(KidozEvent.BannerClosed, value); remove => State.Remove(KidozEvent.BannerClosed, value); }

    /// <summary>Starts the SDK; the outcome is one of <see cref="InitSuccess"/> and <see cref="InitError"/>.</summary>
    public static void Initialize(string publisherId, string securityToken) => State.Initialize(publisherId, securityToken);

    public static void LoadInterstitial(bool autoShow) => State.LoadFullScreen(SdkAdFormat.Interstitial, autoShow);

    /// <summary>
    /// Without a loaded interstitial this returns silently and raises no event, so callers should
    /// wait for InterstitialReady.
    /// </summary>
    public static void ShowInterstitial() => State.ShowFullScreen(SdkAdFormat.Interstitial);

    public static void LoadRewarded(bool autoShow) => State.LoadFullScreen(SdkAdFormat.Rewarded, autoShow);

    public static void ShowRewarded() => State.ShowFullScreen(SdkAdFormat.Rewarded);

    /// <summary>
    /// The position is stored at once, before the load answers, but a banner already on screen
    /// moves only at the next show.
    /// </summary>
    public static void LoadBanner(bool autoShow, KidozBannerPosition position) => State.LoadBanner(autoShow, position);

    public static void ShowBanner() => State.ShowBanner();

    public static void HideBanner() => State.HideBanner();
}
