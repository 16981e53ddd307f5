namespace DressUp.Engine;

/// <summary>
/// Destruction: objects and components destroyed during a frame wait here until its end (a destroyed object is
/// not null until then, and never after); destroying at once takes them down the same way, OnDisable before
/// OnDestroy, children after their parent.
/// </summary>
internal sealed class DestroyQueue
{
    private readonly Engine _engine;
    private readonly List<object> _queue = new(16);

    internal DestroyQueue(Engine engine)
    {
        _engine = engine;
    }

    internal void Schedule(SceneObject obj)
    {
        if (obj._destroyPending)
        {
            return;
        }

        obj._destroyPending = true;
        _queue.Add(obj);
    }

    internal void Schedule(Component c)
    {
        if (c._destroyPending)
        {
            return;
        }

        c._destroyPending = true;
        _queue.Add(c);
    }

    /// <summary>Destroys what was scheduled, in order, with what an OnDestroy on the way schedules.</summary>
    internal void ProcessAll()
    {
        for (int i = 0; i < _queue.Count; i++)
        {
            switch (_queue[i])
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        _queue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj._destroyed)
        {
            return;
        }

        if (obj.IsLive)
        {
            _engine.Lifecycle.Deactivate(obj);
        }

        DestroyTree(obj);
        obj.DetachFromParentRaw();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c._destroyed)
        {
            return;
        }

        if (c is Behaviour { _enabledRegistered: true } b)
        {
            _engine.Lifecycle.Disable(b);
        }

        EndComponent(c, c.SceneObject);
        c.SceneObject.RemoveComponentRaw(c);
    }

    /// <summary>Marks a component destroyed, stops its routines and, when it was ever awoken, calls its OnDestroy.</summary>
    private void EndComponent(Component c, SceneObject owner)
    {
        c._destroyed = true;
        if (c is Behaviour b)
        {
            _engine.Coroutines.StopAll(b);
        }

        if (c._awoken)
        {
            try
            {
                c.InvokeDestroy();
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"{c.GetType().Name}.OnDestroy on '{owner.Name}'");
            }
        }
    }

    /// <summary>Marks a tree that belongs to no engine as destroyed (it never had life-cycle calls to end).</summary>
    internal static void DestroyDetached(SceneObject obj)
    {
        obj._destroyed = true;
        foreach (var c in obj.ComponentList)
        {
            c._destroyed = true;
        }

        foreach (var child in obj.ChildList)
        {
            DestroyDetached(child);
        }

        obj.DetachFromParentRaw();
    }

    private void DestroyTree(SceneObject obj)
    {
        obj._destroyed = true;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed)
            {
                continue;
            }

            EndComponent(c, obj);
        }

        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i]);
        }
    }
}
