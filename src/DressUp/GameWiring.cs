using DressUp.Engine;

namespace DressUp;

/// <summary>Composes the game for one run: the container with the shared services and the scenes.</summary>
public static class GameWiring
{
    /// <summary>Name of the scene the program starts in when none is asked for.</summary>
    public static string DefaultScene => FirstRegistered("Start", "Empty");

    private static Engine? _engine;

    public static void Compose(AppHost app)
    {
        _engine = app.Engine;
        var engine = app.Engine;
        engine.Scenes.Register("Empty", _ => { });
    }

    private static string FirstRegistered(params string[] names)
    {
        foreach (var n in names)
        {
            if (_engine?.Scenes.IsRegistered(n) == true)
            {
                return n;
            }
        }

        return names[^1];
    }
}
