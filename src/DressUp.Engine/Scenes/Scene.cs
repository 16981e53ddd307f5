namespace DressUp.Engine.Scenes;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }

    public Engine Engine { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True while the scene's builder runs: objects made then get their life-cycle calls when it ends.</summary>
    public bool IsBuilding { get; internal set; }

    public bool IsLoaded { get; internal set; }

    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public override string ToString() => $"Scene '{Name}'";
}
