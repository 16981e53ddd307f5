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
    /// Runs the batch's actions on the worker thread, in order, and waits for them, so that what a callback posts to
    /// the main thread is there before the next frame: stepped tests stay deterministic. A callback that blocks longer
    /// than <paramref name="timeout"/> is left running. The batch's list, item and wait handle are reused, so a steady
    /// stream of callbacks allocates nothing. After a timeout the worker may still hold the batch: false is returned
    /// and the batch must not be used again.
    /// </summary>
    public static bool RunAndWait(Batch batch, ExecutionContext? context, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (batch.Actions.Count == 0)
        {
            return true;
        }

        _ = WorkerThread.Value;
        batch.Done.Reset();
        batch.Item.Context = context;
        Items.Add(batch.Item);
        bool finished = batch.Done.Wait(timeout);
        if (finished)
        {
            batch.Actions.Clear();
            batch.Names.Clear();
        }

        return finished;
    }

    /// <summary>A reusable hand-over: named actions and where to report what they throw.</summary>
    public sealed class Batch
    {
        public Batch(Action<Exception, string> report)
        {
            Item = new WorkItem(Actions, null, e => report(e, "an SDK worker callback"), Done, report) { Names = Names };
        }

        public List<Action> Actions { get; } = new(8);

        /// <summary>The name of each action, for its report (same index as <see cref="Actions"/>).</summary>
        public List<string> Names { get; } = new(8);

        internal ManualResetEventSlim Done { get; } = new(false);

        internal WorkItem Item { get; }

        public void Add(Action action, string name)
        {
            Actions.Add(action);
            Names.Add(name);
        }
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

    internal sealed class WorkItem(IReadOnlyList<Action> actions, ExecutionContext? context, Action<Exception> onError, ManualResetEventSlim done,
        Action<Exception, string>? namedReport = null)
    {
        public ExecutionContext? Context { get; set; } = context;

        // Set for a reusable batch: its actions have names to report with.
        private readonly Action<Exception, string>? _namedReport = namedReport;

        public List<string>? Names { get; set; }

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
                        if (_namedReport is not null && Names is { } names && i < names.Count)
                        {
                            _namedReport(e, names[i] + " (SDK worker thread)");
                        }
                        else
                        {
                            onError(e);
                        }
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
