namespace DressUp.Engine.Scenes;

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string sceneName, int requestFrame)
    {
        SceneName = sceneName;
        RequestFrame = requestFrame;
    }

    public string SceneName { get; }

    /// <summary>0 when requested, 0.5 while loading, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The loaded scene once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised on the main thread when the load has finished.</summary>
    public event Action<SceneLoadHandle>? Completed;

    internal int RequestFrame { get; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// Scenes by name. Scenes are assembled in code: a registered builder creates the scene's objects; their
/// life-cycle calls start once the builder returns and the container has injected them.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadHandle> _pending = new();
    private readonly Scene[] _loaded = new Scene[2];

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        PersistentScene = new Scene("DontDestroyOnLoad", engine) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", engine) { IsLoaded = true };
        _loaded[0] = ActiveScene;
        _loaded[1] = PersistentScene;
    }

    /// <summary>The scene new objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The active scene, then the persistent one.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Raised after a scene has been built, injected and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Every component of type T in the loaded scenes (persistent objects included), depth-first by root order.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in _loaded)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                roots[i].CollectInChildren(list, includeInactive);
            }
        }

        return list.ToArray();
    }

    /// <summary>The first component of type T in the loaded scenes, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in _loaded)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var c = roots[i].GetComponentInChildren<T>(includeInactive);
                if (c is not null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>The first object with the name in the loaded scenes (roots first, then depth-first), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var scene in _loaded)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].Name == name && !roots[i].IsDestroyed)
                {
                    return roots[i];
                }

                var found = roots[i].FindDeep(name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Starts loading a scene; it is replaced over the next two frames.</summary>
    public SceneLoadHandle LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        var handle = new SceneLoadHandle(name, _engine.Time.FrameCount);
        _pending.Add(handle);
        return handle;
    }

    /// <summary>Loads a scene now, replacing the active one.</summary>
    public Scene LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        var old = ActiveScene;
        var oldRoots = old.RootList.ToArray();
        foreach (var root in oldRoots)
        {
            _engine.Destroys.DestroyNow(root);
        }

        old.IsLoaded = false;

        var scene = new Scene(name, _engine) { IsBuilding = true, IsLoaded = true };
        ActiveScene = scene;
        _loaded[0] = scene;
        try
        {
            build(scene);
        }
        finally
        {
            scene.IsBuilding = false;
        }

        var roots = scene.RootList.ToArray();
        var injector = _engine.ObjectInjector;
        if (injector is not null)
        {
            foreach (var root in roots)
            {
                injector(root);
            }
        }

        foreach (var root in roots)
        {
            _engine.Lifecycle.Activate(root);
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal void ProcessPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _pending.Count; i++)
        {
            var h = _pending[i];
            int age = _engine.Time.FrameCount - h.RequestFrame;
            if (age == 1)
            {
                h.Progress = 0.5f;
            }
            else if (age >= 2)
            {
                _pending.RemoveAt(i);
                i--;
                try
                {
                    h.Scene = LoadScene(h.SceneName);
                }
                catch (Exception e)
                {
                    _engine.ReportException(e, $"loading scene '{h.SceneName}'");
                }

                h.Progress = 1f;
                h.IsDone = true;
                h.RaiseCompleted();
            }
        }
    }
}
