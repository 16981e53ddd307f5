using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// The per-app record: identity in the maker's catalogue, ad settings per store, cross-promotion settings,
/// localised names and store links. Nothing is created by the constructor; a key absent from the JSON
/// leaves its field unset. The same record describes the promoted games of the cross-promotion.
/// </summary>
public class AppConfig
{
    public string? AppId;
    public Dictionary<StoreId, MobileStoreConfig>? MobileStoreConfigs;
    public CrossPromoConfig? CrossPromoConfig;
    public Dictionary<string, string>? LocalizedAppName;
    public Dictionary<StoreId, Dictionary<string, string>>? LocalizedAppNameStores;
    public Dictionary<StoreId, string>? Links;
    public Dictionary<StoreId, string>? OverrideAppID;
    public float Rating;
    public int VotesCount;
}
