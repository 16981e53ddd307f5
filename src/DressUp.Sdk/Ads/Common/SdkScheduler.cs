namespace DressUp.Sdk.Ads.Common;

/// <summary>
/// Timed work of the stand-ins, driven by the engine's real (unscaled) clock: nothing here reads the wall
/// clock, so stepped frames give the same answers every run. Callable from any thread; due work runs
/// in the frame pump, on the main thread or handed to the SDK worker thread.
/// </summary>
internal sealed class SdkScheduler
{
    private static readonly TimeSpan WorkerTimeout = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly List<Entry> _entries = new(32);
    private readonly List<Entry> _due = new(16);
    private readonly List<Action> _batch = new(8);
    private readonly Func<double> _now;
    private readonly Action<Exception, string> _report;
    private long _sequence;

    public SdkScheduler(Func<double> now, Action<Exception, string> report)
    {
        _now = now;
        _report = report;
    }

    /// <summary>Number of entries waiting.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
                return _entries.Count;
        }
    }

    /// <summary>Runs <paramref name="action"/> on <paramref name="thread"/> once <paramref name="seconds"/> of real time have passed.</summary>
    public void After(double seconds, SdkCallbackThread thread, string what, Action action)
    {
        double due = _now() + Math.Max(0, seconds);
        lock (_gate)
            _entries.Add(new Entry(due, _sequence++, thread, what, action));
    }

    /// <summary>Runs everything that is due, in due order; called once per frame on the main thread.</summary>
    public void Pump(ExecutionContext? context)
    {
        double now = _now();
        lock (_gate)
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                if (_entries[i].Due <= now + 1e-9)
                {
                    _due.Add(_entries[i]);
                    _entries.RemoveAt(i);
                }
            }
        }

        if (_due.Count == 0)
            return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));

        for (int i = 0; i < _due.Count; i++)
        {
            Entry entry = _due[i];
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
                _batch.Add(WithReport(entry));
            }
        }
        FlushBatch(context);
        _due.Clear();
    }

    private Action WithReport(Entry entry) => () =>
    {
        try
        {
            entry.Action();
        }
        catch (Exception e)
        {
            _report(e, entry.What + " (SDK worker thread)");
        }
    };

    private void FlushBatch(ExecutionContext? context)
    {
        if (_batch.Count == 0)
            return;
        Action[] actions = _batch.ToArray();
        _batch.Clear();
        context ??= ExecutionContext.Capture();
        if (!SdkWorkerThread.RunAndWait(actions, context, WorkerTimeout, e => _report(e, "an SDK worker callback")))
            _report(new TimeoutException("An SDK callback blocked its worker thread for more than 5 s."), "an SDK worker callback");
    }

    private readonly record struct Entry(double Due, long Sequence, SdkCallbackThread Thread, string What, Action Action);
}
