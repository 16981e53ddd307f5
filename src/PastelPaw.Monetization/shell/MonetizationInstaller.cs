using DressUp.Engine;
using DressUp.Engine.Di;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Consent;
using PastelPaw.Monetization.DevTools;
using PastelPaw.Monetization.HostBridge;

namespace PastelPaw.Monetization.Shell;

/// <summary>The bindings of the shared services, in their fixed order; every one a single instance for the container's life.</summary>
public static class MonetizationInstaller
{
    /// <exception cref="ArgumentNullException">When the ads service template is missing: there is no fallback composition.</exception>
    public static void Install(DiContainer container, SceneObject? adsService, SceneObject? cheatService)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (adsService is null)
        {
            throw new ArgumentNullException(nameof(adsService), "The advertising service template is missing.");
        }

        container.BindInterfacesAndSelfTo<AppConfigProvider>().FromNew().AsSingle().NonLazy();
        // A copy of the template, kept across scenes; the cross-promotion view beside the service is injected with it.
        container.BindInterfacesAndSelfTo<AdsService>().FromTemplateCopy(adsService).AsSingle().NonLazy();

        container.Bind(typeof(ConsentService), ServiceInterfacesOf(typeof(ConsentService))).FromNew().AsSingle().NonLazy();

        // The developer overlay decides at its creation whether it is on; a composition without its template
        // simply has no overlay (the hidden access points then have nothing to switch).
        if (cheatService is null)
        {
            Log.Info("MonetizationInstaller: no cheat service template; developer overlay off");
        }
        else
        {
            container.Bind<CheatService>().FromTemplateCopy(cheatService).AsSingle().NonLazy();
        }

        container.Bind<IAppOpenEventDispatcher>().To<AppOpenEventDispatcher>().AsSingle().Lazy();
        container.Bind<ApplicationEventService>().FromNewComponentOnNewObject(nameof(ApplicationEventService)).AsSingle().NonLazy();
        container.Bind<GlobalCoroutinePlayer>().FromNewComponentOnNewObject(nameof(GlobalCoroutinePlayer)).AsSingle().Lazy();
        container.BindInterfacesTo<MainThreadExecutor>().FromNewComponentOnNewObject(nameof(MainThreadExecutor)).AsSingle().Lazy();

        container.BindInterfacesTo<ExternalCmdsService>().FromNewComponentOnNewObject(nameof(ExternalCmdsService)).AsSingle().Lazy();

        container.Bind<ISignalService>().To<SignalService>().AsSingle().NonLazy();
    }

    /// <summary>
    /// The class's interfaces, less the container's own hooks: the container calls
    /// <see cref="IInitializable.Initialize"/> on every instance that has it, and the installer already holds
    /// that interface as a service.
    /// </summary>
    private static Type[] ServiceInterfacesOf([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.Interfaces)] Type type)
    {
        var types = new List<Type>();
        foreach (var i in type.GetInterfaces())
        {
            if (i != typeof(IInitializable) && i != typeof(IInstaller) && i != typeof(IDisposable))
            {
                types.Add(i);
            }
        }
        return [.. types];
    }
}
