using DressUp.Engine;
using DressUp.Engine.Di;
using PastelPaw.Monetization.DevTools;
using DressUp.Sdk.HostPage;

namespace PastelPaw.Monetization.Shell;

using Engine = DressUp.Engine.Engine;

/// <summary>
/// Builds the game's container once per run: the installer on an object kept across scenes, the
/// advertising service's template registered as a resource, the eager services created and started.
/// </summary>
public static class GameComposition
{
    /// <summary>The name of the scene object that carries <see cref="BootStrapInstaller"/>.</summary>
    public const string INSTALLER_OBJECT_NAME = "BootStrapInstaller";

    /// <summary>
    /// Composes and builds the container on <paramref name="engine"/>; call once per run, before the first scene
    /// loads. The container injects every scene loaded afterwards; the caller owns it.
    /// </summary>
    /// <param name="engine">The engine to compose on.</param>
    /// <param name="cheatServiceTemplate">The developer overlay's template; null takes this build's (registered on first use).</param>
    /// <param name="hostPage">The hosting page the command bridge talks to; none for a run outside a page.</param>
    /// <exception cref="AppConfigException">
    /// The per-app configuration is missing or unreadable (or lacks the target store): start-up cannot go on.
    /// Its message is one line naming the resource; print it and exit with a non-zero code.
    /// </exception>
    public static DiContainer Compose(Engine engine, SceneObject? cheatServiceTemplate = null, IHostPage? hostPage = null)
    {
        ArgumentNullException.ThrowIfNull(engine);

        var host = new SceneObject(engine, INSTALLER_OBJECT_NAME);
        SceneObject.DontDestroyOnLoad(host);
        var installer = host.AddComponent<BootStrapInstaller>();
        installer._adsService = AdsServiceTemplate.GetOrRegister(engine);
        installer._cheatService = cheatServiceTemplate ?? CheatServiceTemplate.GetOrRegister(engine);

        var container = new DiContainer(engine);
        container.Bind<IHostPage>().FromInstance(hostPage ?? NoHostPage.Instance).AsSingle();
        container.Bind<RunAdapters>().FromInstance(RunAdapters.For(engine)).AsSingle();
        try
        {
            container.Install(installer);
            container.Build();
        }
        catch (Exception e) when (FindAppConfigError(e) is { } configError && !ReferenceEquals(configError, e))
        {
            // Whatever wrapped it, the player-facing answer is the configuration's own one-line message.
            throw configError;
        }
        return container;
    }

    private static AppConfigException? FindAppConfigError(Exception e)
    {
        for (var current = e; current is not null; current = current.InnerException)
        {
            if (current is AppConfigException found)
            {
                return found;
            }
        }
        return null;
    }
}
