using DressUp.Engine.Platform;

namespace DressUp.Engine;

/// <summary>Implemented by behaviours that must run before every Start and Update of the frame (UI event dispatch).</summary>
public interface IEarlyUpdate
{
    void EarlyUpdate();
}

/// <summary>
/// One running game: scenes, the frame loop, clocks, input, the screen and the platform services. There is no
/// hidden global state: the static facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Screen"/>, ...) read
/// <see cref="Current"/>, which a new engine claims for its creating flow (each test makes its own).
/// </summary>
/// <remarks>
/// Frame order of <see cref="Step"/>: clocks advance; the backend feeds input; input edges are computed; main-thread
/// actions posted before the frame run; pending scene loads progress; <see cref="IEarlyUpdate"/> (UI events); Start
/// for behaviours enabled since the last frame; Update; routines; LateUpdate; the immediate-mode pass (OnGUI); the
/// backend draws; audio syncs; end-of-frame routines; deferred destroys.
/// </remarks>
public sealed class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> LocalCurrent = new();

    private readonly List<Behaviour?> _behaviours = new(256);
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<IEarlyUpdate> _early = new(4);
    private readonly List<object> _destroyQueue = new(16);
    private readonly object _localsGate = new();
    private readonly List<object> _localsInOrder = new(16);
    private object?[] _locals = new object?[32];
    private bool _compact;
    private bool _hasFocus = true;
    private bool _disposed;

    public Engine(PlatformServices platform)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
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

    /// <summary>The engine of the calling flow: the one that was made or made current on it last.</summary>
    /// <exception cref="InvalidOperationException">No engine runs on this flow.</exception>
    public static Engine Current => CurrentOrNull ?? throw new InvalidOperationException("No engine is running on this flow.");

    /// <summary>The engine of the calling flow, or null when none runs on it.</summary>
    public static Engine? CurrentOrNull => LocalCurrent.Value is { _disposed: false } e ? e : null;

    /// <summary>
    /// The engine of the calling flow for <paramref name="call"/> (a facade member, "Time.deltaTime"); without one the
    /// exception names the call. Work on threads the engine did not start reaches it through the main-thread queue.
    /// </summary>
    public static Engine CurrentFor(string call) =>
        CurrentOrNull ?? throw new InvalidOperationException($"{call} was read with no engine running on this flow.");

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

    /// <summary>Makes this engine the one the static facades read on the calling flow (and the flows it starts).</summary>
    public void MakeCurrent()
    {
        LocalCurrent.Value = this;
        MainThread.BindToCurrentThread();
    }

    /// <summary>Claims <see cref="Current"/> for the calling flow when another engine holds it (hosts call it per frame).</summary>
    public void MakeCurrentIfNeeded()
    {
        if (!ReferenceEquals(LocalCurrent.Value, this))
        {
            LocalCurrent.Value = this;
        }
    }

    /// <summary>A registry that components of one kind join while enabled (renderers, colliders, canvases, cameras).</summary>
    public ComponentRegistry<T> Registry<T>() where T : class => Local(static _ => new ComponentRegistry<T>());

    /// <summary>
    /// This engine's one <typeparamref name="T"/>, made by <paramref name="factory"/> at first use. An engine is one
    /// run of the app, so this is where per-run state lives (each test's engine starts with none). Safe from any
    /// thread; a value that is <see cref="IDisposable"/> is disposed with the engine, the last made first.
    /// </summary>
    public T Local<T>(Func<Engine, T> factory) where T : class
    {
        int slot = LocalSlot<T>.Index;
        object?[] locals = Volatile.Read(ref _locals);
        if (slot < locals.Length && Volatile.Read(ref locals[slot]) is T value && !ReferenceEquals(value, CreatingLocal))
        {
            return value;
        }

        ArgumentNullException.ThrowIfNull(factory);
        return CreateLocal(slot, factory);
    }

    /// <summary>This engine's <typeparamref name="T"/> if one was made or set, else null.</summary>
    public T? TryGetLocal<T>() where T : class
    {
        int slot = LocalSlot<T>.Index;
        object?[] locals = Volatile.Read(ref _locals);
        object? value = slot < locals.Length ? Volatile.Read(ref locals[slot]) : null;
        return ReferenceEquals(value, CreatingLocal) ? null : value as T;
    }

    /// <summary>
    /// Puts <paramref name="value"/> in place of this engine's <typeparamref name="T"/> (a test double, settings given on
    /// the command line). The value it replaces is dropped and, when disposable, disposed.
    /// </summary>
    public void SetLocal<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        object? previous;
        lock (_localsGate)
        {
            ThrowIfDisposed();
            int slot = LocalSlot<T>.Index;
            EnsureLocalSlot(slot);
            previous = _locals[slot];
            if (ReferenceEquals(previous, CreatingLocal))
            {
                throw new InvalidOperationException($"{typeof(T).Name} was set for the engine while it was being made.");
            }

            if (previous is not null)
            {
                _localsInOrder.Remove(previous);
            }

            _localsInOrder.Add(value);
            Volatile.Write(ref _locals[slot], value);
        }

        if (previous is IDisposable d && !ReferenceEquals(previous, value))
        {
            d.Dispose();
        }
    }

    private static readonly object CreatingLocal = new();
    private static int _localSlotCount;

    private T CreateLocal<T>(int slot, Func<Engine, T> factory) where T : class
    {
        // The factory runs under the lock, so two threads asking at once get the same value; a factory may ask for
        // other values (the lock is re-entrant), never for its own.
        lock (_localsGate)
        {
            ThrowIfDisposed();
            EnsureLocalSlot(slot);
            object? existing = _locals[slot];
            if (ReferenceEquals(existing, CreatingLocal))
            {
                throw new InvalidOperationException($"Making the engine's {typeof(T).Name} asked for the {typeof(T).Name} itself.");
            }

            if (existing is T known)
            {
                return known;
            }

            _locals[slot] = CreatingLocal;
            T value;
            try
            {
                value = factory(this) ?? throw new InvalidOperationException($"The factory of the engine's {typeof(T).Name} gave null.");
            }
            catch
            {
                _locals[slot] = null;
                throw;
            }

            _localsInOrder.Add(value);
            Volatile.Write(ref _locals[slot], value);
            return value;
        }
    }

    private void EnsureLocalSlot(int slot)
    {
        if (slot < _locals.Length)
        {
            return;
        }

        object?[] grown = new object?[Math.Max(slot + 1, _locals.Length * 2)];
        Array.Copy(_locals, grown, _locals.Length);
        Volatile.Write(ref _locals, grown);
    }

    private void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
    }

    // One slot number per stored type, the same in every engine, so a look-up is an array index.
    private static class LocalSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _localSlotCount) - 1;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds.</summary>
    public void Step(float unscaledDeltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);

        Time.Advance(unscaledDeltaTime);
        Backend?.BeginFrame(this);
        Input.BeginFrame();
        MainThread.Drain();
        Scenes.ProcessPending();

        int n = _early.Count;
        for (int i = 0; i < n && i < _early.Count; i++)
        {
            try
            {
                _early[i].EarlyUpdate();
            }
            catch (Exception e)
            {
                ReportException(e, $"{_early[i].GetType().Name}.EarlyUpdate");
            }
        }

        RunStarts();

        RunPhase(Phase.Update);
        Coroutines.Tick();
        RunPhase(Phase.LateUpdate);
        GuiBuffer.BeginFrame();
        RunPhase(Phase.OnGui);

        if (Backend is not null)
        {
            try
            {
                Backend.Render(this);
            }
            catch (Exception e)
            {
                ReportException(e, "drawing the frame");
            }
        }

        if (AudioBackend is not null)
        {
            try
            {
                AudioBackend.Sync(this);
            }
            catch (Exception e)
            {
                ReportException(e, "audio");
            }
        }

        Coroutines.TickEndOfFrame();
        ProcessDestroys();
        if (_compact)
        {
            Compact();
        }
    }

    private enum Phase
    {
        Update,
        LateUpdate,
        OnGui,
        Focus,
        Pause,
    }

    // Behaviours enabled during a phase join the list's end and wait for their Start next frame; focus and pause
    // reach every enabled behaviour, started or not.
    private void RunPhase(Phase phase, bool value = false)
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b is null || (phase <= Phase.OnGui && (!b._started || !Hooked(b, phase))))
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Update:
                        b.InvokeUpdate();
                        break;
                    case Phase.LateUpdate:
                        b.InvokeLateUpdate();
                        break;
                    case Phase.OnGui:
                        b.InvokeOnGUI();
                        break;
                    case Phase.Focus:
                        b.InvokeFocus(value);
                        break;
                    default:
                        b.InvokePause(value);
                        break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, $"{b.GetType().Name}.{HookName(phase)} on '{b.SceneObject.Name}'");
            }
        }
    }

    private static bool Hooked(Behaviour b, Phase phase) => phase switch
    {
        Phase.Update => (b._hooks & FrameHooks.Update) != 0,
        Phase.LateUpdate => (b._hooks & FrameHooks.LateUpdate) != 0,
        _ => (b._hooks & FrameHooks.OnGui) != 0,
    };

    private static string HookName(Phase phase) => phase switch
    {
        Phase.OnGui => "OnGUI",
        Phase.Focus => "OnApplicationFocus",
        Phase.Pause => "OnApplicationPause",
        _ => phase.ToString(),
    };

    /// <summary>Reports a focus change to every behaviour (OnApplicationFocus) and the focus event.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (_hasFocus == hasFocus)
        {
            return;
        }

        _hasFocus = hasFocus;
        RunPhase(Phase.Focus, hasFocus);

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
    public void SetPaused(bool paused) => RunPhase(Phase.Pause, paused);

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

        object[] owned;
        lock (_localsGate)
        {
            _disposed = true;
            owned = _localsInOrder.ToArray();
            _localsInOrder.Clear();
        }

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

    internal void Activate(SceneObject o)
    {
        if (!o.IsLive)
        {
            return;
        }

        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            ActivateComponent(comps[i]);
            if (!o.IsLive)
            {
                return;
            }
        }

        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                Activate(children[i]);
            }
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c._destroyed)
        {
            return;
        }

        if (!c._awoken)
        {
            c._awoken = true;
            try
            {
                c.InvokeAwake();
            }
            catch (Exception e)
            {
                ReportException(e, $"{c.GetType().Name}.Awake on '{c.SceneObject.Name}'");
            }
        }

        if (c is Behaviour b && b._enabled && !b._enabledRegistered && !b._destroyed && b.SceneObject.IsLive)
        {
            Enable(b);
        }
    }

    internal void Deactivate(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { _enabledRegistered: true } b)
            {
                Disable(b);
            }
        }

        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Deactivate(children[i]);
        }
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        if (b._destroyed || !b.SceneObject.IsLive)
        {
            return;
        }

        if (b._enabled && !b._enabledRegistered)
        {
            if (!b._awoken)
            {
                ActivateComponent(b);
                return;
            }

            Enable(b);
        }
        else if (!b._enabled && b._enabledRegistered)
        {
            Disable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b._enabledRegistered = true;
        b._registryIndex = _behaviours.Count;
        _behaviours.Add(b);
        if (b is IEarlyUpdate eu)
        {
            _early.Add(eu);
        }

        if (!b._started)
        {
            _startQueue.Add(b);
        }

        try
        {
            b.InvokeOnEnable();
        }
        catch (Exception e)
        {
            ReportException(e, $"{b.GetType().Name}.OnEnable on '{b.SceneObject.Name}'");
        }
    }

    private void Disable(Behaviour b)
    {
        b._enabledRegistered = false;
        if (b._registryIndex >= 0 && b._registryIndex < _behaviours.Count && ReferenceEquals(_behaviours[b._registryIndex], b))
        {
            _behaviours[b._registryIndex] = null;
        }

        b._registryIndex = -1;
        _compact = true;
        if (b is IEarlyUpdate eu)
        {
            _early.Remove(eu);
        }

        Coroutines.StopAll(b);
        try
        {
            b.InvokeOnDisable();
        }
        catch (Exception e)
        {
            ReportException(e, $"{b.GetType().Name}.OnDisable on '{b.SceneObject.Name}'");
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        int n = _startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _startQueue[i];
            if (b._started || !b._enabledRegistered || b._destroyed)
            {
                continue;
            }

            b._started = true;
            try
            {
                b.InvokeStart();
            }
            catch (Exception e)
            {
                ReportException(e, $"{b.GetType().Name}.Start on '{b.SceneObject.Name}'");
            }
        }

        // Behaviours disabled before their first frame join the queue again when they are enabled again.
        _startQueue.RemoveRange(0, n);
    }

    private void Compact()
    {
        _compact = false;
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b is null)
            {
                continue;
            }

            b._registryIndex = w;
            _behaviours[w++] = b;
        }

        _behaviours.RemoveRange(w, _behaviours.Count - w);
    }

    internal void ScheduleDestroy(SceneObject obj)
    {
        if (obj._destroyPending)
        {
            return;
        }

        obj._destroyPending = true;
        _destroyQueue.Add(obj);
    }

    internal void ScheduleDestroy(Component c)
    {
        if (c._destroyPending)
        {
            return;
        }

        c._destroyPending = true;
        _destroyQueue.Add(c);
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj._destroyed)
        {
            return;
        }

        if (obj.IsLive)
        {
            Deactivate(obj);
        }

        DestroyTree(obj);
        obj.DetachFromParentRaw();
    }

    private void DestroyTree(SceneObject obj)
    {
        obj._destroyed = true;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed)
            {
                continue;
            }

            c._destroyed = true;
            if (c is Behaviour b)
            {
                Coroutines.StopAll(b);
            }

            if (c._awoken)
            {
                try
                {
                    c.InvokeDestroy();
                }
                catch (Exception e)
                {
                    ReportException(e, $"{c.GetType().Name}.OnDestroy on '{obj.Name}'");
                }
            }
        }

        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i]);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c._destroyed)
        {
            return;
        }

        if (c is Behaviour { _enabledRegistered: true } b)
        {
            Disable(b);
        }

        c._destroyed = true;
        if (c is Behaviour bb)
        {
            Coroutines.StopAll(bb);
        }

        if (c._awoken)
        {
            try
            {
                c.InvokeDestroy();
            }
            catch (Exception e)
            {
                ReportException(e, $"{c.GetType().Name}.OnDestroy on '{c.SceneObject.Name}'");
            }
        }

        c.SceneObject.RemoveComponentRaw(c);
    }

    internal static void DestroyDetached(SceneObject obj)
    {
        obj._destroyed = true;
        foreach (var c in obj.ComponentList)
        {
            c._destroyed = true;
        }

        foreach (var child in obj.ChildList)
        {
            DestroyDetached(child);
        }

        obj.DetachFromParentRaw();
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
