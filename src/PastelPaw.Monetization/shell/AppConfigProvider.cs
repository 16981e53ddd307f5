using DressUp.Engine.Platform;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Shell;

/// <summary>Reads the per-app configuration once, from the text resource "AppConfig/" + package identifier.</summary>
public class AppConfigProvider : IAppConfigProvider
{
    public const string RESOURCE_FOLDER = "AppConfig";

    private readonly AppConfig _appConfig;

    /// <summary>Reads the configuration named by the <see cref="AppSettings.PackageId"/> setting from the resources.</summary>
    /// <exception cref="AppConfigException">When the resource is missing or is not a valid configuration; there is no fallback.</exception>
    public AppConfigProvider(IResources resources, ISettings settings)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(settings);
        string packageId = AppSettings.Get(settings, AppSettings.PackageId);
        ResourcePath = RESOURCE_FOLDER + "/" + packageId;
        if (packageId.Length == 0)
        {
            throw new AppConfigException("App configuration '" + ResourcePath + "' cannot be named: the setting '" + AppSettings.PackageId + "' is not set.");
        }

        _appConfig = Read(resources, ResourcePath);
    }

    /// <summary>The resource the configuration was read from.</summary>
    public string ResourcePath { get; }

    public AppConfig AppConfig => _appConfig;

    /// <summary>The store settings of <paramref name="storeId"/>; a shipped app's configuration must contain its target store.</summary>
    /// <exception cref="AppConfigException">When the configuration has no entry for the store.</exception>
    public MobileStoreConfig GetStoreConfig(StoreId storeId) => GetStoreConfig(_appConfig, ResourcePath, storeId);

    /// <summary>The store settings of <paramref name="storeId"/> in <paramref name="appConfig"/>, read from <paramref name="resourcePath"/>.</summary>
    /// <exception cref="AppConfigException">When the configuration has no entry for the store.</exception>
    public static MobileStoreConfig GetStoreConfig(AppConfig appConfig, string resourcePath, StoreId storeId)
    {
        if (appConfig.MobileStoreConfigs is not null
            && appConfig.MobileStoreConfigs.TryGetValue(storeId, out var config)
            && config is not null)
        {
            return config;
        }
        throw new AppConfigException("App configuration '" + resourcePath + "' has no MobileStoreConfigs entry for " + storeId + ".");
    }

    /// <summary>Parses a configuration text with the JSON reader's default rules; null when it is not a configuration.</summary>
    public static AppConfig? Parse(string text, out string? error)
    {
        var read = ParseText(text);
        error = read.Succeeded ? null : Reason(read);
        return read.Value;
    }

    /// <summary>As <see cref="Parse"/>, with the place of a refusal (the studio's file checker shows it).</summary>
    public static JsonRead<AppConfig> ParseText(string text) => JsonResource.Parse(text, MonetizationJsonContext.Default.AppConfig);

    /// <summary>What is wrong with a configuration that was not read, in the words of this class's messages (after the place, when it is known).</summary>
    public static string Reason(JsonRead<AppConfig> read) =>
        read.Problem == JsonReadProblem.Empty ? "it holds no configuration" : read.Message;

    private static AppConfig Read(IResources resources, string path)
    {
        var read = JsonResource.Load(resources, path, MonetizationJsonContext.Default.AppConfig);
        return read.Problem switch
        {
            JsonReadProblem.None => read.Value!,
            JsonReadProblem.Missing => throw new AppConfigException("App configuration '" + path + "' is missing."),
            JsonReadProblem.Unreadable => throw new AppConfigException("App configuration '" + path + "' cannot be read: " + read.Reason),
            JsonReadProblem.Invalid or JsonReadProblem.Empty => throw new AppConfigException("App configuration '" + path + "' is not valid: " + Reason(read)),
        };
    }
}
