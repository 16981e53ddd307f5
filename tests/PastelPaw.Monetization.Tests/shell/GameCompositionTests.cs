/*
 * Runs start-up through GameComposition.Compose on a headless engine and checks the services,
 * scene objects, requests and log lines it leaves behind. GameHost prepares the settings and,
 * unless told otherwise, the packaged content; both have to be in place before Compose, which
 * reads the configuration and starts the ads service while it runs. Work that continues
 * afterwards, such as the priority file and scene loads, needs frames to be stepped before it can
 * be checked. Two tests go around Compose and exercise BootStrapInstaller on its own, one with a
 * recording ads service and one with a bare container.
 */
using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Ads;
using DressUp.Testing.Ads;
using PastelPaw.Monetization.HostBridge;
using PastelPaw.Monetization.Shell;
using DressUp.Testing.HostPage;

namespace PastelPaw.Monetization.Tests.Shell;

public class GameCompositionTests
{
    private static HeadlessHost GameHost(bool withContent = true)
    {
        // Without the content folder no configuration resource exists, so a test can check the
        // missing case or add a text of its own.
        var host = new HeadlessHost(new HeadlessOptions { ContentFolder = withContent ? ContentFolder.Path : null });
        host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        // The .invalid domain is reserved and never resolves, so no real server can answer. The
        // request address asserted further down is built from this value.
        host.Settings.Set(AppSettings.ContentServer, "https://content.pastelpaw.invalid");
        return host;
    }

    /// <summary>A scene component that asks for the shared services.</summary>
    public sealed class NeedsAds : Behaviour
    {
        /// <summary>
        /// Stays null until the container calls Construct, so a non-null value shows that a
        /// component made by a later scene load was injected.
        /// </summary>
        public IAdsService? Ads { get; private set; }

        [Inject]
        public void Construct(IAdsService adsService) => Ads = adsService;
    }

    [Fact]
    public void ComposeBuildsTheSharedServicesAndStartsTheAdsServiceOnce()
    {
        using var host = GameHost();

        using var container = GameComposition.Compose(host.Engine);

        // The concrete type and both interfaces must lead to one object. Separate instances would
        // each hold their own ad state.
        var ads = Assert.IsType<AdsService>(container.Resolve<IAdsService>());
        Assert.Same(ads, container.Resolve<IAdsDebugInfo>());
        Assert.Same(ads, container.Resolve<AdsService>());
        Assert.Same(container.Resolve<IAppConfigProvider>(), container.Resolve<AppConfigProvider>());
        Assert.NotNull(container.Resolve<ISignalService>());
        Assert.NotNull(container.Resolve<ApplicationEventService>());

        // Started by the installer: banners wanted, and a second Init is refused.
        Assert.False(ads.IsBannerPaused);
        // A repeated Init is logged as an error and does not throw, which is why the check reads
        // the log.
        ads.Init([AdsType.Banner]);
        Assert.Contains("AdsService: Init was already called; the second call is ignored", host.Log.Errors);

        var template = host.Resources.LoadTemplate(AdsServiceTemplate.RESOURCE_PATH);
        Assert.NotNull(template);
        // The service lives on an object other than the template, so what happens to it at run
        // time does not alter the template.
        Assert.NotSame(template, ads.SceneObject);
        Assert.NotNull(ads.SceneObject.GetComponent<global::PastelPaw.Monetization.CrossPromo.CrossPromoAdsView>());
        Assert.Same(ads.SceneObject.GetComponent<global::PastelPaw.Monetization.CrossPromo.CrossPromoAdsView>(), ads._crossPromoAdsView);
    }

