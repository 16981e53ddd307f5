/*
 * Builds the world in which the ad tests run: a headless engine, settings, a priority file and a
 * container that makes the ad service over adapters supplied by the test. The constructor does the
 * wiring and resolves the service but does not initialise it, so a test can watch the steps of
 * Init itself. Start takes the usual path: Init, banners, then frames until the log reports the
 * priority file as applied. Tests then drive time and taps through Host and read results from the
 * service, the adapters and the log.
 */
using System.Numerics;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Ads;

/// <summary>The configuration provider of a test: a record made in code.</summary>
public sealed class FixedAppConfigProvider(AppConfig appConfig) : IAppConfigProvider
{
    public AppConfig AppConfig { get; } = appConfig;
}

/// <summary>
/// A headless engine with a container holding an <see cref="AdsService"/> over scripted adapters, the
/// settings the priority file needs, and a scripted priority download.
/// </summary>
public sealed class AdsServiceRig : IDisposable
{
    public const string PackageId = "com.pastelpaw.dressupdolls";
    public const string ContentServer = "https://content.test.invalid";

    public AdsServiceRig(
        MobileStoreConfig? config = null,
        IReadOnlyList<IAdsImplementation>? adapters = null,
        StoreId store = StoreId.STORE_GOOGLEPLAY,
        ScriptedResponse? download = null,
        HeadlessOptions? hostOptions = null)
    {
        Host = new HeadlessHost(hostOptions);
        Host.Settings.Set(AppSettings.PackageId, PackageId);
        Host.Settings.Set(AppSettings.ContentServer, ContentServer);
        Adapters = adapters ?? [];
        Config = config ?? new MobileStoreConfig { BannerCheckDelaySeconds = 5, InterstitialColdownSeconds = 30 };

        // Real ads alone are listed by key: ids a and b give {"ads_priority": ["a", "b"]}, and no
        // adapters give an empty array.
        var realKeys = Adapters.Where(AdsService.IsRealAd).Select(a => "\"" + a.PriorityId + "\"");
        string file = "{\"ads_priority\": [" + string.Join(", ", realKeys) + "]}";
        Host.Resources.AddText(RemotePriorityAndDisabling.ResourcesFilePath, file);
        // Without a download of the test's own, the server answers with the same text as the
        // resource file, so both sources agree.
        Host.Web.SetResponse(RemotePriorityUriProvider.GetLink(TargetStore.StoreId), download ?? ScriptedResponse.Text(file));

        var appConfig = new AppConfig
        {
            AppId = "Test",
            MobileStoreConfigs = new Dictionary<StoreId, MobileStoreConfig> { [StoreId.STORE_GOOGLEPLAY] = Config },
        };

        Container = new DiContainer(Host.Engine);
        Container.Bind<IAppConfigProvider>().FromInstance(new FixedAppConfigProvider(appConfig)).AsSingle();
        Container.Bind<IAppOpenEventDispatcher>().To<AppOpenEventDispatcher>().AsSingle().Lazy();
        Container.Bind<GlobalCoroutinePlayer>().FromNewComponentOnNewObject().AsSingle().Lazy();
        // The store and the adapter factory are overridden before the service is returned to the
        // container. ToList gives the service a list of its own, apart from Adapters.
        Container.BindInterfacesAndSelfTo<AdsService>().FromMethod(_ =>
        {
            var obj = new SceneObject("AdsService");
            var service = obj.AddComponent<AdsService>();
            service.OverrideForTests(store, (_, _) => Adapters.ToList());
            return service;
        }).AsSingle().NonLazy();
        Container.Build();
        Service = Container.Resolve<AdsService>();
    }

    public HeadlessHost Host { get; }
    public DiContainer Container { get; }
    public AdsService Service { get; }
    public MobileStoreConfig Config { get; }
    public IReadOnlyList<IAdsImplementation> Adapters { get; }

    public AppOpenEventDispatcher Dispatcher => (AppOpenEventDispatcher)Container.Resolve<IAppOpenEventDispatcher>();

    /// <summary>Init with the game's formats, banners wanted, and frames stepped until the priority file is applied.</summary>
    public AdsServiceRig Start(bool showBanners = true)
    {
        Service.Init(BootStrapInstaller.GameAdsTypes());
        if (showBanners)
        {
            Service.ShowBanners();
        }

        Assert.True(Host.StepUntil(PriorityDone, maxFrames: 600), "the priority file was never applied");
        return this;
    }

    /// <summary>
    /// Matches the whole log line, so rewording that message in the service makes Start run out of
    /// frames.
    /// </summary>
    public bool PriorityDone() => Host.Log.Infos.Contains("RemotePriority.Process DONE");

    /// <summary>A tap of the primary pointer in the next frame (down) and the frame after (up).</summary>
    public void Tap() => Host.Input.Tap(new Vector2(100, 100));

    public int Count(string line) => Host.Log.Lines.Count(l => l.Message == line);

    public void Dispose()
    {
        // The container goes first because it was built on the host's engine.
        Container.Dispose();
        Host.Dispose();
    }
}
