namespace PastelPaw.Monetization.Shell;

/// <summary>Base addresses of the maker's configuration servers; no part of this game calls it.</summary>
public static class ServerUriProvider
{
    /// <summary>Request headers for the configuration server.</summary>
    public static Dictionary<string, string> Headers => new()
    {
        ["User-Agent"] = AppSettings.Get(AppSettings.ConfigServerUserAgent),
    };

    /// <summary>The address of the server.</summary>
    /// <exception cref="KeyNotFoundException">For a value outside the two servers.</exception>
    public static string Uri(ServerId serverId)
    {
        var map = new Dictionary<ServerId, string>
        {
            [ServerId.Prod] = "https://" + AppSettings.Get(AppSettings.ConfigServerProdHost) + "/config",
            [ServerId.Alpha] = AppSettings.Get(AppSettings.ConfigServerAlphaHost) + "/AppConfigs",
        };
        return map[serverId];
    }
}