    /// <summary>
    /// No frame is stepped in this test, so the objects it finds were created during Compose itself
    /// and not by a later update.
    /// </summary>
    [Fact]
    public void NormalStartCreatesEveryLazyServiceOnceThroughTheAdsAndConsentServices()
    {
        using var host = GameHost();

        using var container = GameComposition.Compose(host.Engine);

        // Made while the ads service (dispatcher, routine host, command bridge) and the consent service (executor) were built.
        foreach (string? name in new[] { nameof(GlobalCoroutinePlayer), nameof(MainThreadExecutor), nameof(ApplicationEventService), nameof(ExternalCmdsService) })
        {
            // Exactly one root of each name is allowed. A service bound twice or created twice
            // would show up as a second object in the persistent scene.
            Assert.Single(host.Engine.Scenes.PersistentScene.Roots, o => o.Name == name);
        }

        Assert.Same(container.Resolve<IExternalCmdsService>(), SceneObject.FindObjectOfType<ExternalCmdsService>());
        Assert.Same(container.Resolve<IMainThreadExecutor>(), SceneObject.FindObjectOfType<MainThreadExecutor>());
        Assert.Same(container.Resolve<GlobalCoroutinePlayer>(), SceneObject.FindObjectOfType<GlobalCoroutinePlayer>());
        Assert.IsType<AppOpenEventDispatcher>(container.Resolve<IAppOpenEventDispatcher>());
    }

    [Fact]
    public void TheCommandBridgeTalksToTheRunsHostPage()
    {
        using var host = GameHost();
        // The page has to exist before Compose, because it is handed over as the page the bridge
        // will talk to.
        var page = new ScriptedHostPage(host.Engine);
        using var container = GameComposition.Compose(host.Engine, hostPage: page);
        var bridge = container.Resolve<IExternalCmdsService>();
        var received = new List<(ExternalRecieveCmdId, string)>();
        bridge.OnExternalCmdRecieved += (id, data) => received.Add((id, data));

        bridge.Send(ExternalSendingCmdId.GamePlayStart);
        page.PageCalls("SetDomain", "portal.example");
        // A call from the page is delivered in a frame. Without this step the received list would
        // still be empty.
        host.Step();

        Assert.Equal(["GamePlayStart"], page.Sent);
        Assert.Equal([(ExternalRecieveCmdId.SetDomain, "portal.example")], received);
        Assert.Contains(page.EntryPoints, e => e.Name == "SetDomain" && e.TakesText);
    }

    [Fact]
    public void EveryLaterSceneIsServedByTheSameContainer()
    {
        using var host = GameHost();
        using var container = GameComposition.Compose(host.Engine);
        var ads = container.Resolve<IAdsService>();
        // Both scenes create the same kind of component, so the lookup after each load checks the
        // injection into whichever scene is current.
        host.Engine.Scenes.Register("First", _ => new SceneObject("Screen").AddComponent<NeedsAds>());
        host.Engine.Scenes.Register("Second", _ => new SceneObject("Screen").AddComponent<NeedsAds>());

        host.Engine.Scenes.LoadScene("First");
        // The load and the injection are given two frames before the component is looked up.
        host.StepFrames(2);
        Assert.Same(ads, SceneObject.FindObjectOfType<NeedsAds>()!.Ads);

        host.Engine.Scenes.LoadScene("Second");
        host.StepFrames(2);
        Assert.Same(ads, SceneObject.FindObjectOfType<NeedsAds>()!.Ads);
        // The ads service must outlive the scene changes; a service destroyed with a scene could
        // still be referenced by the container.
        Assert.True(SceneObject.IsAlive((AdsService)ads));
        Assert.NotNull(SceneObject.FindByName(GameComposition.INSTALLER_OBJECT_NAME));
    }

    [Fact]
    public void FreshMachineRunsTheOfflinePathOfThePriorityFile()
    {
        using var host = GameHost();
        using var container = GameComposition.Compose(host.Engine);

        // The outcome arrives over several frames, so the test steps until the closing log line
        // appears, with a limit that makes a missing line fail instead of hang.
        Assert.True(host.StepUntil(() => host.Log.Infos.Contains("RemotePriority.Process DONE"), 300));

        Assert.Equal(["https://content.pastelpaw.invalid/ads/ads.php?id=com.pastelpaw.dressupdolls&store=gp"], host.Web.RequestedUrls);
        // The line shows the count, then the priority ids, each followed by a separator, so the
        // trailing comma and space belong to the expected text.
        Assert.Contains("RemotePriority - APPLY: (3) [admob, kidoz_standalone, unityads_standalone, ]", host.Log.Infos);
        var ads = container.Resolve<IAdsDebugInfo>();
        Assert.Equal(["Admob", "Kidoz", "UnityAds", "BackFill"], ads.Implementations.Select(a => a.ImplId));
        // The backfill is not among the three priority ids, yet it is still tracked, after the
        // networks.
        Assert.Equal(["Admob", "Kidoz", "UnityAds", "BackFill"], ads.ImplementationsToTrack.Select(a => a.ImplId));
    }

