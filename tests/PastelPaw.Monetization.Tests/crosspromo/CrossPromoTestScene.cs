/*
 * Provides the shared setup for the cross-promotion tests: a headless engine with real window
 * objects, and the path of the packaged content. CrossPromoTestScene builds the host, a small
 * in-memory configuration and the windows, then wires in a recording ads service and steps one
 * frame, so a test receives a scene that is ready to use. TestContent finds the Content folder by
 * climbing to the solution file. A test must dispose its scene, which disposes the host.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Ads;
using DressUp.Testing.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.CrossPromo;

/// <summary>
/// Hands out the very instance it was given, so a change a test makes to the scene's AppConfig is
/// what the windows read through the provider.
/// </summary>
internal sealed class FixedAppConfigProvider(AppConfig appConfig) : IAppConfigProvider
{
    public AppConfig AppConfig { get; } = appConfig;
}

/// <summary>
/// A headless engine with the packaged content, the cross-promotion windows built by
/// <see cref="CrossPromoWindowsBuilder"/> and the two services they need.
/// </summary>
internal sealed class CrossPromoTestScene : IDisposable
{
    /// <summary>
    /// The order matters: the host comes first because the scene objects are created without naming
    /// an engine, and the locale is set before the windows are built. By default one game,
    /// "bunnybakery", is promoted. The promo list sits under DEFAULT, while the skippable-reward
    /// flag sits under STORE_GOOGLEPLAY.
    /// </summary>
    public CrossPromoTestScene(
        string locale = "en_US",
        bool skippableReward = false,
        string[]? promotedIds = null,
        int screenWidth = 1080,
        int screenHeight = 1920,
        Func<DressUp.Engine.Platform.IUrlOpener, DressUp.Engine.Platform.ISettings, DressUp.Engine.Platform.ILog, DressUp.Engine.Platform.IUrlOpener>? decorateUrls = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { ContentFolder = TestContent.Folder, ScreenWidth = screenWidth, ScreenHeight = screenHeight, DecorateUrls = decorateUrls });
        Host.Device.Locale = locale;
        AppConfig = new AppConfig
        {
            AppId = "DressUpDolls",
            CrossPromoConfig = new CrossPromoConfig
            {
                AvailableCrossPromos = new Dictionary<StoreId, List<string>>
                {
                    [StoreId.DEFAULT] = new(promotedIds ?? ["bunnybakery"]),
                },
            },
            MobileStoreConfigs = new Dictionary<StoreId, MobileStoreConfig>
            {
                [StoreId.STORE_GOOGLEPLAY] = new MobileStoreConfig { BackFill_skippableReward = skippableReward },
            },
        };
        Config = new FixedAppConfigProvider(AppConfig);
        Holder = new SceneObject("AdsServiceHolder");
        View = CrossPromoWindowsBuilder.Build(Holder);
        // The service and configuration are handed over before the first step, so no frame runs
        // with half-wired windows.
        View.SetAdsService(Ads);
        foreach (var window in View.AdsWindows)
        {
            window.Construct(Config);
        }

        Host.Step();
    }

    public HeadlessHost Host { get; }

    public RecordingAdsService Ads { get; } = new();

    public AppConfig AppConfig { get; }

    public FixedAppConfigProvider Config { get; }

    public SceneObject Holder { get; }

    public CrossPromoAdsView View { get; }

    /// <summary>
    /// Both the ad type and the class must match; the first hit wins, and a miss throws instead of
    /// returning null, so a wrong request fails at its cause.
    /// </summary>
    public T Window<T>(AdsType adsType) where T : CrossPromoAdsWindow
    {
        foreach (var window in View.AdsWindows)
        {
            if (window.AdsType == adsType && window is T typed)
            {
                return typed;
            }
        }

        throw new InvalidOperationException("No " + typeof(T).Name + " for " + adsType);
    }

    /// <summary>
    /// Matches by name alone, whatever the window's ad type.
    /// </summary>
    public CrossPromoAdsWindow Banner(string name)
    {
        foreach (var window in View.AdsWindows)
        {
            if (window.Name == name)
            {
                return window;
            }
        }

        throw new InvalidOperationException("No window " + name);
    }

    public void Dispose() => Host.Dispose();
}

internal static class TestContent
{
    /// <summary>The packaged Content folder of the game, found above the test's build folder (or its source file).</summary>
    public static string Folder { get; } = Find();

    /// <summary>
    /// The compiler fills sourceFile with this file's path, because the caller passes nothing. The
    /// build folder is searched first, and the source path still finds the solution when the build
    /// output lies outside its tree.
    /// </summary>
    private static string Find([CallerFilePath] string sourceFile = "")
    {
        foreach (string? start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) ?? "" })
        {
            // DirectoryInfo throws on an empty string, so an empty start becomes null and its
            // search is skipped.
            var dir = start.Length == 0 ? null : new DirectoryInfo(start);
            while (dir != null)
            {
                if (File.Exists(Path.Combine(dir.FullName, "DressUp.sln")))
                {
                    return Path.Combine(dir.FullName, "src", "DressUp", "Content");
                }

                // The parent of a drive's root is null, which ends the climb.
                dir = dir.Parent;
            }
        }

        throw new InvalidOperationException("DressUp.sln not found above " + AppContext.BaseDirectory);
    }
}
