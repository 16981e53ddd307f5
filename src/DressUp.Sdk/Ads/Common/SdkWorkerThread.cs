using System.Collections.Concurrent;

namespace DressUp.Sdk.Ads.Common;

/// <summary>
/// The thread on which the stand-ins raise callbacks that the mobile SDKs raise off the main thread.
/// One thread for the process; each batch runs in the execution flow of the engine that handed it over,
/// so the engine facades seen from a callback are those of its own engine.
/// </summary>
internal static class SdkWorkerThread
{
    private static readonly BlockingCollection<WorkItem> Items = new();
    private static readonly Lazy<Thread> WorkerThread = new(StartThread, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Managed id of the worker thread.</summary>
    public static int ManagedThreadId => WorkerThread.Value.ManagedThreadId;

    /// <summary>
    /// Runs the actions on the worker thread, in order, and waits for them, so that what a callback posts to
    /// the main thread is there before the next frame: stepped tests stay deterministic. A callback that
    /// blocks longer than <paramref name="timeout"/> is left running and reported.
    /// </summary>
    public static bool RunAndWait(IReadOnlyList<Action> actions, ExecutionContext? context, TimeSpan timeout, Action<Exception> onError)
    {
        if (actions.Count == 0)
        {
            return true;
        }

        _ = WorkerThread.Value;
        using var done = new ManualResetEventSlim(false);
        var item = new WorkItem(actions, context, onError, done);
        Items.Add(item);
        return done.Wait(timeout);
    }

    private static Thread StartThread()
    {
        var thread = new Thread(Run)
        {
            IsBackground = true,
            Name = "SDK callbacks",
        };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        foreach (var item in Items.GetConsumingEnumerable())
        {
            if (item.Context is null)
            {
                item.RunAll();
            }
            else
            {
                ExecutionContext.Run(item.Context, static state => ((WorkItem)state!).RunAll(), item);
            }
        }
    }

    private sealed class WorkItem(IReadOnlyList<Action> actions, ExecutionContext? context, Action<Exception> onError, ManualResetEventSlim done)
    {
        public ExecutionContext? Context { get; } = context;

        public void RunAll()
        {
            try
            {
                for (int i = 0; i < actions.Count; i++)
                {
                    try
                    {
                        actions[i]();
                    }
                    catch (Exception e)
                    {
                        onError(e);
                    }
                }
            }
            finally
            {
                try
                {
                    done.Set();
                }
                catch (ObjectDisposedException)
                {
                    // The frame gave up waiting; nobody listens any more.
                }
            }
        }
    }
}
