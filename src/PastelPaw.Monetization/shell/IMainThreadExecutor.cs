namespace PastelPaw.Monetization.Shell;

/// <summary>Runs actions on the engine's main thread in a later frame, in the order queued.</summary>
public interface IMainThreadExecutor
{
    /// <summary>Queues <paramref name="action"/> for the main thread. Callable from any thread.</summary>
    void ExecuteInMainThread(Action action);
}
