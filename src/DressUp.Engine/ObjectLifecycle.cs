/*
 * Turns changes of an object's live state into Awake, OnEnable and OnDisable calls, and runs the
 * queued Starts and the per-frame hooks. Activate and RefreshEnabledState lead to Enable, which
 * appends the behaviour to the shared list and, before its first Start, to the start queue.
 * Disable only blanks the behaviour's list slot, so a phase that is walking the list keeps its
 * positions, and CompactIfNeeded closes the gaps afterwards. It must therefore run between phases,
 * not from inside a hook.
 */
namespace DressUp.Engine;

/// <summary>
/// The objects' life-cycle: which behaviours are enabled (in the order they were enabled), which wait for their
/// Start, and the calls of each hook with its exceptions caught, logged and counted. The frame loop
/// (<see cref="FrameLoop"/>) says when each phase runs.
/// </summary>
internal sealed class ObjectLifecycle
{
    private readonly Engine _engine;
    /// <summary>
    /// A null entry is a behaviour disabled since the last compaction; a registered one sits at its
    /// own _registryIndex.
    /// </summary>
    private readonly List<Behaviour?> _behaviours = new(256);
    /// <summary>
    /// May hold stale or repeated entries, since Disable leaves it alone; RunStarts filters them.
    /// </summary>
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<IEarlyUpdate> _early = new(4);
    private bool _compact;

