using DressUp.Engine.Di;
using PastelPaw.Monetization.Adapters;
using PastelPaw.Monetization.Adapters.Admob;
using PastelPaw.Monetization.Adapters.Kidoz;
using PastelPaw.Monetization.Adapters.UnityAds;
using PastelPaw.Monetization.Ads;

namespace PastelPaw.Monetization.Shell;

using Engine = DressUp.Engine.Engine;

/// <summary>Creates the ad network adapters of this build.</summary>
public static class AdsImplementations
{
    /// <summary>The networks of this build, in build order: AdMob, Kidoz, UnityAds.</summary>
    public static IReadOnlyList<AdapterModule> Modules { get; } = [AdmobModule.Instance, KidozModule.Instance, UnityAdsModule.Instance];

    /// <summary>
    /// A new adapter of each network of the run (the <see cref="RunAdapters"/> bound in <paramref name="container"/>,
    /// else <see cref="Modules"/>), each given the container, in their order.
    /// </summary>
    public static IAdsImplementation[] Create(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var modules = container.TryResolve<RunAdapters>()?.Modules ?? Modules;
        var adapters = new IAdsImplementation[modules.Count];
        for (int i = 0; i < modules.Count; i++)
        {
            adapters[i] = modules[i].Create(container);
        }

        return adapters;
    }
}

/// <summary>
/// The ad networks of one run: this build's, then those attached for the run (a network of another assembly, a test's
/// stand-in network). One per engine; the composition binds it, so the service builds their adapters.
/// </summary>
public sealed class RunAdapters
{
    private RunAdapters(IReadOnlyList<AdapterModule> modules) => Modules = modules;

    /// <summary>The networks, in build order.</summary>
    public IReadOnlyList<AdapterModule> Modules { get; }

    /// <summary>The networks of <paramref name="engine"/>'s run; this build's unless others were attached.</summary>
    public static RunAdapters For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Local(static _ => new RunAdapters(AdsImplementations.Modules));
    }

    /// <summary>
    /// Adds <paramref name="moreNetworks"/> after this build's networks for <paramref name="engine"/>'s run; call it
    /// before the composition. Their stand-ins must be attached to the engine's SDK runtime as well.
    /// </summary>
    /// <exception cref="ArgumentException">A network is missing or listed twice.</exception>
    public static RunAdapters Attach(Engine engine, IEnumerable<AdapterModule> moreNetworks)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(moreNetworks);
        var modules = AdsImplementations.Modules.Concat(moreNetworks).ToArray();
        var seen = new HashSet<AdapterModule>();
        foreach (var module in modules)
        {
            if (module is null || !seen.Add(module))
            {
                throw new ArgumentException("An ad network is missing or listed twice: " + module, nameof(moreNetworks));
            }
        }

        var run = new RunAdapters(modules);
        engine.SetLocal(run);
        return run;
    }
}
