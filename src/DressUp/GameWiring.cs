using DressUp.Engine;
using DressUp.Engine.Di;
using PastelPaw.Monetization.Shell;

namespace DressUp;

/// <summary>Composes the game for one run: the container with the shared services and the scenes.</summary>
public static partial class GameWiring
{
    private static readonly string[] StartPreference = ["Start", "Empty"];

    /// <summary>Name of the scene the program starts in when none is asked for.</summary>
    public static string DefaultScene(Engine.Engine engine)
    {
        foreach (string n in StartPreference)
        {
            if (engine.Scenes.IsRegistered(n))
            {
                return n;
            }
        }

        return "Empty";
    }

    /// <summary>
    /// Registers the scenes, then builds the container (one per run: the AdMob adapter accepts one initialisation per
    /// run), which <paramref name="app"/> owns from then on; a missing per-app configuration stops start-up.
    /// </summary>
    public static void Compose(AppHost app)
    {
        var engine = app.Engine;
        engine.Scenes.Register("Empty", _ => { });
        RegisterScenes(engine);

        try
        {
            app.Own(GameComposition.Compose(engine, hostPage: app.HostPage));
        }
        catch (AppConfigException e)
        {
            throw new StartupException(e.Message, e);
        }
    }

    private static void RegisterScenes(Engine.Engine engine)
    {
        DressUp.Scenes.GameScenes.Register(engine);
        RegisterToolScenes(engine);
    }

    // Maintainer tools (the widget gallery) register themselves in their own files.
    static partial void RegisterToolScenes(Engine.Engine engine);
}
