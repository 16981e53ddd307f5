/*
 * Steps IEnumerator routines across frames on behalf of a behaviour. Start runs a routine straight
 * away to its first wait. Advance moves the innermost enumerator, and SetWait turns what it
 * yielded into wait fields on the Coroutine. On later frames Tick asks IsDue about those fields
 * and advances the routines that are ready, while end-of-frame waits are resumed by TickEndOfFrame
 * from a list of their own. Finished or stopped routines are only flagged through _running; their
 * entries stay in the scheduler's list until Tick compacts it, so loops over indexes stay valid
 * while routines run.
 */
using System.Collections;

namespace DressUp.Engine.Routines;

/// <summary>Handle of a routine running across frames.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The bottom entry is the routine passed to Start; entries above it are nested enumerators,
    /// and only the top one is stepped.
    /// </summary>
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal WaitKind _wait;
    /// <summary>
    /// Absolute time in seconds, on the game or the real clock depending on _wait; other wait kinds
    /// leave it unused.
    /// </summary>
    internal double _until;
    /// <summary>
    /// Frame of the last yield. Tick requires a later frame, so even a zero-second wait lasts until
    /// the next one.
    /// </summary>
    internal int _yieldFrame;
    internal Func<bool>? _condition;
    internal Coroutine? _waitFor;
    internal bool _running = true;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Owner { get; }

    /// <summary>False once it finished or was stopped.</summary>
    public bool IsRunning => _running;

    /// <summary>Stops the routine; it does not resume again.</summary>
    public void Stop()
    {
        _running = false;
        _stack.Clear();
        _condition = null;
        _waitFor = null;
    }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Until,
        While,
        Routine,
        EndOfFrame,
    }
}

/// <summary>
/// Runs routines after the frame's Update calls. A routine resumes at the earliest one frame after it yielded;
/// game-time waits follow the scaled clock (frozen at time scale 0), real-time waits the unscaled one.
/// </summary>
public sealed class CoroutineScheduler
{
    // Durations are single-precision; a wait of 0.3 s over three 0.1 s frames must not slip a frame.
    private const double TimeEpsilon = 1e-6;

    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new(64);
    private readonly List<Coroutine> _endOfFrame = new(8);
    private bool _needsCompact;

    internal CoroutineScheduler(Engine engine) => _engine = engine;

    /// <summary>Number of routines that have not finished.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++)
            {
                // Stopped entries can linger until Tick compacts the list, so the list's own count
                // would be too high.
                if (_running[i]._running)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            _engine.Log.Error($"Coroutine couldn't be started because {owner.GetType().Name} on '{owner.SceneObject?.Name}' is not active and enabled.");
            // The caller still gets a handle, already stopped and not listed, so it needs no null
            // check.
            c._running = false;
            return c;
        }

