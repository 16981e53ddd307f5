namespace DressUp.Engine.Core;

/// <summary>
/// Actions posted from any thread, run on the main thread in posting order at the start of a later frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _lock = new();
    private readonly Queue<Action> _queue = new(32);
    private readonly Engine _engine;
    private int _mainThreadId;

    internal MainThreadQueue(Engine engine)
    {
        _engine = engine;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True on the thread that steps the engine.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Managed id of the main thread.</summary>
    public int MainThreadId => Volatile.Read(ref _mainThreadId);

    /// <summary>Number of actions waiting.</summary>
    public int Pending
    {
        get
        {
            lock (_lock)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>Queues an action; callable from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock)
        {
            _queue.Enqueue(action);
        }
    }

    // A program may compose its engine on a worker and hand it to the window's thread: SDK threads that ask
    // IsMainThread afterwards must see the new thread, not the worker.
    internal void BindToCurrentThread() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

    internal void Drain()
    {
        int n;
        lock (_lock)
        {
            n = _queue.Count;
        }

        // Only what was queued before this frame began: an action that posts again runs next frame.
        for (int i = 0; i < n; i++)
        {
            Action a;
            lock (_lock)
            {
                a = _queue.Dequeue();
            }

            try
            {
                a();
            }
            catch (Exception e)
            {
                _engine.ReportException(e, "a main-thread action");
            }
        }
    }
}
