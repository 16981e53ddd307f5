namespace DressUp.Sdk.Ads.UnityAds;

/// <summary>Why initialisation failed.</summary>
public enum UnityAdsInitError
{
    InternalError = 0,
    InvalidArgument = 1,
    NoConnection = 2,
}

/// <summary>Why a load failed.</summary>
public enum UnityAdsLoadError
{
    NotInitialized = 0,
    InternalError = 1,
    InvalidArgument = 2,
    NoFill = 3,
    NoConnection = 4,
}

/// <summary>Why a show failed.</summary>
public enum UnityAdsShowError
{
    NotInitialized = 0,
    NotReady = 1,
    PlayerError = 2,
    InvalidArgument = 3,
    AlreadyShowing = 4,
    InternalError = 5,
}

/// <summary>How a showing ended.</summary>
public enum UnityAdsShowCompletionState
{
    SKIPPED = 0,
    COMPLETED = 1,
    UNKNOWN = 2,
}

/// <summary>Hears how initialisation went.</summary>
public interface IUnityAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(UnityAdsInitError error, string message);
}

/// <summary>Hears how a load of a placement went.</summary>
public interface IUnityAdsLoadListener
{
    void OnAdLoaded(string placementId);

    void OnAdFailedToLoad(string placementId, UnityAdsLoadError error, string message);
}

/// <summary>Hears how a showing of a placement goes.</summary>
public interface IUnityAdsShowListener
{
    void OnShowStart(string placementId);

    void OnShowClick(string placementId);

    void OnShowFailure(string placementId, UnityAdsShowError error, string message);

    void OnShowComplete(string placementId, UnityAdsShowCompletionState state);
}

/// <summary>
/// The UnityAds SDK stand-in: initialisation, loading and showing of placements. A placement holds at
/// most one loaded ad, which a showing uses up. Listeners are called on the SDK's callback thread.
/// </summary>
public static class UnityAdsSdk
{
    /// <summary>The SDK's version text.</summary>
    public static string Version => UnityAdsState.SdkVersion;

    /// <summary>True once the SDK is initialised.</summary>
    public static bool IsInitialized => SdkRuntime.Current.UnityAds.IsInitialized;

    public static void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener? listener) =>
        SdkRuntime.Current.Unity.Initialize(gameId, testMode, listener);

    public static void Load(string placementId, IUnityAdsLoadListener? listener) => SdkRuntime.Current.Unity.Load(placementId, listener);

    public static void Show(string placementId, IUnityAdsShowListener? listener) => SdkRuntime.Current.Unity.Show(placementId, listener);
}

/// <summary>Where the UnityAds banner sits.</summary>
public enum UnityBannerPosition
{
    TOP_LEFT = 0,
    TOP_CENTER = 1,
    TOP_RIGHT = 2,
    BOTTOM_LEFT = 3,
    BOTTOM_CENTER = 4,
    BOTTOM_RIGHT = 5,
    CENTER = 6,
}

/// <summary>Callbacks of a banner load.</summary>
public sealed class UnityBannerLoadOptions
{
    public Action? LoadCallback { get; set; }

    public Action<string>? ErrorCallback { get; set; }
}

/// <summary>Callbacks of a banner showing.</summary>
public sealed class UnityBannerShowOptions
{
    public Action? ClickCallback { get; set; }

    public Action? HideCallback { get; set; }

    public Action? ShowCallback { get; set; }
}

/// <summary>The UnityAds banner: one banner for the app, at one position.</summary>
public static class UnityBanner
{
    public static void SetPosition(UnityBannerPosition position) => SdkRuntime.Current.Unity.SetBannerPosition(position);

    public static void Load(string placementId, UnityBannerLoadOptions? options) => SdkRuntime.Current.Unity.LoadBanner(placementId, options);

    public static void Show(string placementId, UnityBannerShowOptions? options) => SdkRuntime.Current.Unity.ShowBanner(placementId, options);

    /// <summary>Hides the banner; with <paramref name="destroy"/> it is also unloaded.</summary>
    public static void Hide(bool destroy = false) => SdkRuntime.Current.Unity.HideBanner(destroy);
}
