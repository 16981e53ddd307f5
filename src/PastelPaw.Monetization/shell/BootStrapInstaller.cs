using DressUp.Engine;
using DressUp.Engine.Di;
using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// The installer of the shared services, on a scene object kept across scenes. Once every eager service
/// exists it starts the advertising service with the game's formats and asks it for banners.
/// </summary>
public class BootStrapInstaller : Behaviour, IInstaller, IInitializable
{
    /// <summary>The template carrying <see cref="AdsService"/> and its cross-promotion view.</summary>
    public SceneObject? _adsService;

    /// <summary>The template carrying the cheat service (developer overlay); may be absent.</summary>
    public SceneObject? _cheatService;

    [NotCopied] private DiContainer? _container;

    /// <summary>The formats this game asks of the advertising service, in this order.</summary>
    public static List<AdsType> GameAdsTypes() => [AdsType.Banner, AdsType.Interstitial, AdsType.Reward];

    public void InstallBindings(DiContainer container)
    {
        _container = container;
        container.BindInterfacesTo<BootStrapInstaller>().FromInstance(this).AsSingle();
        MonetizationInstaller.Install(container, _adsService, _cheatService);
    }

    public void Initialize()
    {
        if (_container is null)
        {
            throw new InvalidOperationException("BootStrapInstaller: Initialize before InstallBindings.");
        }

        var ads = _container.Resolve<IAdsService>();
        StartAds(ads);
        SceneObject.AddComponent<AdsQuietForGrownUps>().Watch(ads, GrownUpScreens.Of(OwnEngine));
    }

    /// <summary>Starts the service with the game's formats, then asks for banners.</summary>
    internal static void StartAds(IAdsService adsService)
    {
        adsService.Init(GameAdsTypes());
        adsService.ShowBanners();
    }
}
