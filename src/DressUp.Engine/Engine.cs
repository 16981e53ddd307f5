using DressUp.Engine.Platform;

namespace DressUp.Engine;

/// <summary>Implemented by behaviours that must run before every Start and Update of the frame (UI event dispatch).</summary>
public interface IEarlyUpdate
{
    void EarlyUpdate();
}

/// <summary>
/// One running game: scenes, the frame loop, clocks, input, the screen and the platform services. There is no
/// hidden global state: code is handed its engine (a component's <c>OwnEngine</c>, a constructor, the container),
/// and only the static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Screen"/>, ...) read the engine
/// of the calling flow, which a new engine claims for the flow that made it (each test makes its own).
/// </summary>
/// <remarks>
/// The engine composes four parts: its per-run store (<see cref="Local{T}"/>), the frame loop (<see cref="Step"/>,
/// whose order <c>FrameLoop</c> keeps in one place), the objects' life-cycle and the destroy queue.
/// </remarks>
public sealed class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> LocalCurrent = new();

    private readonly PerRunStore _store;
    private readonly FrameLoop _loop;
    private bool _hasFocus = true;
    private bool _disposed;

    public Engine(PlatformServices platform)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        _store = new PerRunStore(this);
        Lifecycle = new ObjectLifecycle(this);
        Destroys = new DestroyQueue(this);
        _loop = new FrameLoop(this);
        Time = new EngineTime();
        Screen = new ScreenState();
        Input = new InputState();
        MainThread = new MainThreadQueue(this);
        Coroutines = new CoroutineScheduler(this);
        Templates = new TemplateCopier(this);
        Textures = new TextureCache(this);
        GuiBuffer = new GuiCommandBuffer(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    /// <summary>
    /// The engine of the calling flow: the one that was made or made current on it last. The product reads it only
    /// in its static facades (a banned symbol elsewhere); tests read it freely.
    /// </summary>
    /// <exception cref="InvalidOperationException">No engine runs on this flow.</exception>
    public static Engine Current => OnFlow ?? throw new InvalidOperationException("No engine is running on this flow.");

    /// <summary>The engine of the calling flow, or null when none runs on it.</summary>
    public static Engine? CurrentOrNull => OnFlow;

    /// <summary>
    /// The engine of the calling flow for <paramref name="call"/> (a facade member, "Time.deltaTime"); without one the
    /// exception names the call. Work on threads the engine did not start reaches it through the main-thread queue.
    /// </summary>
    public static Engine CurrentFor(string call) =>
        OnFlow ?? throw new InvalidOperationException($"{call} was read with no engine running on this flow.");

    private static Engine? OnFlow => LocalCurrent.Value is { _disposed: false } e ? e : null;

    public PlatformServices Platform { get; }

    public ILog Log => Platform.Log;

    public EngineTime Time { get; }

    public ScreenState Screen { get; }

    public InputState Input { get; }

    public MainThreadQueue MainThread { get; }

    public CoroutineScheduler Coroutines { get; }

    public TemplateCopier Templates { get; }

    public TextureCache Textures { get; }

    public SceneManager Scenes { get; }

    public GuiCommandBuffer GuiBuffer { get; }

    /// <summary>The names of the object layers.</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>Called with every template copy and every loaded scene's roots before their Awake (the container sets it).</summary>
    public Action<SceneObject>? ObjectInjector { get; set; }

    public IFrameBackend? Backend { get; set; }

    public IAudioBackend? AudioBackend { get; set; }

    /// <summary>The display's modes and full-screen switch; the window backend sets it, headless runs have none.</summary>
    public IDisplayBackend? Display { get; set; }

    /// <summary>Facts about the graphics device (the null device until a window backend says otherwise).</summary>
    public Platform.GraphicsInfo Graphics { get; } = new();

    /// <summary>Frame capture; the headless host installs one that writes a plain picture.</summary>
    public IScreenCapture? Capture { get; set; }

    /// <summary>The global audio pause: while set, every source that does not ignore it is silent.</summary>
    public bool AudioPaused { get; set; }

    public bool HasFocus => _hasFocus;

    /// <summary>Exceptions that escaped into the frame loop (caught, logged and counted).</summary>
    public int UnhandledExceptionCount { get; private set; }

    /// <summary>Raised on the main thread when the window gains or loses focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The enabled behaviours, their Start queue and the calls of their hooks.</summary>
    internal ObjectLifecycle Lifecycle { get; }

    /// <summary>Objects and components destroyed during the frame, taken down at its end.</summary>
    internal DestroyQueue Destroys { get; }

    /// <summary>Makes this engine the one the static facades read on the calling flow (and the flows it starts).</summary>
    public void MakeCurrent()
    {
        LocalCurrent.Value = this;
        MainThread.BindToCurrentThread();
    }

    /// <summary>Claims the calling flow when another engine holds it (hosts call it per frame).</summary>
    public void MakeCurrentIfNeeded()
    {
        if (!ReferenceEquals(LocalCurrent.Value, this))
        {
            LocalCurrent.Value = this;
        }
    }

    /// <summary>A registry that components of one kind join while enabled (renderers, colliders, canvases, cameras).</summary>
    public ComponentRegistry<T> Registry<T>() where T : class => _store.Local(static _ => new ComponentRegistry<T>());

    /// <summary>
    /// This engine's one <typeparamref name="T"/>, made by <paramref name="factory"/> at first use. An engine is one
    /// run of the app, so this is where per-run state lives (each test's engine starts with none). Safe from any
    /// thread; a value that is <see cref="IDisposable"/> is disposed with the engine, the last made first.
    /// </summary>
    public T Local<T>(Func<Engine, T> factory) where T : class => _store.Local(factory);

    /// <summary>This engine's <typeparamref name="T"/> if one was made or set, else null.</summary>
    public T? TryGetLocal<T>() where T : class => _store.TryGet<T>();

    /// <summary>
    /// Puts <paramref name="value"/> in place of this engine's <typeparamref name="T"/> (a test double, settings given on
    /// the command line). The value it replaces is dropped and, when disposable, disposed.
    /// </summary>
    public void SetLocal<T>(T value) where T : class => _store.Set(value);

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds, in the order <c>FrameLoop</c> keeps.</summary>
    public void Step(float unscaledDeltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _loop.Step(unscaledDeltaTime);
    }

    /// <summary>Reports a focus change to every behaviour (OnApplicationFocus) and the focus event.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (_hasFocus == hasFocus)
        {
            return;
        }

        _hasFocus = hasFocus;
        Lifecycle.RunPhase(ObjectLifecycle.Phase.Focus, hasFocus);

        try
        {
            FocusChanged?.Invoke(hasFocus);
        }
        catch (Exception e)
        {
            ReportException(e, "a focus listener");
        }
    }

    /// <summary>Reports the application being paused or resumed by the system.</summary>
    public void SetPaused(bool paused) => Lifecycle.RunPhase(ObjectLifecycle.Phase.Pause, paused);

    /// <summary>Logs an exception that reached the frame loop and counts it.</summary>
    public void ReportException(Exception e, string where)
    {
        UnhandledExceptionCount++;
        Log.Error($"Exception in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        object[] owned = _store.Close();
        for (int i = owned.Length - 1; i >= 0; i--)
        {
            if (owned[i] is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    ReportException(e, $"disposing the engine's {owned[i].GetType().Name}");
                }
            }
        }

        if (ReferenceEquals(LocalCurrent.Value, this))
        {
            LocalCurrent.Value = null;
        }
    }
}

/// <summary>Components of one kind that are currently enabled, in the order they were enabled.</summary>
public sealed class ComponentRegistry<T> where T : class
{
    private readonly List<T> _items = new(64);

    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    /// <summary>Changes with every add and remove, so a copy kept in another order can tell it is out of date.</summary>
    public int Version { get; private set; }

    public void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
            Version++;
        }
    }

    public void Remove(T item)
    {
        if (_items.Remove(item))
        {
            Version++;
        }
    }
}
