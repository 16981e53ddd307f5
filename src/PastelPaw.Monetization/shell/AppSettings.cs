using DressUp.Engine;
using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// Names of the settings this shell reads from the app's settings file, and the one place that reads them,
/// so that every value follows the running engine (each test engine carries its own settings).
/// </summary>
public static class AppSettings
{
    public const string PackageId = "PackageId";
    public const string BuildFileShortName = "BuildFileShortName";
    public const string ContentServer = "ContentServer";
    public const string StoreWebHost = "StoreWebHost";
    public const string HuaweiMoreGamesUrl = "HuaweiMoreGamesUrl";
    public const string PrivacyPolicyUrl = "PrivacyPolicyUrl";
    public const string ConfigServerProdHost = "ConfigServerProdHost";
    public const string ConfigServerAlphaHost = "ConfigServerAlphaHost";
    public const string ConfigServerUserAgent = "ConfigServerUserAgent";

    /// <summary>The setting that names the public name of a publisher account ("PublisherAccountC").</summary>
    public static string PublisherAccount(AccountId accountId) => "Publisher" + accountId;

    /// <summary>The setting's value, trimmed; empty when it is not set.</summary>
    public static string Get(string key) => Get(Services.Settings, key);

    /// <summary>The value of <paramref name="key"/> in <paramref name="settings"/>, trimmed; empty when it is not set.</summary>
    public static string Get(ISettings settings, string key) => settings.Get(key, "").Trim();
}
