namespace DressUp.Engine;

/// <summary>
/// The engine's per-run values (<see cref="Engine.Local{T}"/>): one value per type, made at first use and disposed
/// with the engine, the last made first. A look-up is an array index by a per-type slot number, with no lock.
/// </summary>
internal sealed class PerRunStore
{
    private static readonly object CreatingLocal = new();
    private static int _localSlotCount;

    private readonly Engine _engine;
    private readonly object _gate = new();
    private readonly List<object> _inOrder = new(16);
    private object?[] _locals = new object?[32];
    private bool _closed;

    internal PerRunStore(Engine engine)
    {
        _engine = engine;
    }

    public T Local<T>(Func<Engine, T> factory) where T : class
    {
        int slot = LocalSlot<T>.Index;
        object?[] locals = Volatile.Read(ref _locals);
        if (slot < locals.Length && Volatile.Read(ref locals[slot]) is T value && !ReferenceEquals(value, CreatingLocal))
        {
            return value;
        }

        ArgumentNullException.ThrowIfNull(factory);
        return Create(slot, factory);
    }

    public T? TryGet<T>() where T : class
    {
        int slot = LocalSlot<T>.Index;
        object?[] locals = Volatile.Read(ref _locals);
        object? value = slot < locals.Length ? Volatile.Read(ref locals[slot]) : null;
        return ReferenceEquals(value, CreatingLocal) ? null : value as T;
    }

    public void Set<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        object? previous;
        lock (_gate)
        {
            ThrowIfClosed();
            int slot = LocalSlot<T>.Index;
            EnsureSlot(slot);
            previous = _locals[slot];
            if (ReferenceEquals(previous, CreatingLocal))
            {
                throw new InvalidOperationException($"{typeof(T).Name} was set for the engine while it was being made.");
            }

            if (previous is not null)
            {
                _inOrder.Remove(previous);
            }

            _inOrder.Add(value);
            Volatile.Write(ref _locals[slot], value);
        }

        if (previous is IDisposable d && !ReferenceEquals(previous, value))
        {
            d.Dispose();
        }
    }

    /// <summary>Refuses every later value and hands back the values made so far, in the order they were made.</summary>
    public object[] Close()
    {
        lock (_gate)
        {
            _closed = true;
            object[] owned = _inOrder.ToArray();
            _inOrder.Clear();
            return owned;
        }
    }

    private T Create<T>(int slot, Func<Engine, T> factory) where T : class
    {
        // The factory runs under the lock, so two threads asking at once get the same value; a factory may ask for
        // other values (the lock is re-entrant), never for its own.
        lock (_gate)
        {
            ThrowIfClosed();
            EnsureSlot(slot);
            object? existing = _locals[slot];
            if (ReferenceEquals(existing, CreatingLocal))
            {
                throw new InvalidOperationException($"Making the engine's {typeof(T).Name} asked for the {typeof(T).Name} itself.");
            }

            if (existing is T known)
            {
                return known;
            }

            _locals[slot] = CreatingLocal;
            T value;
            try
            {
                value = factory(_engine) ?? throw new InvalidOperationException($"The factory of the engine's {typeof(T).Name} gave null.");
            }
            catch
            {
                _locals[slot] = null;
                throw;
            }

            _inOrder.Add(value);
            Volatile.Write(ref _locals[slot], value);
            return value;
        }
    }

    private void EnsureSlot(int slot)
    {
        if (slot < _locals.Length)
        {
            return;
        }

        object?[] grown = new object?[Math.Max(slot + 1, _locals.Length * 2)];
        Array.Copy(_locals, grown, _locals.Length);
        Volatile.Write(ref _locals, grown);
    }

    private void ThrowIfClosed()
    {
        ObjectDisposedException.ThrowIf(_closed, _engine);
    }

    // One slot number per stored type, the same in every engine, so a look-up is an array index.
    private static class LocalSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _localSlotCount) - 1;
    }
}
