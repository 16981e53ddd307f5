using DressUp.Engine.Routines;

namespace DressUp.Sdk.Ads.Common;

/// <summary>
/// Timed work of the stand-ins on the engine's <see cref="Scheduler{T}"/>, driven by the real (unscaled) clock.
/// Callable from any thread; due work runs in the frame pump, on the main thread or handed to the SDK worker thread.
/// </summary>
internal sealed class SdkScheduler
{
    private static readonly TimeSpan WorkerTimeout = TimeSpan.FromSeconds(5);

    private readonly Scheduler<Entry> _entries;
    private readonly List<Entry> _due = new(16);
    private readonly Action<Exception, string> _report;
    private SdkWorkerThread.Batch _batch;

    public SdkScheduler(Func<double> now, Action<Exception, string> report)
    {
        _entries = new Scheduler<Entry>(now);
        _report = report;
        _batch = new SdkWorkerThread.Batch(report);
    }

    /// <summary>Number of entries waiting.</summary>
    public int Pending => _entries.Pending;

    /// <summary>Runs <paramref name="action"/> on <paramref name="thread"/> once <paramref name="seconds"/> of real time have passed.</summary>
    public void After(double seconds, SdkCallbackThread thread, string what, Action action) =>
        _entries.After(seconds, new Entry(thread, what, action));

    /// <summary>Runs everything that is due, in due order; called once per frame on the main thread.</summary>
    public void Pump(ExecutionContext? context)
    {
        _entries.TakeDue(_due);
        if (_due.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _due.Count; i++)
        {
            var entry = _due[i];
            if (entry.Thread == SdkCallbackThread.Main)
            {
                FlushBatch(context);
                try
                {
                    entry.Action();
                }
                catch (Exception e)
                {
                    _report(e, entry.What);
                }
            }
            else
            {
                _batch.Add(entry.Action, entry.What);
            }
        }
        FlushBatch(context);
        _due.Clear();
    }

    private void FlushBatch(ExecutionContext? context)
    {
        if (_batch.Actions.Count == 0)
        {
            return;
        }

        context ??= ExecutionContext.Capture();
        if (!SdkWorkerThread.RunAndWait(_batch, context, WorkerTimeout))
        {
            // The worker may still be running the late batch: the next hand-over gets a batch of its own.
            _batch = new SdkWorkerThread.Batch(_report);
            _report(new TimeoutException("An SDK callback blocked its worker thread for more than 5 s."), "an SDK worker callback");
        }
    }

    private readonly record struct Entry(SdkCallbackThread Thread, string What, Action Action);
}
