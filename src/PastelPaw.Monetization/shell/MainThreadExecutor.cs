using DressUp.Engine;
using DressUp.Engine.Di;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// The main-thread executor of this build: it queues onto the engine's main-thread queue, which the frame
/// loop drains at the start of every frame, in posting order.
/// </summary>
public class MainThreadExecutor : Behaviour, IMainThreadExecutor
{
    // Set on the main thread: a worker thread must not look up "the current engine" itself.
    [NotCopied] private volatile MainThreadQueue? _queue;

    /// <summary>The container hands over the engine's queue; an executor made outside it takes its object's engine's.</summary>
    [Inject]
    public void Construct(MainThreadQueue queue) => _queue = queue;

    /// <summary>Queues the action for a later frame. Callable from any thread.</summary>
    public void ExecuteInMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var queue = _queue ?? throw new InvalidOperationException("MainThreadExecutor has no engine.");
        queue.Post(action);
    }

    protected override void Awake()
    {
        if (_queue is null && SceneObject.Engine is { } engine)
        {
            _queue = engine.MainThread;
        }
    }
}