    internal ObjectLifecycle(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>
    /// The order counts: RunPhase takes values up to OnGui as needing a finished Start and a
    /// matching hook flag, so Focus and Pause must stay after it.
    /// </summary>
    internal enum Phase
    {
        Update,
        LateUpdate,
        OnGui,
        Focus,
        Pause,
    }

    internal void Activate(SceneObject o)
    {
        if (!o.IsLive)
        {
            return;
        }

        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            ActivateComponent(comps[i]);
            // The hooks just run may have switched the object off or destroyed it; the remaining
            // components and the children must then stay untouched.
            if (!o.IsLive)
            {
                return;
            }
        }

        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                Activate(children[i]);
            }
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c._destroyed)
        {
            return;
        }

        if (!c._awoken)
        {
            // Set before the call, so a nested activation cannot run Awake twice and an Awake that
            // throws is not retried.
            c._awoken = true;
            try
            {
                c.InvokeAwake();
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"{c.GetType().Name}.Awake on '{c.SceneObject.Name}'");
            }
        }

        // Awake may have disabled, destroyed or already registered the behaviour, so everything is
        // tested after it; a second Enable would list it twice.
        if (c is Behaviour b && b._enabled && !b._enabledRegistered && !b._destroyed && b.SceneObject.IsLive)
        {
            Enable(b);
        }
    }

    internal void Deactivate(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            // Goes by registration and leaves _enabled as it is, so a later Activate brings the
            // same behaviours back.
            if (comps[i] is Behaviour { _enabledRegistered: true } b)
            {
                Disable(b);
            }
        }

        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Deactivate(children[i]);
        }
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        if (b._destroyed || !b.SceneObject.IsLive)
        {
            return;
        }

        if (b._enabled && !b._enabledRegistered)
        {
            // ActivateComponent runs Awake first and then enables by itself, hence the return.
            if (!b._awoken)
            {
                ActivateComponent(b);
                return;
            }

            Enable(b);
        }
        else if (!b._enabled && b._enabledRegistered)
        {
            Disable(b);
        }
    }

    internal void Disable(Behaviour b)
    {
        b._enabledRegistered = false;
        // Blanked, not removed: with A, B, C listed, B disabled during A's Update leaves A, null,
        // C, and the running phase still finds C at index 2.
        if (b._registryIndex >= 0 && b._registryIndex < _behaviours.Count && ReferenceEquals(_behaviours[b._registryIndex], b))
        {
            _behaviours[b._registryIndex] = null;
        }

        b._registryIndex = -1;
        _compact = true;
        if (b is IEarlyUpdate eu)
        {
            _early.Remove(eu);
        }

        _engine.Coroutines.StopAll(b);
        try
        {
            b.InvokeOnDisable();
        }
        catch (Exception e)
        {
            _engine.ReportException(e, $"{b.GetType().Name}.OnDisable on '{b.SceneObject.Name}'");
        }
    }

    private void Enable(Behaviour b)
    {
        // Registration is complete before OnEnable runs, so a hook that disables its own behaviour
        // finds a slot to clear.
        b._enabledRegistered = true;
        b._registryIndex = _behaviours.Count;
        _behaviours.Add(b);
        if (b is IEarlyUpdate eu)
        {
            _early.Add(eu);
        }

        if (!b._started)
        {
            _startQueue.Add(b);
        }

        try
        {
            b.InvokeOnEnable();
        }
        catch (Exception e)
        {
            _engine.ReportException(e, $"{b.GetType().Name}.OnEnable on '{b.SceneObject.Name}'");
        }
    }

    /// <summary><see cref="IEarlyUpdate.EarlyUpdate"/> of each early behaviour enabled when the pass began.</summary>
    internal void RunEarlyUpdates()
    {
        int n = _early.Count;
        // The second bound ends the pass when disabling has shortened the list below n.
        for (int i = 0; i < n && i < _early.Count; i++)
        {
            try
            {
                _early[i].EarlyUpdate();
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"{_early[i].GetType().Name}.EarlyUpdate");
            }
        }
    }

    internal void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // Only the entries present now are handled. If one of three Starts enables another
        // behaviour, the queue grows to four and the fourth stays for the next call.
        int n = _startQueue.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _startQueue[i];
            // Disabling and re-enabling before the first Start queues a behaviour twice; the first
            // entry sets _started and the second is skipped here.
            if (b._started || !b._enabledRegistered || b._destroyed)
            {
                continue;
            }

            b._started = true;
            try
            {
                b.InvokeStart();
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"{b.GetType().Name}.Start on '{b.SceneObject.Name}'");
            }
        }

        // Behaviours disabled before their first frame join the queue again when they are enabled again.
        _startQueue.RemoveRange(0, n);
    }

    // Behaviours enabled during a phase join the list's end and wait for their Start next frame; focus and pause
    // reach every enabled behaviour, started or not.
    internal void RunPhase(Phase phase, bool value = false)
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b is null || (phase <= Phase.OnGui && (!b._started || !Hooked(b, phase))))
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Update:
                        b.InvokeUpdate();
                        break;
                    case Phase.LateUpdate:
                        b.InvokeLateUpdate();
                        break;
                    case Phase.OnGui:
                        b.InvokeOnGUI();
                        break;
                    case Phase.Focus:
                        b.InvokeFocus(value);
                        break;
                    default:
                        b.InvokePause(value);
                        break;
                }
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"{b.GetType().Name}.{HookName(phase)} on '{b.SceneObject.Name}'");
            }
        }
    }

    /// <summary>Closes the gaps that disabled behaviours left in the enabled list, keeping its order.</summary>
    internal void CompactIfNeeded()
    {
        if (!_compact)
        {
            return;
        }

        _compact = false;
        // w never passes r, so no unread entry is overwritten. A, null, C becomes A, C with C's
        // index changed from 2 to 1, and the one leftover slot is cut off.
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b is null)
            {
                continue;
            }

            b._registryIndex = w;
            _behaviours[w++] = b;
        }

        _behaviours.RemoveRange(w, _behaviours.Count - w);
    }

    /// <summary>
    /// The last arm can stand for OnGui because RunPhase asks only for phases up to it.
    /// </summary>
    private static bool Hooked(Behaviour b, Phase phase) => phase switch
    {
        Phase.Update => (b._hooks & FrameHooks.Update) != 0,
        Phase.LateUpdate => (b._hooks & FrameHooks.LateUpdate) != 0,
        _ => (b._hooks & FrameHooks.OnGui) != 0,
    };

    private static string HookName(Phase phase) => phase switch
    {
        Phase.OnGui => "OnGUI",
        Phase.Focus => "OnApplicationFocus",
        Phase.Pause => "OnApplicationPause",
        _ => phase.ToString(),
    };
}
