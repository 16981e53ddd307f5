using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// The ad settings of one store. Defaults are set here and hold for keys absent from the JSON.
/// Identifiers, tokens and test-device lists are data supplied per app.
/// </summary>
public class MobileStoreConfig
{
    public int BannerCheckDelaySeconds;
    public int InterstitialColdownSeconds;
    public AccountId Account = AccountId.AccountA;

    public string? Admob_appIdKey;
    public string? Admob_idInterstitial;
    public string? Admob_idReward;
    public string? Admob_idRewardInterstitial;
    public string? Admob_idBanner;
    public string? Admob_idAppopen;
    public bool Admob_useAppOpen;
    public bool Admob_useSetTagForChildDirectedTreatmentTrue;
    public bool Admob_useNpa;
    public bool Admob_useMaxContentRatingG;
    public int Admob_waitLoadAfterNormalSeconds = 1;
    public int Admob_waitLoadAfterErrorSeconds = 15;
    public AppScreenOrientation Admob_appOpenOrientation = AppScreenOrientation.Portrait;
    public List<string> Admob_testDevices = new();

    public string? UnityAds_gameId;
    public string? UnityAds_idInterstitial;
    public string? UnityAds_idReward;
    public string? UnityAds_idBanner;
    public bool UnityAds_useTestMode;
    public int UnityAds_waitLoadAfterNormalSeconds = 1;
    public int UnityAds_waitLoadAfterErrorSeconds = 15;

    public string? Kidoz_publisherId;
    public string? Kidoz_securityToken;
    public int Kidoz_waitLoadAfterNormalSeconds = 1;
    public int Kidoz_waitLoadAfterErrorSeconds = 15;

    public string? Huawei_idInterstitial;
    public string? Huawei_idReward;
    public string? Huawei_idBanner;
    public string? Huawei_idSplash;
    public string? Huawei_splashOrientation;
    public string? Huawei_splashTitle;
    public string? Huawei_splashSubText;
    public bool Huawei_useTestMode;
    public int Huawei_waitLoadAfterNormalSeconds = 1;
    public int Huawei_waitLoadAfterErrorSeconds = 15;

    public string? Yandex_idInterstitial;
    public string? Yandex_idReward;
    public string? Yandex_idBanner;
    public string? Yandex_idAppOpen;
    public int Yandex_waitLoadAfterNormalSeconds = 1;
    public int Yandex_waitLoadAfterErrorSeconds = 15;

    public bool BackFill_skippableReward;
    public string? DISTRIBUTIONAppId;

    // A network without fields here still finds its keys of the store entry ("Pebble_appId"): the reader keeps the
    // keys it has no field for.
    [JsonExtensionData]
    [JsonInclude]
    internal Dictionary<string, JsonElement>? OtherKeys { get; set; }

    /// <summary>The text of <paramref name="key"/>, a key of the entry that has no field here; null when the entry lacks it.</summary>
    public string? OtherKey(string key) =>
        OtherKeys is not null && OtherKeys.TryGetValue(key, out var value) ? value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            _ => value.GetRawText(),
        } : null;

    /// <summary>The whole number under <paramref name="key"/> (see <see cref="OtherKey(string)"/>); <paramref name="fallback"/> when it is absent or no number.</summary>
    public int OtherKey(string key, int fallback) =>
        int.TryParse(OtherKey(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;
}
