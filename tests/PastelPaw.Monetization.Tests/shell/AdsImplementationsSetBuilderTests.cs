/*
 * Checks which ad adapters AdsImplementationsSetBuilder puts together for a store, and in which
 * order. BuiltContainer binds the services the adapters ask for to a container on a headless
 * engine; a test passes that container and a view, or null, to Build and looks at the returned set
 * or the thrown exception. The container has to be built before Build resolves from it, and it is
 * declared after the host so that it is disposed first. The last two tests follow the host command
 * bridge, which Build resolves even for a store whose set is empty.
 */
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.HostBridge;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Tests.Ads;

namespace PastelPaw.Monetization.Tests.Shell;

public class AdsImplementationsSetBuilderTests
{
    /// <summary>A container with what the network adapters ask for when they are built.</summary>
    private static DiContainer BuiltContainer(HeadlessHost host)
    {
        var container = new DiContainer(host.Engine);
        // The one store entry is for Google Play and keeps the record's defaults, which is enough
        // to construct the adapters; no network ids are needed.
        var config = new AppConfig { MobileStoreConfigs = new() { [StoreId.STORE_GOOGLEPLAY] = new MobileStoreConfig() } };
        container.Bind<IAppConfigProvider>().FromInstance(new FixedAppConfigProvider(config)).AsSingle();
        container.Bind<GlobalCoroutinePlayer>().FromNewComponentOnNewObject().AsSingle();
        container.BindInterfacesTo<MainThreadExecutor>().FromNewComponentOnNewObject().AsSingle();
        container.Bind<IAppOpenEventDispatcher>().To<AppOpenEventDispatcher>().AsSingle();
        // Lazy means that building the container creates no bridge component. The test that looks
        // for the bridge before and after Build depends on this.
        container.BindInterfacesTo<ExternalCmdsService>().FromNewComponentOnNewObject(nameof(ExternalCmdsService)).AsSingle().Lazy();
        container.Build();
        return container;
    }

    [Fact]
    public void GooglePlaySetIsAdmobKidozUnityAdsThenTheBackfillOverTheView()
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);
        var view = new SceneObject("View").AddComponent<CrossPromoAdsView>();

        var set = new AdsImplementationsSetBuilder(StoreId.STORE_GOOGLEPLAY).Build(view, container);

        Assert.Equal(["Admob", "Kidoz", "UnityAds", "BackFill"], set.Select(a => a.ImplId));
        // PriorityId is a second name beside ImplId, and the two differ by more than case: Kidoz
        // is "kidoz_standalone" here.
        Assert.Equal(["admob", "kidoz_standalone", "unityads_standalone", "backfill"], set.Select(a => a.PriorityId));
        Assert.IsType<BackFillImplementation>(set[3]);
        // The backfill is last and is the one entry that does not count as a real ad.
        Assert.Equal([true, true, true, false], set.Select(AdsService.IsRealAd));
    }

    [Theory]
    [InlineData(StoreId.STORE_APPSTORE)]
    [InlineData(StoreId.STORE_AMAZON)]
    [InlineData(StoreId.STORE_HUAWEI)]
    [InlineData(StoreId.STORE_YANDEX)]
    [InlineData(StoreId.STORE_CRAZY)]
    [InlineData(StoreId.STORE_PIX)]
    [InlineData(StoreId.STORE_DISTRIBUTION)]
    public void OtherStoresGetNoAdapters(StoreId store)
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);

        // The set is empty rather than null, and not even the backfill is in it.
        Assert.Empty(new AdsImplementationsSetBuilder(store).Build(null, container));
    }

    [Fact]
    public void StoreWithoutABuildStepStopsStartUp()
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);

        var error = Assert.Throws<AppConfigException>(() => new AdsImplementationsSetBuilder(StoreId.DEFAULT).Build(null, container));
        Assert.Equal("No ad adapter set is built for the target store DEFAULT.", error.Message);
    }

    [Fact]
    public void EditorRunUsesOnlyTheCrossPromotionBackfill()
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);

        // The editor flag outweighs the store: Google Play normally gives four adapters, here it
        // gives one.
        var set = new AdsImplementationsSetBuilder(StoreId.STORE_GOOGLEPLAY, isEditorRun: true).Build(null, container);

        Assert.IsType<BackFillImplementation>(Assert.Single(set));
    }

    [Fact]
    public void DefaultBuilderFollowsTheTargetStoreAndTheEditorFlag()
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);
        // The expected ids come from a builder given the target store explicitly, so the test
        // holds for whichever store is the target.
        var forTarget = new AdsImplementationsSetBuilder(TargetStore.StoreId).Build(null, container).Select(a => a.ImplId);

        Assert.Equal(forTarget, new AdsImplementationsSetBuilder().Build(null, container).Select(a => a.ImplId));
    }

    [Fact]
    public void BuildResolvesTheHostCommandBridgeWhateverTheStore()
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);
        // Shows that no bridge exists yet, so the one found after Build must have been created by
        // it.
        Assert.Null(SceneObject.FindObjectOfType<ExternalCmdsService>());
        var builder = new AdsImplementationsSetBuilder(StoreId.STORE_APPSTORE);

        builder.Build(null, container);

        Assert.Same(container.Resolve<IExternalCmdsService>(), builder.ExternalCmdsService);
        Assert.Same(builder.ExternalCmdsService, SceneObject.FindObjectOfType<ExternalCmdsService>());
    }

    [Fact]
    public void BuildWithoutTheBridgeBoundFailsNamingIt()
    {
        using var host = new HeadlessHost();
        // This container is built but has no bindings. The App Store set has no adapters, so the
        // bridge is what Build fails on.
        using var container = new DiContainer(host.Engine);
        container.Build();

        var error = Assert.Throws<BindingNotFoundException>(() => new AdsImplementationsSetBuilder(StoreId.STORE_APPSTORE).Build(null, container));
        Assert.Contains(nameof(IExternalCmdsService), error.Message, StringComparison.Ordinal);
    }
}
