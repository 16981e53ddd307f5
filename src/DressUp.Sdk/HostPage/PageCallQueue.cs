using DressUp.Engine;
using DressUp.Engine.Platform;

namespace DressUp.Sdk.HostPage;

/// <summary>
/// Carries page calls from whatever thread read them to the main thread, in the order they were posted. At most
/// <see cref="Capacity"/> calls wait at once; past that a call is dropped, with one warning line until the queue
/// has drained again, so a page that floods the game costs it neither memory nor frames.
/// </summary>
public sealed class PageCallQueue
{
    /// <summary>Calls allowed to wait for the main thread when none is given.</summary>
    public const int DefaultCapacity = 256;

    private readonly MainThreadQueue _mainThread;
    private readonly ILog _log;
    private readonly Action<PageCall> _deliver;
    private int _waiting;
    private int _overflowReported;
    private Listener? _listener;

    public PageCallQueue(MainThreadQueue mainThread, ILog log, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _mainThread = mainThread;
        _log = log;
        Capacity = capacity;
        _deliver = Deliver;
    }

    public int Capacity { get; }

    /// <summary>Calls posted and not yet handed over.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>The receiver of delivered calls; calls that arrive with none are dropped. See <see cref="IHostPage.Listen"/>.</summary>
    public IDisposable Listen(Action<PageCall> receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        var listener = new Listener(this, receiver);
        Volatile.Write(ref _listener, listener);
        return listener;
    }

    /// <summary>Queues one call for the main thread; false when it was dropped because too many are waiting. Any thread.</summary>
    public bool Post(PageCall call)
    {
        if (Interlocked.Increment(ref _waiting) > Capacity)
        {
            Interlocked.Decrement(ref _waiting);
            if (Interlocked.Exchange(ref _overflowReported, 1) == 0)
            {
                _log.Warning($"HostPage: more than {Capacity} page calls are waiting for the game; later calls are dropped until it catches up");
            }

            return false;
        }

        _mainThread.Post(() => _deliver(call));
        return true;
    }

    private void Deliver(PageCall call)
    {
        if (Interlocked.Decrement(ref _waiting) == 0)
        {
            Volatile.Write(ref _overflowReported, 0);
        }

        Volatile.Read(ref _listener)?.Receiver(call);
    }

    private sealed class Listener(PageCallQueue queue, Action<PageCall> receiver) : IDisposable
    {
        public Action<PageCall> Receiver { get; } = receiver;

        public void Dispose() => Interlocked.CompareExchange(ref queue._listener, null, this);
    }
}
