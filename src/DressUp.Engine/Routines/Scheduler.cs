namespace DressUp.Engine.Routines;

/// <summary>
/// Work that falls due after a delay on an injected clock (for example the engine's unscaled
/// <see cref="EngineTime.RealTimeExact"/>): nothing here reads the wall clock, so stepped frames give the same
/// answers every run. Items are handed out in due order, items due at the same moment in the order they were
/// scheduled. Callable from any thread; whoever takes the due items decides where they run.
/// </summary>
/// <typeparam name="T">What is scheduled: an action, or an action with where and how it runs.</typeparam>
public sealed class Scheduler<T>
{
    // The clock is double precision, but delays are often sums of floats: an item due "now" must not wait a frame.
    private const double DueEpsilon = 1e-9;

    private readonly object _gate = new();
    // Tuples order by due time, then by the sequence number: ties go first scheduled, first out.
    private readonly PriorityQueue<T, (double Due, long Sequence)> _queue = new(32);
    private readonly Func<double> _clock;
    private long _sequence;

    /// <param name="clock">The current time in seconds; read when work is scheduled and when due work is taken.</param>
    public Scheduler(Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>The time on this scheduler's clock.</summary>
    public double Now => _clock();

    /// <summary>Number of items waiting.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>Schedules <paramref name="item"/> for <paramref name="seconds"/> from now (a negative delay is now).</summary>
    public void After(double seconds, T item)
    {
        double due = _clock() + Math.Max(0, seconds);
        lock (_gate)
        {
            _queue.Enqueue(item, (due, _sequence++));
        }
    }

    /// <summary>Moves every item that is due into <paramref name="into"/>, in due order; answers how many were added.</summary>
    public int TakeDue(List<T> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        double now = _clock();
        int added = 0;
        lock (_gate)
        {
            while (_queue.TryPeek(out var item, out var when) && when.Due <= now + DueEpsilon)
            {
                _queue.Dequeue();
                into.Add(item);
                added++;
            }
        }
        return added;
    }
}
