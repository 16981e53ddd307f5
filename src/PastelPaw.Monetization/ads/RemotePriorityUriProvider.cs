using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Ads;

/// <summary>The address and the file names of the remote priority file.</summary>
public static class RemotePriorityUriProvider
{
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private static readonly Dictionary<StoreId, string> _storeIdAliases = new()
#pragma warning restore IDE1006
    {
        [StoreId.STORE_HUAWEI] = "huawei",
        [StoreId.STORE_APPSTORE] = "ios",
        [StoreId.STORE_GOOGLEPLAY] = "gp",
        [StoreId.STORE_YANDEX] = "_yandex",
        [StoreId.STORE_DISTRIBUTION] = "_gd",
        [StoreId.STORE_CRAZY] = "_crazy",
    };

#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private static readonly Dictionary<GameTypeId, string> _gameTypeIdAliases = new()
#pragma warning restore IDE1006
    {
        [GameTypeId.Quest] = "other",
        [GameTypeId.DressUp] = "dressup",
    };

    /// <summary>The game-type aliases of the content server; no operation of this build reads them.</summary>
    public static IReadOnlyDictionary<GameTypeId, string> GameTypeIdAliases => _gameTypeIdAliases;

    /// <summary>
    /// The file's address on the content server (the "ContentServer" setting, scheme included):
    /// "/ads/ads.php?id=" + package id + "&amp;store=" + store alias, both values escaped.
    /// </summary>
    public static string GetLink(StoreId storeId)
    {
        string server = AppSettings.Get(AppSettings.ContentServer).TrimEnd('/');
        return server + "/ads/ads.php?id=" + Uri.EscapeDataString(AppStatic.UniqueAppId)
            + "&store=" + Uri.EscapeDataString(Alias(storeId));
    }

    /// <summary>True when the content server knows the store by an alias, so the store has a priority file.</summary>
    public static bool HasAlias(StoreId storeId) => _storeIdAliases.ContainsKey(storeId);

    /// <summary>"remotePriority_" + the store's alias.</summary>
    public static string GetFileNameWithoutXtFor(StoreId storeId) => "remotePriority_" + Alias(storeId);

    /// <summary>"remotePriority_" + the store's alias + ".json".</summary>
    public static string GetFileNameFor(StoreId storeId) => GetFileNameWithoutXtFor(storeId) + ".json";

    /// <summary>The store's alias on the content server (the "store" query parameter).</summary>
    /// <exception cref="KeyNotFoundException">When the content server does not know the store.</exception>
    public static string Alias(StoreId storeId) =>
        _storeIdAliases.TryGetValue(storeId, out string? alias)
            ? alias
            : throw new KeyNotFoundException("The store " + storeId + " has no alias on the content server.");
}