        // Listed before its first step, so that a StopAll or RunningCount called from inside that
        // step already sees it.
        _running.Add(c);
        Advance(c);
        return c;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (ReferenceEquals(c.Owner, owner) && c._running)
            {
                c.Stop();
                _needsCompact = true;
            }
        }
    }

    internal void Tick()
    {
        int frame = _engine.Time.FrameCount;
        // Routines started during this pass land beyond this count; Start has already run their
        // first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (!c._running || c._yieldFrame >= frame || !IsDue(c))
            {
                continue;
            }

            Advance(c);
        }

        if (_needsCompact)
        {
            // Removal waits until the loop is over, because taking entries out earlier would shift
            // the indexes in use.
            _running.RemoveAll(static c => !c._running);
            _needsCompact = false;
        }
    }

    internal void TickEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }

        // A routine that yields another end-of-frame wait while resuming is appended beyond this
        // count. It is not run again in this pass, and RemoveRange keeps it for the next one.
        int count = _endOfFrame.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _endOfFrame[i];
            if (c._running)
            {
                Advance(c);
            }
        }

        _endOfFrame.RemoveRange(0, count);
    }

    private bool IsDue(Coroutine c)
    {
        switch (c._wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return true;
            case Coroutine.WaitKind.GameTime:
                // For example, 0.3f widens to about 0.300000012, so a clock at 0.3 would miss it
                // by 0.000000012 without the tolerance.
                return _engine.Time.GameTimeExact >= c._until - TimeEpsilon;
            case Coroutine.WaitKind.RealTime:
                return _engine.Time.RealTimeExact >= c._until - TimeEpsilon;
            case Coroutine.WaitKind.Until:
                return Evaluate(c, expected: true);
            case Coroutine.WaitKind.While:
                return Evaluate(c, expected: false);
            case Coroutine.WaitKind.Routine:
                // Covers a routine that was stopped or threw: ResumeWaitersOf is not called for
                // those, so their waiters continue from a later Tick.
                return c._waitFor is null || !c._waitFor._running;
            // EndOfFrame lands here, which keeps Tick from resuming what belongs to
            // TickEndOfFrame.
            default:
                return false;
        }
    }

    private bool Evaluate(Coroutine c, bool expected)
    {
        try
        {
            return c._condition!() == expected;
        }
        catch (Exception e)
        {
            _engine.ReportException(e, $"a wait condition of a routine on {c.Owner.GetType().Name}");
            // A throwing condition ends only its own routine; returning false lets Tick go on with
            // the others.
            c.Stop();
            _needsCompact = true;
            return false;
        }
    }

    /// <summary>
    /// Loops until the routine yields a real wait, ends, is stopped or throws. Entering or leaving
    /// a nested enumerator costs no frame, because the loop carries on at once with the new top of
    /// the stack.
    /// </summary>
    private void Advance(Coroutine c)
    {
        while (c._running && c._stack.Count > 0)
        {
            var top = c._stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"a routine on {c.Owner.GetType().Name} '{c.Owner.SceneObject?.Name}'");
                c.Stop();
                _needsCompact = true;
                return;
            }

            // The step itself may have stopped this routine, which empties the stack; going on
            // would pop from an empty stack or record a wait for a dead routine.
            if (!c._running)
            {
                return;
            }

            if (!moved)
            {
                c._stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                c._stack.Push(nested);
                continue;
            }

            SetWait(c, top.Current);
            return;
        }

        if (c._running)
        {
            // Cleared before waiters are resumed, so that they already see IsRunning as false.
            c._running = false;
            _needsCompact = true;
            ResumeWaitersOf(c);
        }
    }

    // A routine waiting on another resumes in the frame the other one ends, as soon as it ends.
    private void ResumeWaitersOf(Coroutine finished)
    {
        int frame = _engine.Time.FrameCount;
        for (int i = 0; i < _running.Count; i++)
        {
            var w = _running[i];
            // A waiter that yielded in this same frame is left for a later Tick. One resumed here
            // gets the current frame as its _yieldFrame if it waits again, so the Tick in progress
            // does not step it twice.
            if (w._running && w._wait == Coroutine.WaitKind.Routine && ReferenceEquals(w._waitFor, finished) && w._yieldFrame < frame)
            {
                Advance(w);
            }
        }
    }

    private void SetWait(Coroutine c, object? yielded)
    {
        c._yieldFrame = _engine.Time.FrameCount;
        // Drops the references of the previous wait, so an old condition or routine is not kept
        // alive by the handle.
        c._condition = null;
        c._waitFor = null;
        switch (yielded)
        {
            case null:
                c._wait = Coroutine.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                c._wait = Coroutine.WaitKind.GameTime;
                c._until = _engine.Time.GameTimeExact + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                c._wait = Coroutine.WaitKind.RealTime;
                c._until = _engine.Time.RealTimeExact + w.Seconds;
                break;
            case WaitUntil w:
                c._wait = Coroutine.WaitKind.Until;
                c._condition = w.Condition;
                break;
            case WaitWhile w:
                c._wait = Coroutine.WaitKind.While;
                c._condition = w.Condition;
                break;
            case Coroutine other:
                c._wait = Coroutine.WaitKind.Routine;
                c._waitFor = other;
                break;
            case WaitForEndOfFrame:
                c._wait = Coroutine.WaitKind.EndOfFrame;
                _endOfFrame.Add(c);
                break;
            default:
                // Anything else behaves as a plain one-frame wait, as most engines do.
                c._wait = Coroutine.WaitKind.NextFrame;
                break;
        }
    }
}