    [Fact]
    public void BeforeThePriorityFileOnlyTheBackfillIsInUse()
    {
        using var host = GameHost();
        // Set before Compose, because the ads service already starts inside it.
        host.Reachability.Reachability = DressUp.Engine.Platform.NetworkReachability.NotReachable;

        using var container = GameComposition.Compose(host.Engine);
        host.StepFrames(30);

        var ads = container.Resolve<IAdsDebugInfo>();
        // Thirty frames without a network leave the three networks out of use, and the backfill
        // alone is tracked.
        Assert.Equal(["BackFill"], ads.ImplementationsToTrack.Select(a => a.ImplId));
        Assert.NotNull(container.Resolve<global::PastelPaw.Monetization.Consent.IConsentService>());
    }

    [Fact]
    public void MissingConfigurationStopsStartUpWithOneLineNamingTheResource()
    {
        using var host = GameHost(withContent: false);

        var error = Assert.Throws<AppConfigException>(() => GameComposition.Compose(host.Engine));

        Assert.Equal("App configuration 'AppConfig/com.pastelpaw.dressupdolls' is missing.", error.Message);
    }

    [Fact]
    public void ConfigurationWithoutTheTargetStoreStopsStartUpNamingIt()
    {
        using var host = GameHost(withContent: false);
        // The text parses and its store map is present but empty, so the provider can be built and
        // the failure comes from looking up the target store.
        host.Resources.AddText("AppConfig/com.pastelpaw.dressupdolls", "{\"AppId\": \"X\", \"MobileStoreConfigs\": {}}");

        var error = Assert.Throws<AppConfigException>(() => GameComposition.Compose(host.Engine));

        Assert.Equal("App configuration 'AppConfig/com.pastelpaw.dressupdolls' has no MobileStoreConfigs entry for STORE_GOOGLEPLAY.", error.Message);
    }

    [Fact]
    public void RegisteredAdsTemplateIsUsedInsteadOfTheDefaultOne()
    {
        using var host = GameHost();
        var custom = AdsServiceTemplate.Create();
        custom.Name = "CustomAds";
        // The custom template is registered before Compose, which creates the default only when
        // this path is not already taken.
        host.Resources.RegisterTemplate(AdsServiceTemplate.RESOURCE_PATH, custom);

        using var container = GameComposition.Compose(host.Engine);

        Assert.Equal("CustomAds", container.Resolve<AdsService>().SceneObject.Name);
    }

    [Fact]
    public void InstallerStartsTheAdsServiceWithBannerInterstitialRewardThenAsksForBanners()
    {
        var recorder = new RecordingAdsService();

        // Called directly on a recorder, without an engine or a container. The order matters: Init
        // comes first with the three formats, and banners are requested only afterwards.
        BootStrapInstaller.StartAds(recorder);

        Assert.Equal(["Init:Banner,Interstitial,Reward", "ShowBanners"], recorder.Calls);
    }

    [Fact]
    public void InstallerIsBoundToItsInterfacesAndTheAdsTemplateIsRequired()
    {
        using var host = GameHost();
        // Added without a template, so Install is expected to throw part-way through.
        var installer = new SceneObject("Installer").AddComponent<BootStrapInstaller>();
        var container = new DiContainer(host.Engine);

        var error = Assert.Throws<ArgumentNullException>(() => container.Install(installer));
        Assert.Contains("The advertising service template is missing.", error.Message, StringComparison.Ordinal);
        // The interface bindings are there although Install failed, which shows that they are made
        // before the template is checked.
        Assert.True(container.HasBinding<IInitializable>());
        Assert.True(container.HasBinding<IInstaller>());
    }
}
