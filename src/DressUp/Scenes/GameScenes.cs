using DressUp.Engine;

namespace DressUp.Scenes;

/// <summary>The game's two scenes, assembled in code from the packaged catalogue.</summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string GameDressUp = "GameDressUp";

    /// <summary>
    /// Registers "Start" and "GameDressUp" with the engine. The catalogue and the pictures are read at the first
    /// load of either scene and shared by later loads. Call once per engine, before the first scene loads; the
    /// container (if any) injects each scene as it loads.
    /// </summary>
    public static void Register(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Start, scene => StartScene.Build(scene, engine));
        engine.Scenes.Register(GameDressUp, scene => DressUpScene.Build(scene, engine));
    }
}
