using System.Numerics;
using DressUp.Sdk.Ads.Google;
using DressUp.Sdk.Ads.Kidoz;
using DressUp.Sdk.Ads.UnityAds;
using DressUp.Sdk.Consent;

namespace DressUp.Sdk.Ads.Common;

/// <summary>A banner on screen as the player sees it.</summary>
public readonly record struct VisibleBanner(string Network, Vector2 SizeInPixels, string Label);

/// <summary>The full-screen ad on screen.</summary>
public readonly record struct VisibleFullScreenAd(string Network, SdkAdFormat Format, bool CanClose, bool CanSkip, int SecondsLeft);

/// <summary>
/// What the SDK stand-ins were told and what they show, and the player's hands on their ads (close,
/// skip, the consent buttons): the other half of the scripted controller, for tests and tools.
/// Calls that act on the screen belong on the main thread.
/// </summary>
public readonly struct SdkInspection
{
    private readonly SdkRuntime _runtime;

    internal SdkInspection(SdkRuntime runtime) => _runtime = runtime;

    /// <summary>Every ad network stand-in with its units and its faults, as the ad inspector shows them.</summary>
    public IReadOnlyList<NetworkFaults> Networks
    {
        get
        {
            var all = _runtime.Networks;
            var list = new NetworkFaults[all.Count];
            for (int i = 0; i < all.Count; i++)
            {
                list[i] = _runtime.FaultsOf(all[i].CoreIn(_runtime));
            }

            return list;
        }
    }

    /// <summary>True while the ad inspector is open.</summary>
    public bool AdInspectorOpen => _runtime.Google.InspectorOpen;

    /// <summary>Closes the ad inspector as its close button does (the game's back key); false when it was not open.</summary>
    public bool CloseAdInspector() => _runtime.Google.CloseInspector();

    /// <summary>Whether the network's SDK has become initialised.</summary>
    public bool IsInitialized(AdNetworkModule network) => _runtime.Core(network).IsInitialized;

    /// <summary>The state of <paramref name="network"/>'s stand-in, for what a network of another assembly lets its tests read.</summary>
    public TState StateOf<TState>(AdNetworkModule<TState> network)
        where TState : class
    {
        ArgumentNullException.ThrowIfNull(network);
        return network.StateIn(_runtime);
    }

    public bool AdMobRequestConfigurationSet => _runtime.Google.ConfigurationSet;

    public GoogleRequestConfiguration? AdMobRequestConfiguration => _runtime.Google.RequestConfiguration;

    public int AdMobInitializeCalls => _runtime.Google.InitializeCalls;

    /// <summary>Every ad request the AdMob stand-in received, in order.</summary>
    public IReadOnlyList<GoogleAdRequest> AdMobRequests => _runtime.Google.Requests;

    /// <summary>Every banner view created, in order.</summary>
    public IReadOnlyList<GoogleBannerView> AdMobBannerViews => _runtime.Google.Banners;

    public string? UnityGameId => _runtime.Unity.GameId;

    public bool UnityTestMode => _runtime.Unity.TestMode;

    public UnityBannerPosition UnityBannerPosition => _runtime.Unity.BannerPosition;

    public string? KidozPublisherId => _runtime.KidozState.PublisherId;

    public string? KidozSecurityToken => _runtime.KidozState.SecurityToken;

    public KidozBannerPosition KidozBannerPosition => _runtime.KidozState.BannerPosition;

    /// <summary>How many handlers listen to the named Kidoz event (for example "InterstitialReady").</summary>
    public int KidozListeners(string eventName) =>
        Enum.TryParse(eventName, out KidozEvent e) ? _runtime.KidozState.ListenerCount(e) : 0;

    /// <summary>The banners now on screen.</summary>
    public IReadOnlyList<VisibleBanner> Banners
    {
        get
        {
            var banners = _runtime.Overlay.VisibleBanners;
            var result = new VisibleBanner[banners.Count];
            for (int i = 0; i < banners.Count; i++)
            {
                result[i] = new VisibleBanner(banners[i].NetworkName, banners[i].SizeInPixels, banners[i].Label);
            }

            return result;
        }
    }

    /// <summary>Whether a banner of <paramref name="network"/> is on screen now (without the copy <see cref="Banners"/> makes).</summary>
    public bool IsBannerOnScreen(AdNetworkModule network)
    {
        ArgumentNullException.ThrowIfNull(network);
        return _runtime.Overlay.IsBannerVisible(network.DisplayName);
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public VisibleFullScreenAd? FullScreenAd
    {
        get
        {
            var showing = _runtime.Overlay.CurrentShowing;
            if (showing is null || !showing.IsOnScreen)
            {
                return null;
            }

            return new VisibleFullScreenAd(showing.NetworkName, showing.Format, showing.CanClose, showing.CanSkip, showing.SecondsLeft);
        }
    }

    /// <summary>The page a tap on <paramref name="network"/>'s test ad leads to, as an advertiser's page would.</summary>
    public static string AdvertiserUrl(string network)
    {
        // A path of letters and digits only: network names carry spaces ("Unity Ads"), which no URL may.
        var slug = new System.Text.StringBuilder();
        foreach (char c in network ?? "")
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                slug.Append(char.ToLowerInvariant(c));
            }
        }

        return "https://advertiser.example/" + slug + "/test-ad";
    }

    /// <summary>True while a consent form is on screen.</summary>
    public bool ConsentFormOnScreen => _runtime.Overlay.CurrentConsentDialog is { IsDone: false };

    /// <summary>The stored consent choice, or null when none is stored.</summary>
    public ConsentChoice? StoredConsentChoice => _runtime.Consent.Stored?.Choice;

    /// <summary>Whether the stored choice (or the absence of a consent law) allows personalised ads.</summary>
    public bool ConsentAllowsPersonalizedAds => _runtime.Consent.CanPersonalize;

    /// <summary>The file that keeps the consent choice across runs.</summary>
    public string ConsentStoragePath => _runtime.Consent.StoragePath;

    /// <summary>Presses the close (or continue) button of the full-screen ad on screen; false when none is offered.</summary>
    public bool PressClose()
    {
        var showing = _runtime.Overlay.CurrentShowing;
        if (showing is null || !showing.CanClose)
        {
            return false;
        }

        showing.PressClose();
        return true;
    }

    /// <summary>Presses skip on the rewarded ad on screen; false when it cannot be skipped.</summary>
    public bool PressSkip()
    {
        var showing = _runtime.Overlay.CurrentShowing;
        if (showing is null || !showing.CanSkip)
        {
            return false;
        }

        showing.PressSkip();
        return true;
    }

    /// <summary>How many handlers listen to the Google app-state notifier now.</summary>
    public int AdMobAppStateListeners => _runtime.Google.AppStateListenerCount;

    /// <summary>Stores a consent choice as an earlier run would have left it (the status becomes obtained).</summary>
    public void StoreConsentChoice(ConsentChoice choice, bool personalized = false) => _runtime.Consent.StoreChoice(choice, personalized);

    /// <summary>Answers the consent form on screen; false when none is.</summary>
    public bool ChooseConsent(ConsentChoice choice, bool personalized = false)
    {
        var dialog = _runtime.Overlay.CurrentConsentDialog;
        if (dialog is null || dialog.IsDone)
        {
            return false;
        }

        dialog.Choose(choice, personalized);
        return true;
    }
}
