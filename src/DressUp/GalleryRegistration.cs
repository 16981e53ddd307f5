namespace DressUp;

public static partial class GameWiring
{
    /// <summary>The widget gallery is always registered: it is a tool for maintainers in every build.</summary>
    static partial void RegisterToolScenes(Engine.Engine engine) => Scenes.GalleryScene.Register(engine);
}
