namespace DressUp;

public static partial class GameWiring
{
    /// <summary>The widget gallery and the toolbox are always registered: they are tools for maintainers in every build.</summary>
    static partial void RegisterToolScenes(Engine.Engine engine)
    {
        Scenes.GalleryScene.Register(engine);
        Scenes.ToolboxScene.Register(engine);
    }
}
