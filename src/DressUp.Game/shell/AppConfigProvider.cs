using Newtonsoft.Json;

namespace DressUp.Game.Shell;

/// <summary>Reads the per-app configuration once, from the text resource "AppConfig/" + package identifier.</summary>
public class AppConfigProvider : IAppConfigProvider
{
    public const string RESOURCE_FOLDER = "AppConfig";

    private readonly AppConfig _appConfig;

    /// <exception cref="AppConfigException">When the resource is missing or is not a valid configuration; there is no fallback.</exception>
    public AppConfigProvider()
    {
        string packageId = AppStatic.UniqueAppId;
        ResourcePath = RESOURCE_FOLDER + "/" + packageId;
        if (packageId.Length == 0)
            throw new AppConfigException("App configuration '" + ResourcePath + "' cannot be named: the setting '" + AppSettings.PackageId + "' is not set.");
        _appConfig = Read(ResourcePath);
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
            && appConfig.MobileStoreConfigs.TryGetValue(storeId, out MobileStoreConfig? config)
            && config is not null)
        {
            return config;
        }
        throw new AppConfigException("App configuration '" + resourcePath + "' has no MobileStoreConfigs entry for " + storeId + ".");
    }

    /// <summary>Parses a configuration text with the JSON reader's default rules; null when it is not a configuration.</summary>
    public static AppConfig? Parse(string text, out string? error)
    {
        error = null;
        try
        {
            var config = JsonConvert.DeserializeObject<AppConfig>(text);
            if (config is null)
                error = "it holds no configuration";
            return config;
        }
        catch (JsonException e)
        {
            error = FirstLine(e.Message);
            return null;
        }
    }

    private static AppConfig Read(string path)
    {
        string? text;
        try
        {
            text = Engine.Engine.Current.Platform.Resources.LoadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AppConfigException("App configuration '" + path + "' cannot be read: " + FirstLine(e.Message), e);
        }

        if (text is null)
            throw new AppConfigException("App configuration '" + path + "' is missing.");

        var config = Parse(text, out string? error);
        if (config is null)
            throw new AppConfigException("App configuration '" + path + "' is not valid: " + error);
        return config;
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
